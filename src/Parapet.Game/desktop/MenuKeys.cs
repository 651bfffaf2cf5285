using Parapet.Engine;

/// <summary>The keys and gamepad buttons the menus answer to, in one place.</summary>
public static class MenuKeys
{
    /// <summary>Esc, P or the gamepad's Start: opens or closes the pause menu.</summary>
    public static bool PauseToggled() =>
        Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.GamepadStart);

    /// <summary>Esc or the pad's right face button: steps back out of the top panel.</summary>
    public static bool Back() => Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.GamepadEast);

    /// <summary>Space, Enter or the pad's lower face button: presses the focused button (Alt+Enter is the window's fullscreen key).</summary>
    public static bool Pressed() =>
        Input.GetKeyDown(Key.Space) || (Input.GetKeyDown(Key.Enter) && !Alt()) || Input.GetKeyDown(Key.GamepadSouth);

    /// <summary>Moves the focus on: down, right, Tab, or the pad's cross.</summary>
    public static bool Next() =>
        Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.GamepadDown) || Input.GetKeyDown(Key.GamepadRight)
        || (Input.GetKeyDown(Key.Tab) && !Shift());

    /// <summary>Moves the focus back: up, left, Shift+Tab, or the pad's cross.</summary>
    public static bool Previous() =>
        Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.GamepadUp) || Input.GetKeyDown(Key.GamepadLeft)
        || (Input.GetKeyDown(Key.Tab) && Shift());

    static bool Alt() => Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);

    static bool Shift() => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
}
