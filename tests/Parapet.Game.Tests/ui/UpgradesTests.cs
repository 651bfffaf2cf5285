/*
 * Tests the speed and jump upgrades, which are paid for with coins or a rewarded video, and the
 * flashing balance that warns when neither works. The price follows from the stored level, and
 * price and balance together decide which of the two buttons is shown. Ads answer at once, so
 * levels and buttons can be checked right after a press, whereas the warning's colour and scale
 * need frames to move.
 */
using System.Numerics;
using Parapet.Engine.UI;

namespace Parapet.Game.Tests.UI;

public sealed class UpgradesTests : MetaFixture
{
    UpgradesUI Upgrades => Find<UpgradesUI>("Upgrades");

    static Text Balance => CoinsUI.Instance!.coinTexts[0];

    /// <summary>
    /// The price is 100 + 50 for each level above 1, capped at 400: level 6 costs 350 and level 7
    /// reaches the cap. The largest int guards against an overflow in the multiplication before the
    /// cap applies.
    /// </summary>
    [Theory]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    [InlineData(6, 350)]
    [InlineData(7, 400)]
    [InlineData(12, 400)]
    [InlineData(int.MaxValue, 400)]
    public void The_price_grows_by_fifty_a_level_up_to_four_hundred(int level, int price)
    {
        Save.speedUpgrade = level;
        Save.jumpUpgrade = level;
        Assert.Equal(price, Upgrades.GetSpeedPrice());
        Assert.Equal(price, Upgrades.GetJumpPrice());
    }

    [Fact]
    public void A_fresh_record_shows_both_prices_at_100_with_video_buttons()
    {
        Assert.Equal("100", Upgrades.speedPriceText!.Content);
        Assert.Equal("100", Upgrades.jumpPriceText!.Content);
        Assert.Equal("1", Upgrades.speedLevelText!.Content);
        Assert.True(Upgrades.speedVideoBuy!.ActiveSelf);
        Assert.False(Upgrades.speedCoinBuy!.ActiveSelf);
        Assert.True(Upgrades.jumpVideoBuy!.ActiveSelf);
        Assert.False(Upgrades.jumpCoinBuy!.ActiveSelf);
        Assert.Equal("0", Balance.Content);
    }

    [Fact]
    public void Buying_at_120_coins_pays_100_and_offers_the_video_for_the_next_level()
    {
        Save.coins = 120;
        // The coins were written straight to the record, so the buttons are told to look again.
        Upgrades.RefreshButtons();
        Assert.True(Upgrades.speedCoinBuy!.ActiveSelf);
        Assert.False(Upgrades.speedVideoBuy!.ActiveSelf);

        Upgrades.BUTTON_UpgradeSpeed();

        Assert.Equal(20, Save.coins);
        Assert.Equal(2, Save.speedUpgrade);
        Assert.Equal(1, Save.jumpUpgrade);
        Assert.Equal("150", Upgrades.speedPriceText!.Content);
        Assert.Equal("2", Upgrades.speedLevelText!.Content);
        Assert.Equal("20", Balance.Content);
        // The remaining 20 coins do not cover the new price of 150, so the video takes the place
        // of the coin button.
        Assert.True(Upgrades.speedVideoBuy.ActiveSelf);
        Assert.False(Upgrades.speedCoinBuy.ActiveSelf);
        Assert.Equal(0, Ads.RewardedRequests);
    }

    /// <summary>
    /// After the free level the coin button is shown even though the balance is 0. A second press
    /// therefore asks for no ad and leaves the level at 2; it only starts the warning, which moves
    /// the balance away from gold.
    /// </summary>
    [Fact]
    public void A_video_grants_one_free_level_and_then_the_coin_button_warns()
    {
        Upgrades.BUTTON_UpgradeJump();
        Assert.Equal(1, Ads.RewardedRequests);
        Assert.Equal(2, Save.jumpUpgrade);
        Assert.Equal(0, Save.coins);
        Assert.True(Upgrades.jumpCoinBuy!.ActiveSelf);
        Assert.False(Upgrades.jumpVideoBuy!.ActiveSelf);
        Assert.Equal(UiKit.Gold, Balance.Color);

        Upgrades.BUTTON_UpgradeJump();
        Frames(1);
        Assert.Equal(1, Ads.RewardedRequests);
        Assert.Equal(2, Save.jumpUpgrade);
        Assert.NotEqual(UiKit.Gold, Balance.Color);
    }

    [Fact]
    public void A_failed_video_grants_nothing_warns_and_keeps_offering_the_video()
    {
        // The ad is still ready and gets shown, but ends without a reward; this differs from
        // having no ad at all.
        Ads.GrantReward = false;
        Upgrades.BUTTON_UpgradeSpeed();
        Frames(1);
        Assert.Equal(1, Save.speedUpgrade);
        Assert.False(Upgrades.watchedSpeedAd);
        Assert.True(Upgrades.speedVideoBuy!.ActiveSelf);
        Assert.True(Balance.Color.G < UiKit.Gold.G, $"colour {Balance.Color}");
    }

    [Fact]
    public void The_warning_flashes_red_four_times_and_a_second_press_restarts_it_from_rest()
    {
        var coins = CoinsUI.Instance!;
        var rest = Balance.Transform.LocalScale;
        coins.NotEnoughMoney();
        Frames(6);
        Assert.True(Balance.Color.G < UiKit.Gold.G);
        Assert.NotEqual(rest, Balance.Transform.LocalScale);

        coins.NotEnoughMoney();
        var first = Balance.Color;
        Frames(1);
        Assert.True(Balance.Color.R > 0.95f && Balance.Color.G < 0.2f, $"the new flash starts red, not from {first}");

        int redStarts = 0;
        // The restarted warning is already in its first red flash, so the loop counts just the
        // three that follow, which makes four.
        bool wasRed = true;
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            bool red = Balance.Color.G < 0.3f;
            if (red && !wasRed)
            {
                redStarts++;
            }
            wasRed = red;
            // A restart that took the enlarged scale as its rest would grow beyond 1.2 times the
            // true one.
            Assert.True(Balance.Transform.LocalScale.X <= rest.X * 1.2f + 1e-3f, $"scale {Balance.Transform.LocalScale}");
        }
        Assert.Equal(3, redStarts);
        Assert.Equal(UiKit.Gold, Balance.Color);
        Assert.True(Vector3.Distance(rest, Balance.Transform.LocalScale) < 1e-4f);
        // One animation for each balance text: the restart replaces the running ones instead of
        // adding to them.
        Assert.Equal(coins.coinTexts.Length, coins.notEnoughMoneyAnimations.Count);
    }
}
