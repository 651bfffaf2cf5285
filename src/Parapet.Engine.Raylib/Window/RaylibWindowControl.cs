using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The open window's display mode and size, as the game's settings ask for them. Fullscreen is a
/// borderless window over the whole monitor: no change of video mode, so switching is quick and
/// the desktop keeps its resolution.
/// </summary>
internal sealed class RaylibWindowControl : IWindowControl
{
    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public int RefreshRate => Math.Max(0, Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor()));

    public event Action<bool>? FullscreenToggled;

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen)
        {
            Rl.ToggleBorderlessWindowed();
        }
    }

    /// <summary>The window's own fullscreen keys: switch, then tell the game.</summary>
    public void Toggle()
    {
        Rl.ToggleBorderlessWindowed();
        FullscreenToggled?.Invoke(IsFullscreen);
    }

    public void SetSize(int width, int height)
    {
        if (IsFullscreen || width <= 0 || height <= 0)
        {
            return;
        }
        int monitor = Rl.GetCurrentMonitor();
        int monitorWidth = Rl.GetMonitorWidth(monitor), monitorHeight = Rl.GetMonitorHeight(monitor);
        var (w, h) = FitOnMonitor(width, height, monitorWidth, monitorHeight);
        Rl.SetWindowSize(w, h);
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var origin = Rl.GetMonitorPosition(monitor);
            Rl.SetWindowPosition((int)origin.X + (monitorWidth - w) / 2, (int)origin.Y + (monitorHeight - h) / 2);
        }
    }

    /// <summary>The size scaled down, keeping its shape, until it fits the monitor; as asked when the monitor's size is unknown.</summary>
    internal static (int Width, int Height) FitOnMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (width, height);
        }
        float scale = MathF.Min(1f, MathF.Min((float)monitorWidth / width, (float)monitorHeight / height));
        return (Math.Max(1, (int)MathF.Floor(width * scale)), Math.Max(1, (int)MathF.Floor(height * scale)));
    }
}
