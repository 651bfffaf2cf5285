/*
 * Checks how AdsManager paces interstitials, answers its callers and starts the mediation. Tests
 * put their pacing numbers on Units and their network behaviour on Sdk.Script, usually before
 * StartAds, then make requests through AdsManager's static members. They play the viewer by
 * calling FinishWatching and Close on the mediation, and step frames so that the answers are
 * delivered. A request that is declined is answered inside the call, while one that shows an ad is
 * answered frames later, which is why some checks come before any frame is stepped.
 */
using Parapet.Engine;
using Parapet.Sdk.Ads;
using Parapet.Sdk.Overlays;

namespace Parapet.Game.Tests.Services;

/// <summary>
/// The pacing rules as these tests pin them: the first INTERSTITIAL_SKIPS requests are declined;
/// after that a request passes once AD_FREQUENCY_SECONDS have gone by or enough requests have been
/// declined. Showing an ad sets the declined count back to 0.
/// </summary>
public sealed class InterstitialCappingTests : AdsFixture
{
    [Fact]
    public void The_skip_phase_declines_at_once_counts_every_request_and_then_lets_one_show()
    {
        Units.INTERSTITIAL_SKIPS = 3;
        StartAds();
        var answers = new Answers();
        for (int i = 1; i <= 3; i++)
        {
            AdsManager.ShowInterstitial(answers.Callback, false);
            // The stored total goes up for declined requests too, not just for ads that reach the
            // screen.
            Assert.Equal(i, AdsPlayed);
            Assert.Equal(i, AdsManager.INTERSTITIAL_CALLS);
            Frames(1);
        }
        Assert.Equal([false, false, false], answers.Got);
        Assert.Null(Sdk.Interstitials.Showing);

        AdsManager.ShowInterstitial(answers.Callback, false);
        Assert.NotNull(Sdk.Interstitials.Showing);
        Assert.Equal(0, AdsManager.INTERSTITIAL_CALLS);
        // Still three answers: the fourth request has its ad on screen and is not answered until
        // that ad is done.
        Assert.Equal(3, answers.Got.Count);
    }

    [Fact]
    public void With_no_declines_needed_every_request_after_the_skips_is_allowed()
    {
        // Ten minutes is far longer than the few frames stepped here, so elapsed time cannot be
        // what lets either round through.
        Units.AD_FREQUENCY_SECONDS = 600;
        StartAds();
        for (int round = 0; round < 2; round++)
        {
            Assert.True(AdsManager.CanShowInterstitial());
            var answers = new Answers();
            AdsManager.ShowInterstitial(answers.Callback, false);
            Sdk.Interstitials.FinishWatching();
            Sdk.Interstitials.Close();
            // These frames deliver the close and also load the replacement ad, without which the
            // second round would have nothing to show.
            Frames(3);
            Assert.Equal([true], answers.Got);
        }
    }

    [Fact]
    public void The_seconds_rule_declines_until_enough_requests_were_declined()
    {
        Units.AD_FREQUENCY_SECONDS = 60;
        Units.CALLS_DECLINED_TO_SHOW_INTERSTITIAL = 2;
        StartAds();
        ShowAndClose(forceShow: true);
        // The time is stamped when the ad is shown, not when it closes, and ShowAndClose steps
        // three frames after that. Changing its frame count means changing the 3 here.
        Assert.Equal(World.Clock.UnscaledTime - 3 * Frame, AdsManager.LAST_INTERSTITIAL_TIME, 3);

        var answers = new Answers();
        // With two declines required, the count goes 0 to 1 to 2 with a false answer each time.
        // The third request finds the 2 reached and shows, although hardly any of the 60 seconds
        // have passed.
        AdsManager.ShowInterstitial(answers.Callback, false);
        Assert.Equal(1, AdsManager.INTERSTITIAL_CALLS);
        AdsManager.ShowInterstitial(answers.Callback, false);
        Assert.Equal(2, AdsManager.INTERSTITIAL_CALLS);
        Assert.Equal([false, false], answers.Got);

        AdsManager.ShowInterstitial(answers.Callback, false);
        Assert.NotNull(Sdk.Interstitials.Showing);
        Assert.Equal(0, AdsManager.INTERSTITIAL_CALLS);
    }

    [Fact]
    public void After_the_frequency_has_passed_an_interstitial_shows_again()
    {
        Units.AD_FREQUENCY_SECONDS = 2;
        Units.CALLS_DECLINED_TO_SHOW_INTERSTITIAL = 5;
        StartAds();
        // The ad is loaded and none has been shown yet, but the wait applies before the first
        // interstitial as well.
        Assert.False(AdsManager.CanShowInterstitial());
        // 125 frames of 1/60 second make about 2.08 seconds, just past the 2 that are required.
        Frames(125);
        Assert.True(AdsManager.CanShowInterstitial());
    }

    [Fact]
    public void Force_show_waives_the_rules_but_never_readiness()
    {
        Units.INTERSTITIAL_SKIPS = 5;
        Units.CALLS_DECLINED_TO_SHOW_INTERSTITIAL = 9;
        StartAds();
        Frames(30);
        // Four is below both limits, so an ordinary request would be declined here.
        AdsManager.INTERSTITIAL_CALLS = 4;
        AdsManager.ShowInterstitial(null, forceShow: true);
        Assert.NotNull(Sdk.Interstitials.Showing);
        Assert.Equal(0, AdsManager.INTERSTITIAL_CALLS);
        Assert.Equal(World.Clock.UnscaledTime, AdsManager.LAST_INTERSTITIAL_TIME);

        // The shown ad was used up; with loads held back nothing is ready for the next request.
        Sdk.Script.LoadOutcome = LoadOutcome.NeverAnswer;
        // The load outcome is switched before any frame has run since the show. A replacement ad
        // already loaded would let the next request succeed.
        Sdk.Interstitials.Close();
        Frames(2);
        Assert.False(AdsManager.IsInterstitialLoaded());
        var answers = new Answers();
        AdsManager.ShowInterstitial(answers.Callback, forceShow: true);
        Assert.Equal([false], answers.Got);
        // Being forced does not exempt a request from the count when no ad is ready for it.
        Assert.Equal(1, AdsManager.INTERSTITIAL_CALLS);
    }

    /// <summary>
    /// Passes no callback, so callers judge the effect by the counters, the time stamp and their
    /// own later requests.
    /// </summary>
    void ShowAndClose(bool forceShow)
    {
        AdsManager.ShowInterstitial(null, forceShow);
        Sdk.Interstitials.FinishWatching();
        Sdk.Interstitials.Close();
        Frames(3);
    }
}

/// <summary>
/// The two kinds of ad answer differently: an interstitial gives true as soon as it is over, even
/// if it failed to display, while a rewarded ad gives true only for an earned reward. The manager
/// holds one pending callback for rewarded requests, so a newer request displaces the older one.
/// </summary>
public sealed class AdCallbackTests : AdsFixture
{
    [Fact]
    public void An_interstitial_answers_true_once_when_closed_or_when_it_fails_to_display()
    {
        StartAds();
        var closed = new Answers();
        AdsManager.ShowInterstitial(closed.Callback, true);
        // Frames run with the ad still open, to prove that being displayed does not count as an
        // answer.
        Frames(2);
        Assert.Empty(closed.Got);
        Sdk.Interstitials.FinishWatching();
        Sdk.Interstitials.Close();
        Frames(3);
        Assert.Equal([true], closed.Got);

        Sdk.Script.FailNextDisplay = true;
        var failed = new Answers();
        AdsManager.ShowInterstitial(failed.Callback, true);
        Frames(2);
        // No Close is needed: the failed display settles the request by itself, and with true, so
        // the caller carries on as it would after a closed ad.
        Assert.Equal([true], failed.Got);
        Assert.Equal(2, AdsPlayed);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(bool watchToEnd, bool expected)
    {
        StartAds();
        var answers = new Answers();
        AdsManager.ShowRewarded(answers.Callback);
        // Half a second must stay below the scripted RewardedSeconds; otherwise the ad earns its
        // reward unaided and the row that expects false fails.
        Frames(30);
        if (watchToEnd)
        {
            Sdk.Rewarded.FinishWatching();
            // Lets the reward arrive before the close, so the close that follows must not add a
            // second answer.
            Frames(2);
        }
        Sdk.Rewarded.Close();
        Frames(3);
        Assert.Equal([expected], answers.Got);
    }

    [Fact]
    public void A_rewarded_ad_left_to_run_earns_its_reward_on_the_real_clock_even_when_time_stands_still()
    {
        Sdk.Script.RewardedSeconds = 1f;
        StartAds();
        World.Clock.TimeScale = 0f;
        var answers = new Answers();
        AdsManager.ShowRewarded(answers.Callback);
        // 70 frames are about 1.17 real seconds, enough for the one-second ad although scaled time
        // stands at zero.
        Frames(70);
        // The reward alone settles the request, while the ad is still on screen.
        Assert.Equal([true], answers.Got);
        Assert.True(Sdk.Rewarded.Showing!.CanClose);
    }

    [Fact]
    public void Rewarded_ads_switched_off_answer_false_at_once_however_many_are_loaded()
    {
        Units.LIMIT_REWARDED_PER_SESSION = 0;
        StartAds();
        var answers = new Answers();
        AdsManager.ShowRewarded(answers.Callback);
        AdsManager.ShowRewarded(answers.Callback);
        Assert.False(AdsManager.CanShowRewarded());
        Assert.Equal([false, false], answers.Got);
        // The refusal comes from the manager itself; the mediation is not asked to show anything.
        Assert.Equal(0, Sdk.Rewarded.ShowRequests);
    }

    [Fact]
    public void A_newer_request_replaces_the_pending_callback_and_the_earlier_caller_is_never_answered()
    {
        StartAds();
        var first = new Answers();
        var second = new Answers();
        AdsManager.ShowRewarded(first.Callback);
        Frames(3);
        // The next ad loaded while the first plays; showing it now fails, which settles the newer request.
        AdsManager.ShowRewarded(second.Callback);
        // The failed show answers the newer request with false and uses up the pending callback.
        // The first ad's reward and close, delivered afterwards, find nobody left to answer.
        Frames(2);
        Sdk.Rewarded.FinishWatching();
        Frames(2);
        Sdk.Rewarded.Close();
        Frames(3);
        Assert.Empty(first.Got);
        Assert.Equal([false], second.Got);
    }

    [Fact]
    public void A_callback_that_asks_again_keeps_its_new_request()
    {
        // Makes the first request a declined one, so its callback runs inside the ShowInterstitial
        // call and asks again from there. The manager has to let go of the old callback before
        // calling it, or it would wipe out the new request.
        Units.INTERSTITIAL_SKIPS = 10;
        StartAds();
        var answers = new Answers();
        AdsManager.ShowInterstitial(first =>
        {
            answers.Got.Add(first);
            AdsManager.ShowInterstitial(answers.Callback, true);
        }, false);
        Assert.Equal([false], answers.Got);
        Sdk.Interstitials.FinishWatching();
        Sdk.Interstitials.Close();
        Frames(3);
        Assert.Equal([false, true], answers.Got);
    }

    [Fact]
    public void Requests_without_a_callback_work_and_answer_nobody()
    {
        StartAds();
        AdsManager.ShowInterstitial(null, true);
        AdsManager.ShowRewarded(null);
        Sdk.Interstitials.Close();
        Frames(3);
        // Only the interstitial request is counted; the rewarded one leaves the total at 1.
        Assert.Equal(1, AdsPlayed);
    }
}

/// <summary>
/// Covers the manager's start, banner, load retries and overlay. Tests that script failing or
/// silent loads call Initialize directly, because StartAds asserts that both kinds of ad have
/// loaded.
/// </summary>
public sealed class AdsStartTests : AdsFixture
{
    [Fact]
    public void Initialize_makes_one_manager_and_sets_up_the_mediation_once_it_has_started()
    {
        using var log = new LogCapture();
        AdsManager.Initialize();
        AdsManager.Initialize();
        Assert.Equal(1, Sdk.InitializeCalls);
        Assert.True(Sdk.HasSdkKey);
        Assert.True(Sdk.VerboseLogging);
        Assert.Empty(Sdk.TestDeviceIds);
        // Even with a start time of zero, the mediation's started answer needs frames to arrive,
        // and the banner checks below depend on it.
        Frames(3);
        Assert.True(AdsManager.IsInitialized());
        Assert.Equal(1, log.Count("OnSdkInitializedEvent"));
        var banner = Sdk.Banners.Get("ban-i");
        Assert.NotNull(banner);
        // The banner is created at start but stays hidden, on a fully transparent background,
        // until ShowBanner is called.
        Assert.False(banner.IsShowing);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), banner.Background);
        Assert.Equal(0, Sdk.DebuggerOpened);

        // A new manager after the old object was destroyed repeats the set-up.
        AdsManager.instance!.SceneObject.Destroy();
        Frames(1);
        AdsManager.Initialize();
        Assert.NotNull(AdsManager.instance);
        Assert.Equal(2, Sdk.InitializeCalls);
    }

    [Fact]
    public void Testing_mode_registers_the_test_device_and_opens_the_debugger()
    {
        // Set before StartAds, since the manager reads both values while it sets up the mediation.
        Units.testingMode = true;
        Units.testDeviceAdvertisingId = "0f8c2d6e-9a41-4b7e-8d3c-5e2a1b0c9d87";
        StartAds();
        Assert.Equal([Units.testDeviceAdvertisingId], Sdk.TestDeviceIds);
        Assert.Equal(1, Sdk.DebuggerOpened);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "int-a")]
    [InlineData(RuntimePlatform.IPhone, "int-i")]
    [InlineData(RuntimePlatform.Desktop, "int-i")]
    public void Ad_units_follow_the_running_platform(RuntimePlatform platform, string expected)
    {
        // The holder was built before this change, so the id must be picked when it is read, not
        // when it is created.
        World.Platform = platform;
        Assert.Equal(expected, Units.InterstitialID);
    }

    [Fact]
    public void The_banner_moves_shows_and_hides()
    {
        StartAds();
        AdsManager.ShowBanner(BannerPosition.TopCenter);
        var banner = Sdk.Banners.Get("ban-i")!;
        Assert.True(banner.IsShowing);
        Assert.Equal(BannerPosition.TopCenter, banner.Position);
        AdsManager.HideBanner();
        Assert.False(banner.IsShowing);
    }

    [Fact]
    public void Initialised_callbacks_are_kept_only_while_the_mediation_has_not_started()
    {
        int calls = 0;
        void OnStarted(MediationConfiguration _) => calls++;
        AdsManager.RegisterOnInitialized(OnStarted);
        StartAds();
        Assert.Equal(1, calls);
        AdsManager.UnregisterOnInitialized(OnStarted);
        int late = 0;
        // Registered after the start, this callback is dropped: neither the start already past nor
        // another Initialize calls it.
        AdsManager.RegisterOnInitialized(_ => late++);
        AdsManager.Initialize();
        Frames(3);
        Assert.Equal(0, late);
    }

    [Fact]
    public void A_load_the_mediation_never_answers_is_asked_again_after_the_time_out()
    {
        Sdk.Script.LoadOutcome = LoadOutcome.NeverAnswer;
        AdsManager.Initialize();
        Frames(10);
        Assert.True(AdsManager.LOADING_INTERSTITIAL_AD);
        int asked = Sdk.Interstitials.LoadRequests;
        // 40 frames of 0.25 seconds make 10 seconds, which must stay below LoadTimeoutSeconds for
        // the unchanged count to hold.
        Frames(40, 0.25f);
        Assert.Equal(asked, Sdk.Interstitials.LoadRequests);

        Sdk.Script.LoadOutcome = LoadOutcome.Fill;
        // Four quarter-second frames per second of the time-out, on top of the 10 seconds already
        // waited. The old load stays unanswered, so only a repeated request can bring the fill.
        Frames(4 * (int)AdsManager.LoadTimeoutSeconds, 0.25f);
        Assert.True(Sdk.Interstitials.LoadRequests > asked);
        Assert.True(AdsManager.IsInterstitialLoaded());
        Assert.True(AdsManager.IsRewardedLoaded());
    }

    [Fact]
    public void A_failed_load_is_asked_again_at_once()
    {
        Sdk.Script.LoadOutcome = LoadOutcome.Fail;
        AdsManager.Initialize();
        Frames(5);
        int asked = Sdk.Rewarded.LoadRequests;
        // Three frames are 0.05 seconds, so any noticeable pause before the retry would fail this
        // test.
        Frames(3);
        Assert.True(Sdk.Rewarded.LoadRequests > asked);
        Assert.False(AdsManager.CanShowRewarded());
    }

    [Fact]
    public void A_shown_ad_is_an_advertisement_overlay_above_the_game()
    {
        StartAds();
        AdsManager.ShowInterstitial(null, true);
        var overlay = Sdk.Interstitials.Showing!;
        Assert.Equal(AdOverlay.ObjectName, overlay.Name);
        Assert.True(overlay.SceneObject.SurvivesSceneLoads);
        Assert.False(overlay.CanClose);
        // The scripted seconds turned into frames, with two to spare for truncation and for the
        // frame in which the ad opens.
        Frames((int)(Sdk.Script.InterstitialSeconds * 60) + 2);
        Assert.True(overlay.CanClose);
    }
}
