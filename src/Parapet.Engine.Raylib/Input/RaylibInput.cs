using System.Numerics;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The window's mouse and keyboard as the engine's input source: the left button is the
/// pointer, positions are flipped to y up, the wheel gives the scroll axis, and every key the
/// engine knows is read each frame.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    public void Read(InputFrame frame)
    {
        var mouse = Rl.GetMousePosition();
        frame.PointerPosition = new Vector2(mouse.X, Rl.GetScreenHeight() - mouse.Y);
        frame.PointerHeld = Rl.IsMouseButtonDown(MouseButton.Left);
        frame.PointerPressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerReleased = Rl.IsMouseButtonReleased(MouseButton.Left);
        frame.ScrollWheel = Rl.GetMouseWheelMove();
        foreach (var (key, code) in KeyMap)
        {
            frame.SetKey(key, Rl.IsKeyDown(code), Rl.IsKeyPressed(code), Rl.IsKeyReleased(code));
        }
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
