/*
 * Drives the settings panel, its switches and links, and the press feedback of buttons, through
 * the same methods the buttons call. Most tests use the level's screens that the fixture provides;
 * the bounce tests and the stored-flag test build their own objects, so that they control the
 * state before the first frame. Effects are read back from the save record, the listener's volume,
 * active flags and local scale, with Frames advancing what is animated.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Audio;
using Parapet.Engine.UI;

namespace Parapet.Game.Tests.UI;

public sealed class SettingsTests : MetaFixture
{
    /// <summary>
    /// Notes each address and reports success, so the test sees what would have been opened without
    /// starting a browser.
    /// </summary>
    sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public bool Open(Uri address)
        {
            Opened.Add(address);
            return true;
        }
    }

    [Fact]
    public void Sounds_off_then_on_mutes_and_restores_the_listener()
    {
        var toggle = Find<SoundsToggle>(SettingsPanel.SoundsButton);
        toggle.BUTTON_ToggleSounds();
        Assert.False(Save.sounds);
        Assert.Equal(0f, World.Audio.ListenerVolume);
        Assert.False(toggle.soundsOn!.ActiveSelf);
        toggle.BUTTON_ToggleSounds();
        Assert.True(Save.sounds);
        Assert.Equal(1f, World.Audio.ListenerVolume);
        Assert.True(toggle.soundsOn.ActiveSelf);
    }

    [Fact]
    public void The_vibration_switch_only_flips_its_stored_flag()
    {
        var toggle = Find<VibrationsToggle>(SettingsPanel.VibrationsButton);
        toggle.BUTTON_ToggleVibration();
        Assert.False(Save.vibrations);
        Assert.False(toggle.vibrationsOn!.ActiveSelf);
        Assert.Equal(1f, World.Audio.ListenerVolume);
    }

    /// <summary>
    /// The flags must be stored before the panel is built and run, since the switches read them
    /// when they start. The volume stays at 1 although sounds are off: starting a switch updates
    /// its picture, and pressing it changes the listener.
    /// </summary>
    [Fact]
    public void Switches_show_the_stored_flags_when_they_start_without_touching_the_volume()
    {
        Save.sounds = false;
        Save.vibrations = false;
        var panel = SettingsPanel.Build(new SceneObject("Root").Transform);
        panel.ToggleCanvasGroup(true);
        Frames(1);
        // Searched below this panel because Find demands a single match, and the fixture's screens
        // hold a sounds switch too.
        var sounds = panel.GetComponentInChildren<SoundsToggle>(includeInactive: true)!;
        Assert.False(sounds.soundsOn!.ActiveSelf);
        Assert.Equal(1f, World.Audio.ListenerVolume);
    }

    [Fact]
    public void Every_button_carries_the_standard_feedback()
    {
        var buttons = new List<Button>();
        foreach (var root in World.Scenes.Active.Roots)
        {
            root.GetComponentsInChildren(buttons, includeInactive: true);
        }
        // Assert.All passes on an empty list, so an empty search has to fail here first.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.NotNull(b.GetComponent<ButtonFeedback>()));
    }

    /// <summary>
    /// A bounce of 0.1 on a scale of (2, 2, 1) peaks at 0.2 on X and 0.1 on Z. The second Play
    /// comes in mid-bounce; if it took the swollen scale as its rest, the peak would pass 0.2 and
    /// the button would not settle at its old size.
    /// </summary>
    [Fact]
    public void The_bounce_punches_by_a_share_of_the_resting_scale_and_restarts_from_rest()
    {
        var feedback = new SceneObject("Button").AddComponent<ButtonFeedback>();
        feedback.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        feedback.bounce = 0.1f;
        var peak = Vector3.Zero;
        feedback.Play();
        Frames(4);
        feedback.Play();
        for (int i = 0; i < 20; i++)
        {
            Frames(1);
            peak = Vector3.Max(peak, feedback.Transform.LocalScale - new Vector3(2f, 2f, 1f));
        }
        Assert.InRange(peak.X, 0.18f, 0.2001f);
        Assert.InRange(peak.Z, 0.09f, 0.1001f);
        Assert.Equal(new Vector3(2f, 2f, 1f), feedback.Transform.LocalScale);
    }

    [Fact]
    public void A_bounce_of_zero_plays_no_click_and_does_not_move()
    {
        // Gives the feedback a click sound to play, so that silence at a bounce of zero means
        // something; the last lines prove the same source does play.
        var sounds = GameSounds.Build();
        var feedback = new SceneObject("Button").AddComponent<ButtonFeedback>();
        feedback.bounce = 0f;
        feedback.Play();
        Frames(2);
        Assert.False(sounds.buttonClick!.IsPlaying);
        Assert.Equal(Vector3.One, feedback.Transform.LocalScale);
        feedback.bounce = 0.1f;
        feedback.Play();
        Assert.True(sounds.buttonClick.IsPlaying);
    }

    [Fact]
    public void Closing_a_panel_leaves_it_inactive_after_its_fade()
    {
        var panel = Find<CanvasGroupExtensions>(SettingsPanel.PanelName);
        panel.ToggleCanvasGroup(true);
        Frames(10);
        Assert.True(panel.SceneObject.ActiveSelf);
        panel.ToggleCanvasGroup(false);
        Frames(7);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Social_links_open_their_web_addresses_and_refuse_anything_else()
    {
        var opener = new RecordingOpener();
        World.SetService<IUrlOpener>(opener);
        var links = Find<SocialMediaLinks>("Card");
        links.OpenTikTok();
        links.instagramUrl = "file:///etc/passwd";
        links.OpenInstagram();
        links.OpenURL("https://example.org/studio");
        // The file address is absent and the order is that of the calls, so a refused link is
        // skipped without stopping the later ones.
        Assert.Equal([SocialMediaLinks.DefaultTikTokUrl, "https://example.org/studio"], opener.Opened.Select(u => u.OriginalString));
    }

    [Fact]
    public void The_privacy_link_opens_the_consent_panel()
    {
        GDPRPanel.Initialize();
        var consent = GDPRPanel.Instance!.panel!;
        // Hidden first, so that the final check can pass only through the button.
        consent.SetActive(false);
        Find<Button>(SettingsPanel.PrivacyButton).Invoke();
        Assert.True(consent.ActiveSelf);
    }
}
