namespace Parapet.Engine.Raylib;

/// <summary>How the window opens. The defaults are the game's: a phone held upright.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int MinWidth { get; init; } = 270;

    public int MinHeight { get; init; } = 480;

    public string Title { get; init; } = "Parapet";

    /// <summary>Wait for the display's refresh (the world's target frame rate caps it as well).</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Cap the frame rate at the world's target. Scripted runs (a screenshot after N frames, the
    /// frame-time benchmark) turn this and <see cref="VSync"/> off to run as fast as they can.
    /// </summary>
    public bool CapFrameRate { get; init; } = true;

    /// <summary>Where the shipped fonts are; defaults to the assets folder next to the program.</summary>
    public string AssetsDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Open the sound device (off for benchmarks that measure drawing alone).</summary>
    public bool Audio { get; init; } = true;
}
