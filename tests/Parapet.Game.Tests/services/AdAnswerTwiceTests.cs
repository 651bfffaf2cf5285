using Parapet.Engine;
using Parapet.Sdk.Ads;
using Parapet.Sdk.Analytics;

namespace Parapet.Game.Tests.Services;

/// <summary>
/// A network adapter that raises every answer twice (a load's, a show's reward and its close):
/// each show still pays one reward and answers its caller once, and the manager goes on loading
/// and showing as before.
/// </summary>
public sealed class AdAnswerTwiceTests : AdsFixture
{
    public AdAnswerTwiceTests()
    {
        Sdk.Script.AnswerTwice = true;
        AnalyticsSdk.For(World).Initialize();
    }

    int AnalyticsAdEvents(byte action, byte type) =>
        AnalyticsSdk.For(World).Events.Count(e => e.Kind == "ad" && e.Fields.Contains(new("action", (int)action)) && e.Fields.Contains(new("adType", (int)type)));

    [Fact]
    public void Rewarded_ads_answered_twice_pay_once_per_show_and_keep_loading_and_showing()
    {
        StartAds();
        var answers = new Answers();
        for (int show = 1; show <= 3; show++)
        {
            Assert.True(AdsManager.CanShowRewarded(), $"show {show}: no rewarded ad ready");
            AdsManager.ShowRewarded(answers.Callback);
            Sdk.Rewarded.FinishWatching();
            Frames(3);
            Sdk.Rewarded.Close();
            Frames(5);

            Assert.Equal(Enumerable.Repeat(true, show), answers.Got);
            Assert.Equal(show, Sdk.Rewarded.RewardsGranted);
            Assert.Equal(show, AnalyticsAdEvents(AdsManager.ACTION_RewardReceived, AdsManager.TYPE_Rewarded));
            Assert.Equal(show, AnalyticsAdEvents(AdsManager.ACTION_Show, AdsManager.TYPE_Rewarded));
            Assert.False(AdsManager.LOADING_REWARDED_AD);
            Assert.True(AdsManager.IsRewardedLoaded());
        }
    }

    [Fact]
    public void An_interstitial_closed_twice_answers_its_caller_once_and_a_later_request_is_not_answered_by_the_echo()
    {
        StartAds();
        var first = new Answers();
        AdsManager.ShowInterstitial(first.Callback, forceShow: true);
        // An ad is on screen for seconds, so its display's echo is long gone when it closes.
        Frames(3);
        Sdk.Interstitials.FinishWatching();
        Sdk.Interstitials.Close();
        // The close is delivered in the next frame and its echo in the one after: a request made
        // in between (as a result screen does at once) must wait for its own ad's close.
        Frames(1);
        Assert.Equal([true], first.Got);
        var second = new Answers();
        AdsManager.ShowInterstitial(second.Callback, forceShow: true);
        Assert.NotNull(Sdk.Interstitials.Showing);
        Frames(5);
        Assert.Empty(second.Got);
        Sdk.Interstitials.FinishWatching();
        Sdk.Interstitials.Close();
        Frames(5);
        Assert.Equal([true], first.Got);
        Assert.Equal([true], second.Got);
        Assert.Equal(2, AnalyticsAdEvents(AdsManager.ACTION_Show, AdsManager.TYPE_Interstitial));
    }

    [Fact]
    public void Failed_loads_answered_twice_ask_again_no_faster_than_single_answers_and_recover_when_the_network_fills()
    {
        int LoadsInTwoSeconds(bool twice)
        {
            Sdk.Script.AnswerTwice = twice;
            Sdk.Script.LoadOutcome = LoadOutcome.Fail;
            Sdk.Script.LoadSeconds = 0.25f;
            int before = Sdk.Rewarded.LoadRequests + Sdk.Interstitials.LoadRequests;
            Frames(120);
            return Sdk.Rewarded.LoadRequests + Sdk.Interstitials.LoadRequests - before;
        }
        using var log = new LogCapture();
        AdsManager.Initialize();
        Frames(5);
        int single = LoadsInTwoSeconds(twice: false);
        int doubled = LoadsInTwoSeconds(twice: true);
        Assert.True(doubled <= single + 2, $"{doubled} load requests with every failure answered twice, {single} with single answers");

        Sdk.Script.LoadOutcome = LoadOutcome.Fill;
        Frames(60);
        Assert.True(AdsManager.IsRewardedLoaded() && AdsManager.IsInterstitialLoaded());
        var answers = new Answers();
        AdsManager.ShowRewarded(answers.Callback);
        Sdk.Rewarded.FinishWatching();
        Sdk.Rewarded.Close();
        Frames(5);
        Assert.Equal([true], answers.Got);
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
