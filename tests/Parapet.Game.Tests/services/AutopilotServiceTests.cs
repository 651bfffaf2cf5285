/*
 * Lets the autopilot work through the consent panel, a rewarded ad and an interstitial in one
 * continuous world, so each stage needs the one before it. The loops step frames until the awaited
 * state appears or a limit runs out, and the asserts after them tell which it was.
 */
using Parapet.Engine;
using Parapet.Sdk.Ads;

namespace Parapet.Game.Tests.Services;

public sealed class AutopilotServiceTests : IDisposable
{
    readonly World world = new();

    public void Dispose()
    {
        GameStatics.Reset();
        world.Dispose();
    }

    [Fact]
    public void The_autopilot_accepts_the_consent_panel_before_it_runs_and_watches_ads_to_their_end_before_closing_them()
    {
        LevelLaunch.Start(world, 1);
        var bot = Autopilot.Attach(world);
        var ads = AdMediation.For(world);
        // A first start: the bot waits on the main screen for the consent question and accepts it.
        for (int i = 0; i < 600 && world.Store.GetInt(GDPRPanel.consentKey) != 1; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal("GDPR Confirm", bot.Clicks.FirstOrDefault());
        Assert.True(AdsManager.CanShowRewarded() && AdsManager.IsInterstitialLoaded());
        var answers = new List<bool>();
        AdsManager.ShowRewarded(answers.Add);
        // Allows at most 720 frames, 12 seconds, for the ad to earn its reward.
        for (int i = 0; i < 60 * 12 && answers.Count == 0; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal([true], answers);
        // The reward settles the request; the bot then closes the ad.
        for (int i = 0; i < 60 && ads.IsShowingFullScreenAd; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.False(ads.IsShowingFullScreenAd);

        AdsManager.ShowInterstitial(answers.Add, forceShow: true);
        // The list already holds the rewarded ad's answer, so a count of 1 means the interstitial
        // is still unanswered.
        for (int i = 0; i < 60 * 12 && answers.Count == 1; i++)
        {
            world.Step(1f / 60f);
        }
        Assert.Equal([true, true], answers);
        Assert.Equal(2, bot.Clicks.Count(c => c == "Ad Close"));
        Assert.Null(ads.Rewarded.Showing);
    }
}
