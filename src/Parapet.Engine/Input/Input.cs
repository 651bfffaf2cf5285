/*
 * Forwards each read to the input model of the world current in the calling flow, keeping no state
 * of its own.
 */
using System.Numerics;

namespace Parapet.Engine;

/// <summary>The input of the current world this frame (see <see cref="InputModel"/>).</summary>
public static class Input
{
    /// <summary>
    /// Throws when no world exists. First use creates the model and registers it with the world, so
    /// its values stay at defaults until its next read.
    /// </summary>
    public static InputModel Model => InputModel.For(World.Current);

    public static Vector2 PointerPosition => Model.PointerPosition;

    public static Vector2 PointerDelta => Model.PointerDelta;

    public static bool PointerDown => Model.PointerDown;

    public static bool PointerHeld => Model.PointerHeld;

    public static bool PointerUp => Model.PointerUp;

    public static float ScrollWheel => Model.ScrollWheel;

    public static Vector2 GamepadStick => Model.GamepadStick;

    public static int TouchCount => Model.TouchCount;

    /// <summary>
    /// A view of the model's own array, which the next read overwrites.
    /// </summary>
    public static ReadOnlySpan<Touch> Touches => Model.Touches;

    public static Touch GetTouch(int index) => Model.GetTouch(index);

    /// <summary>
    /// Opposite keys cancel: A and D together give -1 + 1 = 0.
    /// </summary>
    public static float GetAxis(string name) => Model.GetAxis(name);

    public static bool GetKey(Key key) => Model.GetKey(key);

    public static bool GetKeyDown(Key key) => Model.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Model.GetKeyUp(key);
}
