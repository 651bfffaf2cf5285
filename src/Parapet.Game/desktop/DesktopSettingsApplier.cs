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
    float authoredMaxFov = float.NaN;

    public void OnFirstRun()
    {
        settings = DesktopSettings.For(World);
        settings.Changed += Apply;
        Apply();
        ApplyWindow(settings, World);
        settings.Changed += ApplyWindowOnChange;
    }

    public void OnDestroyed()
    {
        if (settings is not null)
        {
            settings.Changed -= Apply;
            settings.Changed -= ApplyWindowOnChange;
        }
    }

    void ApplyWindowOnChange() => ApplyWindow(settings!, World, force: true);

    void Apply()
    {
        var s = settings!;
        var window = World.FindService<IWindowControl>();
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

    /// <summary>The window follows the settings only once the player chose them, so a size given on the command line stands.</summary>
    static void ApplyWindow(DesktopSettings s, World world, bool force = false)
    {
        if (world.FindService<IWindowControl>() is not { } window)
        {
            return;
        }
        var store = world.Store;
        if (force || store.HasKey(DesktopSettings.WindowWidthKey))
        {
            window.SetSize(s.WindowWidth, s.WindowHeight);
        }
        if (force || store.HasKey(DesktopSettings.FullscreenKey))
        {
            window.SetFullscreen(s.Fullscreen);
        }
    }
}
