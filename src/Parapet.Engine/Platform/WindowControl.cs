namespace Parapet.Engine;

/// <summary>
/// What the game may change about its window while it runs (a world service the window backend
/// registers; absent headless, where the settings that need it simply wait).
/// </summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    /// <summary>The refresh rate of the window's monitor in hertz, or 0 when the system does not say.</summary>
    int RefreshRate { get; }

    void SetFullscreen(bool fullscreen);

    /// <summary>Resizes the windowed window (in pixels); a fullscreen window keeps the size for later.</summary>
    void SetSize(int width, int height);
}
