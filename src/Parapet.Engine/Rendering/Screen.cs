namespace Parapet.Engine.Rendering;

/// <summary>
/// The size of the drawing surface in pixels. The window backend updates it when the window is
/// resized; a headless world keeps the default portrait size, so layout and camera maths behave
/// the same with or without a window.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width => State.Width;

    public static int Height => State.Height;

    /// <summary>Width over height; portrait windows give values below 1.</summary>
    public static float Aspect => State.Width / (float)State.Height;

    /// <summary>True when a real window shows the world (false headless).</summary>
    public static bool HasWindow => State.HasWindow;

    static ScreenState State => World.Current.Service(static _ => new ScreenState());

    /// <summary>Sets the surface size of a world; sizes below one pixel are raised to one.</summary>
    public static void SetSize(World world, int width, int height, bool hasWindow)
    {
        var state = world.Service(static _ => new ScreenState());
        state.Width = Math.Max(1, width);
        state.Height = Math.Max(1, height);
        state.HasWindow = hasWindow;
    }

    sealed class ScreenState
    {
        public int Width = DefaultWidth;
        public int Height = DefaultHeight;
        public bool HasWindow;
    }
}
