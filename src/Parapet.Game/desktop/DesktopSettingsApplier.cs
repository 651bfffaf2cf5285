using Parapet.Engine;
using Parapet.Engine.Audio;
using Parapet.Engine.Rendering;

/// <summary>
/// Puts the desktop settings into effect in a level: the frame-rate cap, the sound levels, the
/// camera's comfort options and, once the player has chosen them, the window's mode and size.
/// It runs when the level starts (after the game manager set its own frame rate) and whenever
/// a setting changes.
/// </summary>
public sealed class DesktopSettingsApplier : Component, IFirstRun, IDestroyed
{
    /// <summary>Wider than a square window the authored field of view is held across instead of up.</summary>
    public const float WideAspect = 1f;

    DesktopSettings? settings;
    IWindowControl? window;
    float authoredMaxFov = float.NaN;

    public void OnFirstRun()
    {
        settings = DesktopSettings.For(World);
        window = World.FindService<IWindowControl>();
        settings.Changed += Apply;
        Apply();
        ApplyWindow(atStart: true);
        settings.Changed += ApplyWindowOnChange;
        if (window is not null)
        {
            window.FullscreenToggled += Window_FullscreenToggled;
        }
    }

    public void OnDestroyed()
    {
        if (settings is not null)
        {
            settings.Changed -= Apply;
            settings.Changed -= ApplyWindowOnChange;
        }
        if (window is not null)
        {
            window.FullscreenToggled -= Window_FullscreenToggled;
        }
    }

    /// <summary>F11 or Alt+Enter switched the window: the stored choice follows, so the next start opens the same way.</summary>
    void Window_FullscreenToggled(bool fullscreen) => settings?.SetFullscreen(fullscreen);

    void ApplyWindowOnChange() => ApplyWindow(atStart: false);

    void Apply()
    {
        var s = settings!;
        World.Clock.TargetFrameRate = s.FrameRateCap > 0 ? s.FrameRateCap : window is { RefreshRate: > 0 } w ? w.RefreshRate : -1;
        World.Audio.OutputGain = s.MasterVolume;
        World.Audio.EffectsGain = s.EffectsVolume;

        if (CameraController.Instance is { } view)
        {
            if (float.IsNaN(authoredMaxFov))
            {
                authoredMaxFov = view.speedMaxFOV;
            }
            view.speedMaxFOV = s.SpeedFov ? authoredMaxFov : view.speedMinFOV;
            if (view.GetComponent<Camera>() is { } camera)
            {
                camera.FieldOfViewOffset = s.FovOffset;
                camera.WideAspect = WideAspect;
            }
        }
        if (PlayerController.Instance?.headBobbing is { } bob)
        {
            bob.Enabled = s.HeadBob;
        }
    }

    /// <summary>
    /// The window follows the settings only once the player chose them (so a test's or a first
    /// start's window stands), and afterwards only what changed: a volume step never resizes it.
    /// </summary>
    void ApplyWindow(bool atStart)
    {
        if (window is null)
        {
            return;
        }
        var s = settings!;
        var store = World.Store;
        // Kept by the world, not the level: a retry must not put back a window the player has moved or resized since.
        var applied = World.Service(static _ => new AppliedWindowSize());
        if ((!atStart || store.HasKey(DesktopSettings.FullscreenKey)) && s.Fullscreen != window.IsFullscreen)
        {
            window.SetFullscreen(s.Fullscreen);
        }
        var size = (s.WindowWidth, s.WindowHeight);
        if (atStart && !store.HasKey(DesktopSettings.WindowWidthKey))
        {
            applied.Size = size;
        }
        // A fullscreen window keeps its size for later: the chosen size is put in place once it is windowed again.
        if (size != applied.Size && !window.IsFullscreen)
        {
            window.SetSize(size.WindowWidth, size.WindowHeight);
            applied.Size = size;
        }
    }

    sealed class AppliedWindowSize
    {
        public (int Width, int Height) Size = (-1, -1);
    }
}
