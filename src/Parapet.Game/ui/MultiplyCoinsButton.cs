/*
 * Offers a rewarded video on the win screen and pays the bonus when it is granted. Each result
 * event decides whether the button shows; a press asks for the video, and the answer updates the
 * save data, the coin ledger and the labels before the button hides.
 */
using System.Globalization;
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The win screen's offer to multiply the level's coins for a rewarded video, once per level
/// scene. The win has already paid the coins once, so a granted video pays the rest of the
/// multiple as a bonus.
/// </summary>
public sealed class MultiplyCoinsButton : Component, IFirstRun, IDestroyed
{
    public const int DefaultCoinMultiplier = 2;
    public static readonly Vector3 TextPunch = new(0.5f, 0.5f, 0.5f);
    public const float TextPunchSeconds = 0.3f;

    public Text? coinsCollectedText;
    public int coinMultiplier = DefaultCoinMultiplier;
    public bool buttonUsed;

    bool subscribed;

    public void OnFirstRun()
    {
        GameEvents.OnResults += GameEvents_OnResults;
        // Tells OnDestroyed that the handler was attached, which isn't so if the object goes
        // before its first run.
        subscribed = true;
    }

    public void OnDestroyed()
    {
        if (subscribed)
        {
            GameEvents.OnResults -= GameEvents_OnResults;
        }
    }

    void GameEvents_OnResults(bool win)
    {
        var save = SaveDataManager.SaveData;
        // Runs at each result, so an offer hidden earlier can return, unless it was used or no
        // coins were collected.
        SceneObject.SetActive(!buttonUsed && save.coinsCollectedInLevel > 0);
        SetCoinsText(save.coinsCollectedInLevel);
    }

    public void BUTTON_WatchVideoMultiplyCoins() => AdCalls.Current.ShowRewarded(success =>
    {
        // The answer can arrive after the scene, and this button with it, has gone.
        if (!IsAlive)
        {
            return;
        }
        if (success)
        {
            var save = SaveDataManager.SaveData;
            // Read before the save field is overwritten with the bonus, because the label needs
            // the full total. With 30 coins and a multiplier of 3, the bonus is 60 and the label
            // shows 90.
            int collected = save.coinsCollectedInLevel;
            int bonus = Saturating(collected, coinMultiplier - 1L);
            save.coinsCollectedInLevel = bonus;
            CoinLedger.Add(CoinChange.MultiplyBonus, bonus);
            SetCoinsText(Saturating(collected, coinMultiplier));
            if (coinsCollectedText is not null)
            {
                // Finishes a punch still running, so the new one doesn't start from a half-scaled
                // label.
                Tweens.Complete(coinsCollectedText.Transform, withCallbacks: false);
                coinsCollectedText.Transform.PunchLocalScale(TextPunch, TextPunchSeconds, vibrato: 1, elasticity: 0f);
            }
            GameUI.Instance?.UpdateCoinsCollected();
            CoinsUI.Instance?.UpdateCoinTexts();
            buttonUsed = true;
        }
        // Hides the button after a refusal too, but buttonUsed then stays false and the next
        // result can offer again.
        SceneObject.SetActive(false);
    });

    /// <summary>
    /// The long factor makes the product a long, so 2,000,000,000 x 2 is clamped to int.MaxValue
    /// instead of wrapping round.
    /// </summary>
    static int Saturating(int value, long factor) => (int)Math.Clamp(value * factor, int.MinValue, int.MaxValue);

    void SetCoinsText(int value)
    {
        if (coinsCollectedText is not null)
        {
            coinsCollectedText.Content = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
