/*
 * Ends runs through EndRun or Manager.Finish and checks what the result screen then offers: a
 * video that multiplies the coins of a win, and a timed revive after a loss. The scripted ads
 * answer inside the call, so a test can assert straight after pressing a button. Save values and
 * ad answers are set before the run ends, because finishing banks the level's coins and decides
 * which offers appear.
 */
using System.Globalization;

namespace Parapet.Game.Tests.UI;

public sealed class ResultRewardsTests : MetaFixture
{
    /// <summary>
    /// Searched afresh at each use, inactive objects included, so it still resolves after the
    /// button has hidden itself.
    /// </summary>
    MultiplyCoinsButton Multiply => Find<MultiplyCoinsButton>(ResultRewards.MultiplyButtonName);

    SaveMeButton SaveMe => Find<SaveMeButton>(ResultRewards.SaveMeButtonName + " Offer");

    [Fact]
    public void A_win_without_coins_offers_no_multiplier()
    {
        EndRun(win: true);
        Assert.False(Multiply.SceneObject.ActiveSelf);
        Assert.Equal("0", Multiply.coinsCollectedText!.Content);
    }

    /// <summary>
    /// With 25 coins and a multiplier of 2, the win banks 25 (7 becomes 32) and the video adds the
    /// missing 25, giving 57, which is 7 + 50.
    /// </summary>
    [Theory]
    [InlineData(25, 2, 50)]
    [InlineData(10, 3, 30)]
    public void The_video_pays_the_rest_of_the_multiple_on_top_of_the_win(int collected, int multiplier, int total)
    {
        Save.coins = 7;
        Save.coinsCollectedInLevel = collected;
        Multiply.coinMultiplier = multiplier;
        EndRun(win: true);
        Assert.True(Multiply.SceneObject.ActiveSelf);
        Assert.Equal(7 + collected, Save.coins);
        Assert.Equal(collected.ToString(CultureInfo.InvariantCulture), Multiply.coinsCollectedText!.Content);

        Multiply.BUTTON_WatchVideoMultiplyCoins();

        Assert.Equal(7 + total, Save.coins);
        Assert.Equal(total.ToString(CultureInfo.InvariantCulture), Multiply.coinsCollectedText.Content);
        // The level's own counter shows just the extra part: 30 - 10 = 20 in the second row.
        Assert.Equal((total - collected).ToString(CultureInfo.InvariantCulture), GameUI.Instance!.coinsCollectedText!.Content);
        Assert.False(Multiply.SceneObject.ActiveSelf);
        Assert.True(Multiply.buttonUsed);
    }

    [Fact]
    public void Without_a_rewarded_ad_the_multiplier_hides_and_pays_nothing()
    {
        Ads.RewardedReady = false;
        Save.coinsCollectedInLevel = 25;
        EndRun(win: true);
        Multiply.BUTTON_WatchVideoMultiplyCoins();
        // These 25 are the win's own coins; the refused video adds none.
        Assert.Equal(25, Save.coins);
        Assert.False(Multiply.SceneObject.ActiveSelf);
        Assert.False(Multiply.buttonUsed);
    }

    [Fact]
    public void The_save_me_offer_lasts_three_seconds_of_scaled_time()
    {
        EndRun(win: false);
        Assert.True(SaveMe.SceneObject.ActiveSelf);
        Assert.Equal(1, Ads.InterstitialRequests);
        World.Clock.TimeScale = 0.5f;
        // At half speed three scaled seconds last 360 frames of a sixtieth, so after 357 the
        // circle is almost empty and five more frames pass the end.
        Frames(357);
        Assert.True(SaveMe.SceneObject.ActiveSelf);
        Assert.InRange(SaveMe.fillCircle!.FillAmount, 0f, 0.05f);
        Frames(5);
        Assert.False(SaveMe.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_revive_is_offered_once_but_every_result_asks_for_an_interstitial()
    {
        EndRun(win: false);
        Assert.True(SaveMe.SceneObject.ActiveSelf);
        SaveMe.BUTTON_WatchVideoSaveMe();
        Assert.Equal(GameState.Running, GameManager.gameState);
        Assert.False(SaveMe.SceneObject.ActiveSelf);
        Frames(10);

        // The revive has already set the state back to Running, so the run is finished directly,
        // without EndRun.
        Manager.Finish(false);
        Assert.Equal(2, Ads.InterstitialRequests);
        Assert.False(SaveMe.SceneObject.ActiveSelf);
        Frames(10);
        Assert.False(SaveMe.SceneObject.ActiveSelf);
    }

    [Fact]
    public void No_rewarded_ad_means_no_save_me_offer_and_a_win_still_asks_for_an_interstitial()
    {
        Ads.RewardedReady = false;
        EndRun(win: true);
        Assert.Equal(1, Ads.InterstitialRequests);
        Assert.False(SaveMe.SceneObject.ActiveSelf);
    }
}
