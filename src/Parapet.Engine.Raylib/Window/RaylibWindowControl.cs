namespace Parapet.Engine.Raylib;

/// <summary>The open window's display mode and size, as the game's settings ask for them.</summary>
internal sealed class RaylibWindowControl : IWindowControl
{
    public bool IsFullscreen => Rl.IsWindowFullscreen();

    public int RefreshRate => Math.Max(0, Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor()));

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != Rl.IsWindowFullscreen())
        {
            Rl.ToggleFullscreen();
        }
    }

    public void SetSize(int width, int height)
    {
        if (!Rl.IsWindowFullscreen() && width > 0 && height > 0)
        {
            Rl.SetWindowSize(width, height);
        }
    }
}
