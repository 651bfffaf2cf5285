/*
 * Drives the display settings against a fake window that records the sizes it takes and counts the
 * calls to its fullscreen switch. Control runs both ways: a setter on DesktopSettings ends in a
 * call on the window, and the window's own key raises FullscreenToggled, which the settings take
 * over and store. The tests check that neither direction repeats or echoes the other, and that a
 * window with no stored choice is left alone.
 */
using Parapet.Engine;

namespace Parapet.Game.Tests.Desktop;

/// <summary>The window follows the display settings, and the settings follow the window's own fullscreen keys.</summary>
public sealed class DesktopWindowTests
{
    sealed class FakeWindow : IWindowControl
    {
        public List<(int Width, int Height)> Sizes { get; } = [];

        public int FullscreenCalls { get; private set; }

        public bool IsFullscreen { get; set; }

        public int RefreshRate => 60;

        public event Action<bool>? FullscreenToggled;

        public void SetFullscreen(bool fullscreen)
        {
            FullscreenCalls++;
            IsFullscreen = fullscreen;
        }

        /// <summary>
        /// Only a size that takes effect is recorded. One asked for in fullscreen leaves no trace,
        /// so a later entry in Sizes shows it was asked for again.
        /// </summary>
        public void SetSize(int width, int height)
        {
            if (!IsFullscreen)
            {
                Sizes.Add((width, height));
            }
        }

        /// <summary>F11 as the window handles it: switch, then tell.</summary>
        public void PressF11()
        {
            // The state flips here without SetFullscreen, so FullscreenCalls stays at 0 unless the
            // settings answer the event by switching the window themselves.
            IsFullscreen = !IsFullscreen;
            FullscreenToggled?.Invoke(IsFullscreen);
        }
    }

    [Fact]
    public void A_chosen_size_is_put_in_place_once_and_only_again_when_it_changes()
    {
        var store = KeyValueStore.InMemory();
        store.SetInt(DesktopSettings.WindowWidthKey, 1280);
        store.SetInt(DesktopSettings.WindowHeightKey, 720);
        var window = new FakeWindow();
        using var f = new DesktopFixture(store, window);
        Assert.Equal([(1280, 720)], window.Sizes);
        Assert.Equal(0, window.FullscreenCalls);

        var settings = DesktopSettings.For(f.World);
        // An unrelated setting changes first; the stored 1280 by 720 must not be applied again
        // because of it.
        settings.SetMasterVolume(0.5f);
        // The next level's screens start with the settings as they are: a window the player moved stays where it is.
        using (f.World.Construct())
        {
            new SceneObject("Next Level UI").AddComponent<DesktopSettingsApplier>();
        }
        f.Run();
        Assert.Equal([(1280, 720)], window.Sizes);

        settings.SetWindowSize(1920, 1080);
        Assert.Equal([(1280, 720), (1920, 1080)], window.Sizes);
    }

    [Fact]
    public void Without_a_stored_choice_the_window_is_left_as_it_opened()
    {
        var window = new FakeWindow();
        using var f = new DesktopFixture(window: window);
        DesktopSettings.For(f.World).SetMouseSensitivity(2f);
        Assert.Empty(window.Sizes);
        Assert.Equal(0, window.FullscreenCalls);
    }

    [Fact]
    public void The_fullscreen_key_is_remembered_and_a_size_chosen_meanwhile_waits_for_the_window()
    {
        var window = new FakeWindow();
        using var f = new DesktopFixture(window: window);
        var settings = DesktopSettings.For(f.World);

        window.PressF11();
        Assert.True(settings.Fullscreen);
        Assert.Equal(1, f.World.Store.GetInt(DesktopSettings.FullscreenKey));
        Assert.Equal(0, window.FullscreenCalls);

        // In fullscreen the size is only remembered. The second F11 below brings the window back,
        // and 1920 by 1080 is then put in place.
        settings.SetWindowSize(1920, 1080);
        Assert.Empty(window.Sizes);
        window.PressF11();
        Assert.False(settings.Fullscreen);
        Assert.Equal([(1920, 1080)], window.Sizes);

        settings.SetFullscreen(true);
        Assert.True(window.IsFullscreen);
    }
}
