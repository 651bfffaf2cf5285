using System.Globalization;
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The main screen's panel for the speed and jump upgrades: each shows its level and the price of
/// the next one, with a coin button, or a video button while the player can't afford the price and
/// has not yet had a free upgrade from a video in this scene. The levels are shown and priced
/// here only; the runner's movement does not read them.
/// </summary>
public sealed class UpgradesUI : Component, IFirstRun
{
    public const int PricePerLevel = 50;
    public const int BasePrice = 50;
    public const int MaxPrice = 400;
    public static readonly Vector3 LevelPunch = new(1f, 1f, 1f);
    public const float LevelPunchSeconds = 0.25f;

    public Text? speedLevelText;
    public Text? jumpLevelText;
    public Text? speedPriceText;
    public Text? jumpPriceText;
    public SceneObject? speedCoinBuy;
    public SceneObject? speedVideoBuy;
    public SceneObject? jumpCoinBuy;
    public SceneObject? jumpVideoBuy;

    public bool watchedSpeedAd;
    public bool watchedJumpAd;

    /// <summary>The price of the level after <paramref name="level"/>: 50 more per level, at most 400.</summary>
    public static int PriceAt(int level) => (int)Math.Min(PricePerLevel * (long)level + BasePrice, MaxPrice);

    static SaveData Save => SaveDataManager.SaveData;

    public int GetSpeedPrice() => PriceAt(Save.speedUpgrade);

    public int GetJumpPrice() => PriceAt(Save.jumpUpgrade);

    public bool CanBuySpeedUpgrade() => Save.coins >= GetSpeedPrice();

    public bool CanBuyJumpUpgrade() => Save.coins >= GetJumpPrice();

    /// <summary>Whether the speed upgrade is offered for a video now (its coin button is hidden then).</summary>
    public bool OffersSpeedVideo => !CanBuySpeedUpgrade() && !watchedSpeedAd;

    public bool OffersJumpVideo => !CanBuyJumpUpgrade() && !watchedJumpAd;

    public void OnFirstRun() => RefreshButtons();

    public void RefreshButtons()
    {
        var save = Save;
        SetText(speedLevelText, save.speedUpgrade);
        SetText(jumpLevelText, save.jumpUpgrade);
        SetText(speedPriceText, GetSpeedPrice());
        SetText(jumpPriceText, GetJumpPrice());
        ShowBuyButtons(speedCoinBuy, speedVideoBuy, OffersSpeedVideo);
        ShowBuyButtons(jumpCoinBuy, jumpVideoBuy, OffersJumpVideo);
    }

    public void RefreshButtonsOnRewardedLoaded(bool loaded) => RefreshButtons();

    public void BUTTON_UpgradeSpeed() => Upgrade(speed: true);

    public void BUTTON_UpgradeJump() => Upgrade(speed: false);

    void Upgrade(bool speed)
    {
        int price = speed ? GetSpeedPrice() : GetJumpPrice();
        bool watched = speed ? watchedSpeedAd : watchedJumpAd;
        if (Save.coins >= price || watched)
        {
            if (Save.coins < price)
            {
                CoinsUI.Instance?.NotEnoughMoney();
                return;
            }
            Grant(speed, pay: true);
            return;
        }
        AdCalls.Current.ShowRewarded(success =>
        {
            if (!IsAlive)
            {
                return;
            }
            if (speed)
            {
                watchedSpeedAd = success;
            }
            else
            {
                watchedJumpAd = success;
            }
            if (success)
            {
                Grant(speed, pay: false);
            }
            else
            {
                CoinsUI.Instance?.NotEnoughMoney();
            }
        });
    }

    void Grant(bool speed, bool pay)
    {
        var save = Save;
        if (pay)
        {
            int price = speed ? GetSpeedPrice() : GetJumpPrice();
            CoinLedger.Add(speed ? CoinChange.SpeedUpgrade : CoinChange.JumpUpgrade, -price);
            CoinsUI.Instance?.UpdateCoinTexts();
        }
        if (speed)
        {
            save.speedUpgrade = save.speedUpgrade == int.MaxValue ? int.MaxValue : save.speedUpgrade + 1;
        }
        else
        {
            save.jumpUpgrade = save.jumpUpgrade == int.MaxValue ? int.MaxValue : save.jumpUpgrade + 1;
        }
        if ((speed ? speedLevelText : jumpLevelText) is { } levelText)
        {
            Tweens.Complete(levelText.Transform, withCallbacks: false);
            levelText.Transform.PunchLocalScale(LevelPunch, LevelPunchSeconds, vibrato: 1, elasticity: 0f);
        }
        RefreshButtons();
    }

    static void SetText(Text? text, int value)
    {
        if (text is not null)
        {
            text.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    static void ShowBuyButtons(SceneObject? coinBuy, SceneObject? videoBuy, bool offerVideo)
    {
        videoBuy?.SetActive(offerVideo);
        coinBuy?.SetActive(!offerVideo);
    }
}
