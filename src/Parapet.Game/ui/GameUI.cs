using System.Globalization;
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The in-game HUD: the run's progress as a percentage and the coins of this level. Passing the
/// finish's depth wins the run even without touching the finish trigger.
/// </summary>
public sealed class GameUI : Component, ICreated, IFirstRun, IFrameUpdate
{
    public const float CoinPopScale = 3f;
    public const float CoinPopSeconds = 0.3f;

    public static GameUI? Instance { get; private set; }

    public Text? percentageText;
    public Text? coinsCollectedText;

    /// <summary>Lays the coin panel out around the number; may be absent, then the number keeps its place.</summary>
    public CoinCounter? coinCounter;
    public SceneObject? tutorialPanel;

    public float startZ;
    public float endZ;
    public float length;

    int shownPercentage = int.MinValue;
    Vector3 coinTextRestScale = Vector3.One;
    ValueTween<Vector3>? coinPop;

    public void OnCreated() => Instance = this;

    public void OnFirstRun()
    {
        startZ = PlayerController.Instance?.Transform.Position.Z ?? 0f;
        endZ = Finish.Instance?.Transform.Position.Z ?? startZ;
        length = endZ - startZ;
        if (coinsCollectedText is not null)
        {
            coinTextRestScale = coinsCollectedText.Transform.LocalScale;
            // The pop is made ahead (made and completed at once, it moves nothing) and replayed at each pickup.
            coinPop = coinsCollectedText.Transform.TweenLocalScale(coinTextRestScale, CoinPopSeconds);
            coinPop.Complete();
        }
        coinCounter?.Fit(SaveDataManager.SaveData.coinsCollectedInLevel);
    }

    public void OnFrame()
    {
        var player = PlayerController.Instance;
        if (player is null || !player.IsAlive)
        {
            return;
        }
        float remaining = endZ - player.Transform.Position.Z;
        float p = 100f - remaining / length * 100f;
        ShowPercentage(p);
        if (remaining <= 0f)
        {
            GameManager.Instance?.Finish(true);
        }
    }

    public void UpdateCoinsCollected()
    {
        if (coinsCollectedText is null)
        {
            return;
        }
        var t = coinsCollectedText.Transform;
        Tweens.Complete(t, withCallbacks: false);
        var rest = t.LocalScale;
        int count = SaveDataManager.SaveData.coinsCollectedInLevel;
        // In its panel the number pops only as far as the panel holds it.
        float pop = coinCounter is null ? CoinPopScale : MathF.Min(CoinPopScale, coinCounter.Fit(count));
        t.LocalScale = rest * pop;
        // One pop per counter, played again at each pickup.
        coinPop = coinPop is { } previous && ReferenceEquals(previous.Target, t) ? previous.Replay(rest) : t.TweenLocalScale(rest, CoinPopSeconds);
        coinsCollectedText.Content = NumberTexts.Of(count);
    }

    const int CachedPercentMin = -100;
    const int CachedPercentMax = 300;
    static readonly string?[] PercentTexts = new string?[CachedPercentMax - CachedPercentMin + 1];

    /// <summary>The percentage as the HUD shows it: rounded to a whole number, then "%".</summary>
    public static string FormatPercentage(float p) => float.IsFinite(p)
        ? p.ToString("0", CultureInfo.InvariantCulture) + "%"
        : "0%";

    /// <summary>The same text, kept once per whole number so the running HUD allocates nothing.</summary>
    static string CachedPercentage(float p, int rounded)
    {
        if (rounded < CachedPercentMin || rounded > CachedPercentMax)
        {
            return FormatPercentage(p);
        }
        ref string? slot = ref PercentTexts[rounded - CachedPercentMin];
        return slot ??= rounded.ToString(CultureInfo.InvariantCulture) + "%";
    }

    void ShowPercentage(float p)
    {
        if (percentageText is null)
        {
            return;
        }
        // Only re-format when the shown number changes, so the HUD allocates nothing per frame.
        int rounded = float.IsFinite(p) ? (int)MathF.Round(p, MidpointRounding.AwayFromZero) : 0;
        if (rounded == shownPercentage)
        {
            return;
        }
        shownPercentage = rounded;
        percentageText.Content = CachedPercentage(p, rounded);
    }
}
