using System.Numerics;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The window's mouse and keyboard as the engine's input source: the left button is the
/// pointer, positions are flipped to y up, the wheel gives the scroll axis, and every key the
/// engine knows is read each frame.
/// </summary>
/// <remarks>
/// The native layer keeps only each button's state at its last event poll, so a press and a
/// release that arrive within one poll cancel out and a short tap is lost. The window therefore
/// polls several times a frame (while it waits out the frame) and calls <see cref="Sample"/>
/// after every poll; the edges seen since the engine last read are handed over together, so a
/// tap shorter than a frame still arrives as a press and a release.
/// </remarks>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    static readonly (Key Key, GamepadButton Raylib)[] PadMap =
    [
        (Key.GamepadStart, GamepadButton.MiddleRight), (Key.GamepadSouth, GamepadButton.RightFaceDown),
        (Key.GamepadEast, GamepadButton.RightFaceRight), (Key.GamepadUp, GamepadButton.LeftFaceUp),
        (Key.GamepadDown, GamepadButton.LeftFaceDown), (Key.GamepadLeft, GamepadButton.LeftFaceLeft),
        (Key.GamepadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>Stick travel below this reads as zero, so a worn stick at rest does not steer.</summary>
    const float StickDeadZone = 0.15f;

    readonly bool[] padPressed = new bool[PadMap.Length];
    readonly bool[] padReleased = new bool[PadMap.Length];

    /// <summary>The X server's own count of button presses, where there is one; it misses no tap.</summary>
    readonly X11RawButtons? raw = X11RawButtons.TryOpen();

    readonly bool[] keysPressed = new bool[KeyMap.Length];
    readonly bool[] keysReleased = new bool[KeyMap.Length];
    bool pointerPressed;
    bool pointerReleased;
    float scroll;

    /// <summary>Takes in the edges of the poll that just ran; call it once after every poll.</summary>
    public void Sample()
    {
        if (raw is not null)
        {
            // One source for the button's edges, so a tap that both see is not counted twice.
            var (presses, releases) = raw.Drain();
            if (Rl.IsCursorOnScreen())
            {
                pointerPressed |= presses > 0;
                pointerReleased |= releases > 0;
            }
        }
        else
        {
            pointerPressed |= Rl.IsMouseButtonPressed(MouseButton.Left);
            pointerReleased |= Rl.IsMouseButtonReleased(MouseButton.Left);
        }
        scroll += Rl.GetMouseWheelMove();
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var code = KeyMap[i].Raylib;
            keysPressed[i] |= Rl.IsKeyPressed(code);
            keysReleased[i] |= Rl.IsKeyReleased(code);
        }
        DrainPressQueue();
        if (Rl.IsGamepadAvailable(0))
        {
            for (int i = 0; i < PadMap.Length; i++)
            {
                padPressed[i] |= Rl.IsGamepadButtonPressed(0, PadMap[i].Raylib);
                padReleased[i] |= Rl.IsGamepadButtonReleased(0, PadMap[i].Raylib);
            }
        }
    }

    /// <summary>
    /// Takes in the native layer's queue of key presses, which keeps a press even when its
    /// release came within the same poll; such a tap then arrives as a press and a release.
    /// </summary>
    void DrainPressQueue()
    {
        for (int code = Rl.GetKeyPressed(); code != 0; code = Rl.GetKeyPressed())
        {
            for (int i = 0; i < KeyMap.Length; i++)
            {
                if ((int)KeyMap[i].Raylib == code)
                {
                    keysPressed[i] = true;
                    keysReleased[i] |= !Rl.IsKeyDown(KeyMap[i].Raylib);
                }
            }
        }
    }

    public void Dispose() => raw?.Dispose();

    /// <summary>Whether <paramref name="key"/> went down since the engine last read the input.</summary>
    public bool PressedSinceRead(Key key)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].Key == key)
            {
                return keysPressed[i];
            }
        }
        return false;
    }

    public void Read(InputFrame frame)
    {
        var mouse = Rl.GetMousePosition();
        frame.PointerPosition = new Vector2(mouse.X, Rl.GetScreenHeight() - mouse.Y);
        frame.PointerHeld = Rl.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPressed = pointerPressed;
        frame.PointerReleased = pointerReleased;
        frame.ScrollWheel = scroll;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, code) = KeyMap[i];
            frame.SetKey(key, Rl.IsKeyDown(code), keysPressed[i], keysReleased[i]);
        }
        ReadGamepad(frame);
        pointerPressed = pointerReleased = false;
        scroll = 0f;
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        Array.Clear(padPressed);
        Array.Clear(padReleased);
    }

    void ReadGamepad(InputFrame frame)
    {
        bool pad = Rl.IsGamepadAvailable(0);
        for (int i = 0; i < PadMap.Length; i++)
        {
            var (key, button) = PadMap[i];
            frame.SetKey(key, pad && Rl.IsGamepadButtonDown(0, button), padPressed[i], padReleased[i]);
        }
        if (!pad)
        {
            frame.GamepadStick = Vector2.Zero;
            return;
        }
        // The pad reports y down; the engine's y is up.
        var stick = new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        frame.GamepadStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 12; i++)
        {
            map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        map.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
        ]);
        return [.. map];
    }
}
