using System.Numerics;

namespace Parapet.Engine;

/// <summary>
/// A world's input for the current frame: pointer edges and position, keys, named axes and
/// touches with phases. It reads its <see cref="Source"/> in step 1 of every frame (right after
/// the backend's input phase), so everything later in the frame sees the same state.
/// Without a source (headless) nothing is pressed.
/// </summary>
public sealed class InputModel : IInputSystem
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    readonly InputFrame frame = new();
    readonly bool[] keysDown = new bool[InputFrame.KeyCount];
    readonly bool[] keysUp = new bool[InputFrame.KeyCount];
    readonly bool[] keysHeldBefore = new bool[InputFrame.KeyCount];
    readonly Touch[] touches = new Touch[InputFrame.MaxContacts];
    readonly Touch[] previousTouches = new Touch[InputFrame.MaxContacts];
    readonly HashSet<string> reportedAxes = [];
    int touchCount;
    bool previousHeld;
    Vector2 previousPosition;

    readonly World world;

    InputModel(World world)
    {
        this.world = world;
        world.AddInputSystem(this);
    }

    /// <summary>The input model of <paramref name="world"/>, created (and hooked into its frame) on first use.</summary>
    public static InputModel For(World world) => world.Service(static w => new InputModel(w));

    /// <summary>Where the input comes from; null reads as no input at all.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Sees each frame's raw input after the source (a replay recorder); null for none.</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>The mouse position in pixels, origin bottom left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the mouse moved since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The left button went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The left button is down (also on the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The left button went up this frame.</summary>
    public bool PointerUp { get; private set; }

    public float ScrollWheel { get; private set; }

    /// <summary>The first gamepad's left stick, each axis clamped to [-1, 1]; zero without a pad.</summary>
    public Vector2 GamepadStick { get; private set; }

    public int TouchCount => touchCount;

    /// <summary>The fingers of this frame in a stable order: continuing fingers first, new ones after.</summary>
    public ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    /// <summary>Finger <paramref name="index"/> of this frame; a default touch when there is none.</summary>
    public Touch GetTouch(int index) => (uint)index < (uint)touchCount ? touches[index] : default;

    public bool GetKey(Key key) => frame.IsKeyHeld(key);

    public bool GetKeyDown(Key key) => (uint)key < (uint)keysDown.Length && keysDown[(int)key];

    public bool GetKeyUp(Key key) => (uint)key < (uint)keysUp.Length && keysUp[(int)key];

    /// <summary>
    /// A named axis: "Horizontal" (A/D or the arrows, -1 to 1), "Vertical" (S/W or the arrows)
    /// and "Mouse ScrollWheel" (notches this frame). Unknown names give 0 and one log line.
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case HorizontalAxis:
                return KeyAxis(Key.A, Key.Left, Key.D, Key.Right);
            case VerticalAxis:
                return KeyAxis(Key.S, Key.Down, Key.W, Key.Up);
            case ScrollWheelAxis:
                return ScrollWheel;
            default:
                if (reportedAxes.Add(name ?? ""))
                {
                    Log.Error($"Input axis \"{name}\" is not set up; it reads 0.");
                }
                return 0f;
        }
    }

    float KeyAxis(Key negative, Key negativeAlt, Key positive, Key positiveAlt)
    {
        float value = 0f;
        if (GetKey(negative) || GetKey(negativeAlt))
        {
            value -= 1f;
        }
        if (GetKey(positive) || GetKey(positiveAlt))
        {
            value += 1f;
        }
        return value;
    }

    void IInputSystem.InputStep() => Read();

    /// <summary>Reads the source and derives this frame's state (the world does this in step 1).</summary>
    public void Read()
    {
        frame.BeginFrame();
        if (Source is not null)
        {
            try
            {
                Source.Read(frame);
            }
            catch (Exception e)
            {
                Log.Error($"Input source failed: {e.GetType().Name}: {e.Message}");
            }
        }
        Tap?.Tapped(frame, world.Clock.UnscaledDeltaTime);

        var position = frame.PointerPosition;
        PointerPosition = float.IsFinite(position.X) && float.IsFinite(position.Y) ? position : previousPosition;
        PointerDelta = PointerPosition - previousPosition;
        previousPosition = PointerPosition;

        // A press and a release inside one frame still count as both edges.
        bool held = frame.PointerHeld;
        PointerDown = frame.PointerPressed || (held && !previousHeld);
        PointerUp = frame.PointerReleased || (!held && previousHeld);
        PointerHeld = held;
        previousHeld = held;

        float scroll = frame.ScrollWheel;
        ScrollWheel = float.IsFinite(scroll) ? scroll : 0f;
        var stick = frame.GamepadStick;
        GamepadStick = float.IsFinite(stick.X) && float.IsFinite(stick.Y)
            ? Vector2.Clamp(stick, -Vector2.One, Vector2.One)
            : Vector2.Zero;

        for (int i = 0; i < keysDown.Length; i++)
        {
            bool wasHeld = keysHeldBefore[i];
            bool isHeld = frame.KeysHeld[i];
            keysDown[i] = frame.KeysPressed[i] || (isHeld && !wasHeld);
            keysUp[i] = frame.KeysReleased[i] || (!isHeld && wasHeld);
            keysHeldBefore[i] = isHeld;
        }

        UpdateTouches();
    }

    void UpdateTouches()
    {
        int previousCount = touchCount;
        Array.Copy(touches, previousTouches, previousCount);
        touchCount = 0;

        // Fingers that were down keep their order; lifted ones show once as ended.
        for (int p = 0; p < previousCount; p++)
        {
            ref readonly var before = ref previousTouches[p];
            if (!before.IsDown)
            {
                continue;
            }
            int c = FindContact(before.Id);
            if (c < 0)
            {
                touches[touchCount++] = new Touch(before.Id, TouchPhase.Ended, before.Position, Vector2.Zero);
                continue;
            }
            ref readonly var contact = ref frame.Contacts[c];
            if (contact.Cancelled)
            {
                touches[touchCount++] = new Touch(before.Id, TouchPhase.Cancelled, before.Position, Vector2.Zero);
                continue;
            }
            var delta = contact.Position - before.Position;
            var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[touchCount++] = new Touch(before.Id, phase, contact.Position, delta);
        }

        for (int c = 0; c < frame.ContactCount && touchCount < touches.Length; c++)
        {
            ref readonly var contact = ref frame.Contacts[c];
            if (contact.Cancelled || WasDown(contact.Id, previousCount))
            {
                continue;
            }
            touches[touchCount++] = new Touch(contact.Id, TouchPhase.Began, contact.Position, Vector2.Zero);
        }
    }

    int FindContact(int id)
    {
        for (int i = 0; i < frame.ContactCount; i++)
        {
            if (frame.Contacts[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }

    bool WasDown(int id, int previousCount)
    {
        for (int p = 0; p < previousCount; p++)
        {
            if (previousTouches[p].Id == id && previousTouches[p].IsDown)
            {
                return true;
            }
        }
        return false;
    }
}
