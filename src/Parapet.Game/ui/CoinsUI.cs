using System.Globalization;
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// Shows the coin balance on every coin label of the scene and plays the warning for too few
/// coins on them: four red flashes in 0.8 s, each starting with a small bounce.
/// </summary>
public sealed class CoinsUI : Component, ICreated, IFirstRun, IDestroyed
{
    public const int WarningFlashes = 4;
    public const float WarningFlashSeconds = 0.2f;
    public static readonly Vector3 WarningPunch = new(0.2f, 0.2f, 0.2f);
    public static readonly Color WarningColor = new(1f, 0f, 0f, 1f);

    public static CoinsUI? Instance { get; private set; }

    public Text[] coinTexts = [];

    public List<TweenSequence> notEnoughMoneyAnimations = [];

    public void OnCreated() => Instance = this;

    public void OnFirstRun() => UpdateCoinTexts();

    public void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void UpdateCoinTexts()
    {
        string balance = SaveDataManager.SaveData.coins.ToString(CultureInfo.InvariantCulture);
        foreach (var text in coinTexts)
        {
            if (text is not null)
            {
                text.Content = balance;
            }
        }
    }

    public void NotEnoughMoney()
    {
        // The last warning ends first, so its colours and scales are back at rest before this one reads them.
        foreach (var running in notEnoughMoneyAnimations)
        {
            running.Complete(withCallbacks: true);
        }
        notEnoughMoneyAnimations = [];
        foreach (var text in coinTexts)
        {
            if (text is null || !text.IsAlive)
            {
                continue;
            }
            var rest = text.Color;
            Tweens.Complete(text, withCallbacks: true);
            Tweens.Complete(text.Transform, withCallbacks: true);
            var sequence = Tweens.Sequence();
            notEnoughMoneyAnimations.Add(sequence);
            for (int i = 0; i < WarningFlashes; i++)
            {
                sequence.AppendCallback(() =>
                {
                    Tweens.Complete(text.Transform, withCallbacks: false);
                    text.Transform.PunchLocalScale(WarningPunch, WarningFlashSeconds, vibrato: 1, elasticity: 0f);
                });
                sequence.Append(text.TweenColor(rest, WarningFlashSeconds).From(WarningColor));
            }
        }
    }
}
