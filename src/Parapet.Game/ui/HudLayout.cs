using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The places of the in-game HUD on the portrait canvas: the percentage in the middle of the top
/// edge and the coin counter in the top-right corner, kept apart so neither covers the other.
/// </summary>
internal static class HudLayout
{
    /// <summary>Width of the percentage's box, centred on the canvas.</summary>
    public const float PercentageWidth = 320f;

    /// <summary>Margin between the coin counter and the canvas's right and top edges.</summary>
    public static readonly Vector2 CoinCounterMargin = new(40f, 50f);

    /// <summary>The coin panel with its icon and number, laid out for no coins yet.</summary>
    public static CoinCounter BuildCoinCounter(Transform hud)
    {
        var corner = new Vector2(1f, 1f);
        var badge = UiKit.Box("Coin Badge", hud, corner, new Vector2(-CoinCounterMargin.X, -CoinCounterMargin.Y),
            new Vector2(CoinCounter.MaxWidth, CoinCounter.Height), UiKit.Shade);
        badge.CatchesPointer = false;
        var icon = UiKit.Box("Coin Icon", badge.Transform, Vector2.Zero, Vector2.Zero, new Vector2(CoinCounter.IconSize), Color.White);
        icon.Sprite = UiSprites.Coin;
        icon.CatchesPointer = false;
        var number = UiKit.Label("Coins Collected", badge.Transform, Vector2.Zero, Vector2.Zero, Vector2.One, "0", CoinCounter.FontSize, UiKit.Gold);
        number.Bold = true;
        var counter = badge.SceneObject.AddComponent<CoinCounter>();
        counter.panel = badge.GetComponent<UIRect>();
        counter.icon = icon.GetComponent<UIRect>();
        counter.number = number;
        counter.Fit(0);
        return counter;
    }
}
