using System.Numerics;

namespace Parapet.Engine;

/// <summary>
/// A device backend (the window's mouse and keyboard, a test script). Once per frame, in step 1,
/// the engine hands it the frame to fill in; the engine derives the edges, axes and touch phases.
/// </summary>
public interface IInputSource
{
    void Read(InputFrame frame);
}

/// <summary>
/// The raw device state of one frame as a source reports it. Before each read the engine clears
/// the per-frame parts (presses, releases, scroll, contacts); positions and held flags carry over,
/// so a source may report only what changed. Positions are in pixels, origin bottom left, y up.
/// </summary>
public sealed class InputFrame
{
    public const int MaxContacts = 10;

    internal readonly bool[] KeysHeld = new bool[KeyCount];
    internal readonly bool[] KeysPressed = new bool[KeyCount];
    internal readonly bool[] KeysReleased = new bool[KeyCount];
    internal readonly Contact[] Contacts = new Contact[MaxContacts];

    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;

    internal struct Contact
    {
        public int Id;
        public Vector2 Position;
        public bool Cancelled;
    }

    /// <summary>The mouse position in pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary (left) button is down now.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Set when the button went down since the last frame, even if it is already up again.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>Set when the button went up since the last frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>The first gamepad's left stick, each axis in [-1, 1] (x to the right, y up); zero without a pad.</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>Wheel movement this frame in notches; positive away from the user.</summary>
    public float ScrollWheel { get; set; }

    internal int ContactCount { get; private set; }

    /// <summary>Reports a key; pressed and released catch taps shorter than a frame.</summary>
    public void SetKey(Key key, bool held, bool pressed = false, bool released = false)
    {
        int i = (int)key;
        if ((uint)i >= (uint)KeyCount || key == Key.None)
        {
            return;
        }
        KeysHeld[i] = held;
        KeysPressed[i] |= pressed;
        KeysReleased[i] |= released;
    }

    public bool IsKeyHeld(Key key) => (uint)key < (uint)KeyCount && KeysHeld[(int)key];

    /// <summary>
    /// Reports a finger that is on the screen this frame. A finger not reported any more ends;
    /// more than <see cref="MaxContacts"/> fingers, or one reported twice, are ignored.
    /// </summary>
    public void AddContact(int id, Vector2 position) => Add(id, position, cancelled: false);

    /// <summary>Reports that the platform cancelled a finger (instead of it being lifted).</summary>
    public void CancelContact(int id) => Add(id, default, cancelled: true);

    void Add(int id, Vector2 position, bool cancelled)
    {
        for (int i = 0; i < ContactCount; i++)
        {
            if (Contacts[i].Id == id)
            {
                Contacts[i].Cancelled |= cancelled;
                return;
            }
        }
        if (ContactCount == MaxContacts)
        {
            return;
        }
        Contacts[ContactCount++] = new Contact { Id = id, Position = position, Cancelled = cancelled };
    }

    internal void BeginFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        ScrollWheel = 0f;
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        ContactCount = 0;
    }
}
