namespace Parapet.Engine;

/// <summary>
/// What the game may change about its window while it runs (a world service the window backend
/// registers; absent headless, where the settings that need it simply wait).
/// </summary>
public interface IWindowControl
{
    /// <summary>Whether the window covers its monitor (borderless, at the monitor's own mode).</summary>
    bool IsFullscreen { get; }

    /// <summary>The refresh rate of the window's monitor in hertz, or 0 when the system does not say.</summary>
    int RefreshRate { get; }

    /// <summary>
    /// Raised when the player switches fullscreen with the window's own keys (F11, Alt+Enter),
    /// not when <see cref="SetFullscreen"/> is called, so a stored setting can follow the keys.
    /// </summary>
    event Action<bool>? FullscreenToggled;

    void SetFullscreen(bool fullscreen);

    /// <summary>
    /// Resizes the windowed window (in pixels) and centres it on its monitor; a size larger than
    /// the monitor is scaled down to fit it, keeping its shape. A fullscreen window ignores it.
    /// </summary>
    void SetSize(int width, int height);
}
