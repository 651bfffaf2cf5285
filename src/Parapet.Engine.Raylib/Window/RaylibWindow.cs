using Parapet.Engine.Audio;
using Parapet.Engine.Rendering;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The game's native window: it draws a world every frame (its 3D scene, then its UI), plays its
/// audio mix, feeds window events back into it (focus, minimise, close), toggles fullscreen on
/// F11 or Alt+Enter, and can save the drawn frame as a PNG.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    readonly WindowOptions options;
    readonly SceneRenderer scene;
    readonly OffscreenCameras offscreen = new();
    readonly FontAtlas font;
    readonly UiRenderer ui;
    readonly RaylibInput input = new();
    readonly RaylibWindowControl windowControl = new();
    readonly FrameStats? frameStats;
    RaylibAudioOutput? audio;
    World? world;
    string? capturePath;
    bool wasFocused = true;
    bool wasMinimized;
    bool disposed;
    double frameStart;

    RaylibWindow(WindowOptions options)
    {
        this.options = options;
        scene = new SceneRenderer();
        font = FontAtlas.Load(Path.Combine(options.AssetsDirectory, "fonts"));
        ui = new UiRenderer(font, scene.Resources);
        frameStats = FrameStats.FromEnvironment();
        scene.StageTimer = frameStats?.Timer;
    }

    /// <summary>Whether the window's close button (or the desktop) asked the app to quit.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>
    /// Raised if the connection to the display breaks, from inside the native call that found
    /// out; the process ends when the handlers return, so they save what must be kept.
    /// </summary>
    public event Action? DisplayLost;

    /// <summary>Frames presented so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Result of the last capture: true when the PNG was written.</summary>
    public bool? LastCaptureSucceeded { get; private set; }

    internal SceneRenderer Scene => scene;

    internal FontAtlas Font => font;

    internal UiRenderer Ui => ui;

    internal bool HasAudio => audio is not null;

    /// <summary>
    /// Opens the window, or returns null with the reason when there is no display to open it on
    /// (a headless machine without a virtual display, a display with no server behind it, or a
    /// Wayland session without an X server).
    /// </summary>
    public static RaylibWindow? TryOpen(WindowOptions options, out string? failure)
    {
        using var display = XDisplay.Connect(out failure);
        if (display is null)
        {
            return null;
        }
        RaylibLog.Install();
        // No vsync hint even when the frame rate is capped: the window waits out each frame
        // itself, reading input while it waits, where a driver's vsync wait would block and let
        // a short tap slip between two reads.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            failure = "the window could not be created";
            return null;
        }
        Rl.SetWindowMinSize(options.MinWidth, options.MinHeight);
        WindowIcon.Apply();
        // Escape belongs to the game (back / pause), not to an instant quit.
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetTargetFPS(0);
        var window = new RaylibWindow(options);
        XDisplay.WatchConnection(window.OnDisplayLost);
        return window;
    }

    void OnDisplayLost() => DisplayLost?.Invoke();

    /// <summary>Makes this window the world's display: it reads events in step 1 and draws and plays in step 6.</summary>
    public void Attach(World target)
    {
        world = target;
        Screen.SetSize(target, Rl.GetScreenWidth(), Rl.GetScreenHeight(), hasWindow: true);
        target.InputPhase = PollEvents;
        target.PresentPhase = Present;
        InputModel.For(target).Source = input;
        target.SetService<IUrlOpener>(new SystemUrlOpener());
        target.SetService<IWindowControl>(windowControl);
        if (options.Audio && audio is null)
        {
            audio = RaylibAudioOutput.TryStart(target.Audio);
        }
    }

    /// <summary>Saves the next drawn frame to a PNG file (any path; folders are created).</summary>
    public void CaptureNextFrame(string path) => capturePath = path;

    void PollEvents()
    {
        var w = world!;
        if (Rl.WindowShouldClose())
        {
            CloseRequested = true;
        }
        bool focused = Rl.IsWindowFocused();
        if (focused != wasFocused)
        {
            wasFocused = focused;
            w.App.RaiseFocus(focused);
        }
        bool minimized = Rl.IsWindowMinimized();
        if (minimized != wasMinimized)
        {
            wasMinimized = minimized;
            w.App.RaisePaused(minimized);
        }
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        if (input.PressedSinceRead(Key.F11) || (alt && input.PressedSinceRead(Key.Enter)))
        {
            windowControl.Toggle();
        }
        Screen.SetSize(w, Rl.GetScreenWidth(), Rl.GetScreenHeight(), hasWindow: true);
    }

    /// <summary>
    /// Waits until the frame has lasted its share of the target frame rate, polling the input
    /// every millisecond or so meanwhile; without a cap it still polls once more.
    /// </summary>
    void WaitOutFrame()
    {
        int rate = options.CapFrameRate ? world!.Clock.TargetFrameRate : 0;
        double frameEnd = frameStart + (rate > 0 ? 1.0 / rate : 0.0);
        do
        {
            Rl.PollInputEvents();
            input.Sample();
            double left = frameEnd - Rl.GetTime();
            if (left <= 0.0)
            {
                break;
            }
            Thread.Sleep(left > 0.002 ? 1 : 0);
        }
        while (true);
        frameStart = Math.Max(frameEnd, Rl.GetTime() - 0.25);
    }

    void Present()
    {
        var w = world!;
        int width = Rl.GetRenderWidth(), height = Rl.GetRenderHeight();
        frameStats?.BeginPresent();
        Rl.BeginDrawing();
        offscreen.Render(w, scene);
        scene.Render(w, width, height);
        // Drawing the scene is the longest stretch of a frame: read the input once more after it.
        Rl.PollInputEvents();
        input.Sample();
        ui.Draw(w, width, height);
        float uiMs = frameStats?.Timer.Lap() ?? 0f;
        if (capturePath is { } path)
        {
            capturePath = null;
            LastCaptureSucceeded = Screenshot.Save(path);
        }
        Rl.EndDrawing();
        input.Sample();
        if (frameStats is not null)
        {
            frameStats.EndPresent(scene.Stats, uiMs, frameStats.Timer.Lap());
        }
        audio?.Pump();
        FramesDrawn++;
        WaitOutFrame();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (world is not null)
        {
            world.InputPhase = null;
            world.PresentPhase = null;
            if (InputModel.For(world).Source == input)
            {
                InputModel.For(world).Source = null;
            }
        }
        audio?.Dispose();
        offscreen.Dispose();
        scene.Dispose();
        font.Dispose();
        Rl.CloseWindow();
    }
}
