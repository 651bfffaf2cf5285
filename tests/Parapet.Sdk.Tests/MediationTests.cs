/*
 * Drives the ad SDK in a simulated world and checks which events each ad format raises, and in
 * what order. The constructor hooks both formats, so loads, shows, clicks, rewards and closings
 * land as text lines in one shared list that the tests compare whole. Time moves only when a test
 * runs frames, which makes every wait exact and repeatable. Most tests call Start first, then set
 * the script, load, run time, show and close through the overlay's real button.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;
using Parapet.Sdk.Ads;

namespace Parapet.Sdk.Tests;

public sealed class MediationTests : IDisposable
{
    const float Frame = 1f / 60f;
    const string Unit = "unit-1";
    readonly World world = new() { RethrowHookExceptions = true };
    readonly AdMediation sdk;
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so the list starts empty and the
    /// world is not shared between tests.
    /// </summary>
    readonly List<string> events = [];

    /// <summary>
    /// Hooks everything before a test acts, so no early event is missed. Both formats write to the
    /// same list, which lets a test check the order between them as well as within one.
    /// </summary>
    public MediationTests()
    {
        sdk = AdMediation.For(world);
        foreach (var format in new[] { sdk.Interstitials, sdk.Rewarded })
        {
            string f = format.Format.ToString();
            format.Loaded += u => events.Add($"{f} loaded");
            format.LoadFailed += (u, e) => events.Add($"{f} load failed {e.Code}");
            format.Displayed += u => events.Add($"{f} displayed");
            format.DisplayFailed += (u, e) => events.Add($"{f} display failed {e.Code}");
            format.Hidden += u => events.Add($"{f} hidden");
            format.Clicked += u => events.Add($"{f} clicked");
            format.RewardReceived += (u, r) => events.Add($"{f} reward {r.Amount} {r.Label}");
        }
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Turns seconds into whole frames: 0.25 gives 15 frames and 1.05 gives 63. Rounding matters
    /// because a float quotient just under a whole number would otherwise lose a frame.
    /// </summary>
    void Seconds(float seconds) => world.RunFrames((int)MathF.Round(seconds / Frame), Frame);

    /// <summary>
    /// Brings the SDK to its started state, as the tests of loading and showing need. Initialising
    /// is not instant, so 15 frames pass before the check.
    /// </summary>
    void Start()
    {
        sdk.Initialize();
        Seconds(0.25f);
        Assert.True(sdk.IsInitialized);
    }

    [Fact]
    public void It_starts_after_a_moment_and_loads_asked_for_before_the_start_wait_for_it()
    {
        MediationConfiguration? started = null;
        sdk.Initialized += c => started = c;
        // Asked for before Initialize. The request must be kept, and its loading time counts from
        // the start: just after starting the ad is still not ready, and 63 frames later it is.
        sdk.Interstitials.Load(Unit);
        sdk.Initialize();
        world.RunFrames(2, Frame);
        Assert.False(sdk.IsInitialized);
        Seconds(0.25f);
        Assert.True(sdk.IsInitialized);
        Assert.Equal(new MediationConfiguration(false, 0), started);
        Assert.False(sdk.Interstitials.IsReady(Unit));
        Seconds(1.05f);
        Assert.True(sdk.Interstitials.IsReady(Unit));
        Assert.Equal(["Interstitial loaded"], events);
    }

    /// <summary>
    /// Looks on both sides of the scripted 2 seconds: after 114 frames (1.9 s) nothing may have
    /// been reported, after 126 frames (2.1 s) the answer must be there. A null expectation means
    /// the list stays empty.
    /// </summary>
    [Theory]
    [InlineData(LoadOutcome.Fill, "Rewarded loaded", true)]
    [InlineData(LoadOutcome.Fail, "Rewarded load failed 204", false)]
    [InlineData(LoadOutcome.NeverAnswer, null, false)]
    public void A_load_answers_after_its_scripted_time_with_its_scripted_outcome(LoadOutcome outcome, string? expected, bool ready)
    {
        Start();
        sdk.Script.LoadOutcome = outcome;
        sdk.Script.LoadSeconds = 2f;
        sdk.Rewarded.Load(Unit);
        Seconds(1.9f);
        Assert.Empty(events);
        Seconds(0.2f);
        Assert.Equal(expected is null ? [] : [expected], events);
        Assert.Equal(ready, sdk.Rewarded.IsReady(Unit));
    }

    [Fact]
    public void A_lost_load_is_replaced_by_the_next_request()
    {
        Start();
        sdk.Script.LoadOutcome = LoadOutcome.NeverAnswer;
        sdk.Interstitials.Load(Unit);
        // The first request is still unanswered after three seconds. It must not block the second
        // one, which fills as usual.
        Seconds(3f);
        sdk.Script.LoadOutcome = LoadOutcome.Fill;
        sdk.Interstitials.Load(Unit);
        Seconds(1.1f);
        Assert.True(sdk.Interstitials.IsReady(Unit));
    }

    [Fact]
    public void Showing_an_ad_that_is_not_ready_or_while_another_shows_fails_to_display()
    {
        Start();
        sdk.Interstitials.Show(Unit);
        world.Step(Frame);
        // The code tells the two refusals apart: -23 when nothing is loaded, -24 when the ad is
        // loaded but another format is already on screen.
        Assert.Equal(["Interstitial display failed -23"], events);

        sdk.Interstitials.Load(Unit);
        sdk.Rewarded.Load(Unit);
        Seconds(1.1f);
        events.Clear();
        sdk.Interstitials.Show(Unit);
        sdk.Rewarded.Show(Unit);
        world.Step(Frame);
        Assert.Equal(["Interstitial displayed", "Rewarded display failed -24"], events);
        // Showing uses the loaded ad up, so a new Load is needed before the next Show.
        Assert.False(sdk.Interstitials.IsReady(Unit));
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_before_it_is_hidden_and_one_closed_early_pays_nothing()
    {
        Start();
        sdk.Script.Reward = new AdReward("coins", 3);
        sdk.Rewarded.Load(Unit);
        Seconds(1.1f);
        sdk.Rewarded.Show(Unit);
        // Runs 6 frames past the full length, so the ad has surely been watched to its end before
        // the close button is clicked.
        Seconds(sdk.Script.RewardedSeconds + 0.1f);
        ClickClose(sdk.Rewarded);
        world.Step(Frame);
        Assert.Equal(["Rewarded loaded", "Rewarded displayed", "Rewarded reward 3 coins", "Rewarded hidden"], events);

        events.Clear();
        sdk.Rewarded.Load(Unit);
        Seconds(1.1f);
        sdk.Rewarded.Show(Unit);
        Seconds(1f);
        ClickClose(sdk.Rewarded);
        // The ad was closed after one second. Running its whole length afterwards would bring out
        // a reward that was only delayed, not cancelled.
        Seconds(sdk.Script.RewardedSeconds);
        Assert.Equal(["Rewarded loaded", "Rewarded displayed", "Rewarded hidden"], events);
        Assert.Null(sdk.Rewarded.Showing);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown_and_its_card_reports_clicks()
    {
        Start();
        sdk.Interstitials.Load(Unit);
        Seconds(1.1f);
        sdk.Interstitials.Show(Unit);
        world.Step(Frame);
        // Kept in a variable because the overlay is checked once more after closing, when it must
        // no longer be alive.
        var overlay = sdk.Interstitials.Showing!;
        Assert.False(overlay.CanClose);
        var ui = UISystem.For(world);
        // The dimmed screen takes every click, so nothing of the game below can be pressed.
        Assert.Equal("Blocker", ui.HitTest(new Vector2(5f, 5f))?.Name);

        var learnMore = overlay.SceneObject.GetComponentsInChildren<Button>().Single(b => b.Name == "Ad Learn More");
        Assert.True(ui.Click(learnMore));
        Seconds(sdk.Script.InterstitialSeconds);
        Assert.True(overlay.CanClose);
        ClickClose(sdk.Interstitials);
        world.Step(Frame);
        Assert.Equal(["Interstitial loaded", "Interstitial displayed", "Interstitial clicked", "Interstitial hidden"], events);
        Assert.False(overlay.IsAlive);
    }

    [Fact]
    public void The_key_is_never_logged_even_with_verbose_logging_and_the_debugger()
    {
        const string key = "very-secret-mediation-key-123";
        // Capture starts and verbose logging goes on before the key is set, so anything logged
        // while setting it is caught too.
        using var log = new LogCapture();
        sdk.VerboseLogging = true;
        sdk.SetSdkKey(key);
        sdk.SetTestDeviceAdvertisingIds(["3f2a9c4e-1b7d-4e8a-9c05-6d1e2f3a4b5c"]);
        Start();
        sdk.ShowMediationDebugger();
        sdk.Interstitials.Load(Unit);
        Seconds(1.1f);
        sdk.Interstitials.Show(Unit);
        // These two matches show that the debugger and the verbose log really wrote something;
        // without them the last check would also pass on an empty log.
        Assert.Contains(log.Entries, e => e.Message.StartsWith("Mediation debugger:", StringComparison.Ordinal) && e.Message.Contains("sdk key set"));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("[Mediation]", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Privacy_flags_are_kept_and_a_scripted_failure_throws()
    {
        sdk.SetHasUserConsent(true);
        sdk.SetDoNotSell(false);
        Assert.Equal((true, false), (sdk.HasUserConsent, sdk.DoNotSell));
        sdk.Script.FailPrivacyCalls = true;
        // The call that throws must leave the flag at its earlier value, false.
        Assert.Throws<InvalidOperationException>(() => sdk.SetDoNotSell(true));
        Assert.False(sdk.DoNotSell);
    }

    /// <summary>
    /// Closes the ad as a player would, through the UI. An ad of this format must be showing and
    /// already closable, otherwise the helper itself fails the test.
    /// </summary>
    void ClickClose(FullScreenAds format)
    {
        var overlay = format.Showing!;
        Assert.True(overlay.CanClose);
        Assert.True(UISystem.For(world).Click(overlay.CloseButton!));
    }
}
