/*
 * Drives the consent panel in a headless world and checks what reaches the store and the ad
 * mediation. Most tests call Start, which initializes Orvane and steps one frame, then let
 * simulated time pass with Seconds and press buttons by name with Click. Keys stored before Start
 * stand for an answer from an earlier run. The share key is inverted: 1 means sharing is off,
 * which the mediation receives as consent false and do-not-sell true. A null flag on Ads means
 * that nothing has been passed yet.
 */
using Nimbrel;
using Parapet.Engine;
using Parapet.Engine.UI;

namespace Parapet.Game.Tests.Services;

public sealed class ConsentPanelTests : ServicesFixture
{
    /// <summary>
    /// Needs Start first: the panel's instance is assumed to exist, and a null one would fail in
    /// whichever member reads it.
    /// </summary>
    static GDPRPanel Panel => GDPRPanel.Instance!;

    static bool Showing => Panel.panel!.ActiveInHierarchy;

    /// <summary>
    /// Reads the check mark's own active flag, so the result tells the toggle's state and not
    /// whether the panel around it is visible.
    /// </summary>
    static bool CheckOn => Panel.panel!.Transform.FindPath("Card/GDPR Toggle/Box/Check")!.SceneObject.ActiveSelf;

    void Start()
    {
        Orvane.Initialize();
        World.Step(Frame);
    }

    void Click(string name)
    {
        // Single throws unless exactly one button below the panel has this name, so renaming or
        // duplicating a button breaks the tests here.
        var button = Panel.SceneObject.GetComponentsInChildren<Button>().Single(b => b.Name == name);
        Assert.True(UISystem.For(World).Click(button), $"{name} could not be clicked");
    }

    [Fact]
    public void On_a_fresh_install_the_panel_shows_after_its_wait_and_confirming_passes_sharing_on()
    {
        Start();
        Assert.Equal(3f, Panel.Timeout);
        // With the frame from Start this makes 235 frames, about 3.92 s; the next 12 bring it to
        // 4.12 s. The panel therefore appears around 4 s, later than its 3 s Timeout alone.
        Seconds(3.9f);
        Assert.False(Showing);
        Seconds(0.2f);
        Assert.True(Showing);
        Assert.True(CheckOn);
        Assert.Null(Ads.HasUserConsent);

        Click("GDPR Confirm");
        Assert.Equal((true, false), (Ads.HasUserConsent, Ads.DoNotSell));
        Assert.Equal(1, Store.GetInt(GDPRPanel.consentKey));
        Assert.False(Showing);
        Assert.False(World.Scenes.IsLoadPending);
    }

    [Fact]
    public void The_answer_is_written_to_the_store_file_at_once()
    {
        string folder = Path.Combine(Path.GetTempPath(), "parapet-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The store has to be replaced before Start, so that the panel writes to this folder
            // and not to the fixture's store.
            World.Store = KeyValueStore.Open(folder);
            Start();
            Seconds(4.1f);
            Click("GDPR Toggle");
            Click("GDPR Confirm");
            // Opened while the first store is still in use and without any explicit save, so the
            // values can only be found if they are already in the file.
            var reopened = KeyValueStore.Open(folder);
            Assert.Equal((1, 1), (reopened.GetInt(GDPRPanel.consentKey), reopened.GetInt(GDPRPanel.shareKey)));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void Toggling_then_confirming_passes_sharing_off()
    {
        Start();
        Seconds(4.1f);
        Click("GDPR Toggle");
        // The toggle writes to the store at once, but the mediation hears nothing until Confirm,
        // hence the null below.
        Assert.Equal(1, Store.GetInt(GDPRPanel.shareKey));
        Assert.False(CheckOn);
        Assert.Null(Ads.DoNotSell);
        Click("GDPR Confirm");
        Assert.Equal((false, true), (Ads.HasUserConsent, Ads.DoNotSell));
        Assert.False(GDPRPanel.ShareWithAdvertisers);
    }

    [Fact]
    public void A_later_start_never_shows_the_panel_and_passes_the_stored_choice_a_second_after_start()
    {
        Store.SetInt(GDPRPanel.consentKey, 1);
        Store.SetInt(GDPRPanel.shareKey, 1);
        Start();
        Seconds(0.9f);
        Assert.Null(Ads.DoNotSell);
        Seconds(0.2f);
        Assert.Equal((false, true), (Ads.HasUserConsent, Ads.DoNotSell));
        // Runs well past the 4 s at which a fresh install would have shown the panel.
        Seconds(5f);
        Assert.False(Showing);
    }

    [Fact]
    public void Reopening_shows_the_current_choice_and_confirming_passes_it_again()
    {
        Store.SetInt(GDPRPanel.consentKey, 1);
        Start();
        Seconds(1.1f);
        // Changed after the stored choice was passed on, so the check mark can only be off if
        // reopening reads the store again.
        Store.SetInt(GDPRPanel.shareKey, 1);
        Orvane.GDPR.ShowGDPR();
        Assert.True(Showing);
        Assert.False(CheckOn);
        Click("GDPR Toggle");
        Click("GDPR Confirm");
        Assert.Equal((true, false), (Ads.HasUserConsent, Ads.DoNotSell));
    }

    [Fact]
    public void A_scene_to_load_is_loaded_at_the_end_of_the_frame_and_the_panel_survives_it()
    {
        int built = 0;
        World.Scenes.Register(4, "After Consent", _ => built++);
        Start();
        // Set after initialization and still honoured, because the scene number is looked up later
        // than Start.
        Orvane.Settings.GDPR.sceneToLoad = 4;
        Seconds(4.1f);
        Click("GDPR Confirm");
        // Confirm only requests the load; this frame has to end before the scene is built.
        World.Step(Frame);
        Assert.Equal(1, built);
        Assert.Equal(4, World.Scenes.ActiveBuildIndex);
        Assert.NotNull(GDPRPanel.Instance);
    }

    [Fact]
    public void An_sdk_that_refuses_the_flags_is_logged_and_the_answer_is_still_recorded()
    {
        Ads.Script.FailPrivacyCalls = true;
        Start();
        Seconds(4.1f);
        Click("GDPR Confirm");
        // The answer must be stored even though the mediation refused it, so a failing SDK does
        // not cost the player's choice.
        Assert.Equal(1, Store.GetInt(GDPRPanel.consentKey));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The ad mediation refused the consent flags", StringComparison.Ordinal));
    }

    [Fact]
    public void The_privacy_link_opens_the_authored_address()
    {
        Start();
        Seconds(4.1f);
        Click("GDPR Privacy Policy");
        Assert.Contains(Log.Entries, e => e.Message == "No browser in this run; would open " + Orvane.Settings.GDPR.PrivacyPolicyURL);
        Assert.True(Showing);
    }

    [Fact]
    public void The_share_setting_stores_its_inverted_flag()
    {
        // No Start here: the static property works on the store without a panel.
        GDPRPanel.ShareWithAdvertisers = false;
        Assert.Equal(1, Store.GetInt(GDPRPanel.shareKey));
        Assert.False(GDPRPanel.ShareWithAdvertisers);
        GDPRPanel.ShareWithAdvertisers = true;
        Assert.Equal(0, Store.GetInt(GDPRPanel.shareKey));
    }

    [Fact]
    public void The_settings_privacy_link_reopens_the_panel()
    {
        Store.SetInt(GDPRPanel.consentKey, 1);
        Start();
        Seconds(1.1f);
        Assert.False(Showing);
        var link = new SceneObject("Privacy Link").AddComponent<PrivacyPolicy_Link>();
        // Despite its name, this call brings up the panel; no frame is needed before it shows.
        link.Open_PrivacyPolicy_URL();
        Assert.True(Showing);
    }

    [Fact]
    public void A_settings_button_reopens_the_panel()
    {
        // With an answer stored the panel does not open by itself, so Showing at the end can only
        // come from the button.
        Store.SetInt(GDPRPanel.consentKey, 1);
        Start();
        var host = new SceneObject("Privacy");
        host.AddComponent<UIRect>().Stretch();
        host.AddComponent<Canvas>();
        var button = host.AddComponent<Button>();
        host.AddComponent<GDPRButton>();
        Seconds(1.1f);
        button.Invoke();
        Assert.True(Showing);
    }
}
