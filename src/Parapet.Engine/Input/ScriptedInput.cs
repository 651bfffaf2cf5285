using System.Numerics;

namespace Parapet.Engine;

/// <summary>
/// An input source driven by code, for tests and bots. Calls between two frames take effect in
/// the next frame: <c>PressPointer</c> then <c>ReleasePointer</c> before one frame is a click
/// inside that frame, as a fast real click would be.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly List<(int Id, Vector2 Position)> fingers = [];
    readonly List<int> cancelled = [];
    readonly HashSet<Key> keysHeld = [];
    readonly HashSet<Key> keysPressed = [];
    readonly HashSet<Key> keysReleased = [];
    Vector2 pointer;
    bool held;
    bool pressed;
    bool released;
    float scroll;

    /// <summary>Installs a new scripted source as the input of <paramref name="world"/>.</summary>
    public static ScriptedInput Attach(World world)
    {
        var source = new ScriptedInput();
        InputModel.For(world).Source = source;
        return source;
    }

    public bool PointerIsHeld => held;

    public void MovePointer(Vector2 position) => pointer = position;

    public void PressPointer(Vector2 position)
    {
        pointer = position;
        pressed |= !held;
        held = true;
    }

    public void ReleasePointer()
    {
        released |= held;
        held = false;
    }

    /// <summary>Down and up at <paramref name="position"/> within the next frame.</summary>
    public void Click(Vector2 position)
    {
        PressPointer(position);
        ReleasePointer();
    }

    public void Scroll(float notches) => scroll += notches;

    /// <summary>Where the first gamepad's left stick stands from the next frame on.</summary>
    public Vector2 GamepadStick { get; set; }

    public void PressKey(Key key)
    {
        if (keysHeld.Add(key))
        {
            keysPressed.Add(key);
        }
    }

    public void ReleaseKey(Key key)
    {
        if (keysHeld.Remove(key))
        {
            keysReleased.Add(key);
        }
    }

    public void BeginTouch(int id, Vector2 position)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            fingers[i] = (id, position);
            return;
        }
        fingers.Add((id, position));
    }

    /// <summary>Moves a finger that is down; an unknown id puts it down.</summary>
    public void MoveTouch(int id, Vector2 position) => BeginTouch(id, position);

    public void EndTouch(int id)
    {
        int i = IndexOf(id);
        if (i >= 0)
        {
            fingers.RemoveAt(i);
        }
    }

    public void CancelTouch(int id)
    {
        EndTouch(id);
        cancelled.Add(id);
    }

    public void Read(InputFrame frame)
    {
        frame.PointerPosition = pointer;
        frame.PointerHeld = held;
        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
        frame.ScrollWheel = scroll;
        frame.GamepadStick = GamepadStick;
        pressed = released = false;
        scroll = 0f;

        ReportKeys(frame);
        keysPressed.Clear();
        keysReleased.Clear();

        foreach (var (id, position) in fingers)
        {
            frame.AddContact(id, position);
        }
        foreach (var id in cancelled)
        {
            frame.CancelContact(id);
        }
        cancelled.Clear();
    }

    // The same as telling every key of the keyboard whether it is held, pressed or released, but
    // only the keys that can differ are looked up: those the frame holds and those this script names.
    void ReportKeys(InputFrame frame)
    {
        var heldInFrame = frame.KeysHeld;
        for (int i = 0; i < heldInFrame.Length; i++)
        {
            if (heldInFrame[i] && !keysHeld.Contains((Key)i))
            {
                frame.SetKey((Key)i, held: false);
            }
        }
        foreach (var key in keysHeld)
        {
            frame.SetKey(key, held: true);
        }
        foreach (var key in keysPressed)
        {
            frame.SetKey(key, keysHeld.Contains(key), pressed: true);
        }
        foreach (var key in keysReleased)
        {
            frame.SetKey(key, keysHeld.Contains(key), released: true);
        }
    }

    int IndexOf(int id)
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
