/*
 * Lays out the main screen under a panel the caller supplies, and leaves the behaviour to others.
 * Play, settings and skins run the callbacks passed to Build, while the upgrade cards call an
 * UpgradesUI component created here and given references to the labels and buttons it works with.
 * Build returns the balance label, which LevelScreens hands to CoinsUI together with the shop's.
 * CoinBadge is public and needs only a parent and a corner, so it doesn't depend on the rest of
 * the screen.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The main screen a level opens on: the coin balance and the settings and skins buttons at the
/// top, the title and level number, the upgrades panel and the play button at the bottom, where a
/// thumb reaches them. The runner stands in view between them.
/// </summary>
public static class MainScreen
{
    /// <summary>
    /// These are object names, not captions: the button named "Skins" shows "SKINS". The two cards
    /// need different names for their buy buttons because both are built by the same method.
    /// </summary>
    public const string SettingsButton = "Settings";
    public const string SkinsButton = "Skins";
    public const string SpeedCoinButton = "Speed Coin Buy";
    public const string SpeedVideoButton = "Speed Video Buy";
    public const string JumpCoinButton = "Jump Coin Buy";
    public const string JumpVideoButton = "Jump Video Buy";

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>Builds the main screen's contents under <paramref name="panel"/>; returns its coin label.</summary>
    public static Text Build(Transform panel, string levelNumber, Action onPlay, Action onSettings, Action onSkins)
    {
        // Anchored at the top right corner, so the negative offsets move the badge 40 units in
        // from the right edge and 50 down.
        var balance = CoinBadge(panel, new Vector2(1f, 1f), new Vector2(-40f, -50f));
        UiKit.Button(SettingsButton, panel, new Vector2(0f, 1f), new Vector2(40f, -50f), new Vector2(300f, 110f), "SETTINGS", UiKit.Steel, onSettings);

        UiKit.Label("Title", panel, Top, new Vector2(0f, -250f), new Vector2(1000f, 180f), "<b>PARAPET</b>", 150f, UiKit.Paper);
        UiKit.Label("Level Number", panel, Top, new Vector2(0f, -400f), new Vector2(900f, 120f), "LEVEL " + levelNumber, 88f, UiKit.Gold).Bold = true;

        // Anchored to the middle of the right edge and raised by 120, unlike the settings button,
        // which hangs from the top left corner.
        UiKit.Button(SkinsButton, panel, new Vector2(1f, 0.5f), new Vector2(-40f, 120f), new Vector2(230f, 150f), "SKINS", UiKit.Violet, onSkins);

        BuildUpgrades(panel);
        MainButton.Mark(UiKit.Button(LevelScreens.PlayButton, panel, Bottom, new Vector2(0f, 250f), new Vector2(640f, 190f), "PLAY", UiKit.Accent, onPlay));
        UiKit.Label("Hint", panel, Bottom, new Vector2(0f, 120f), new Vector2(1000f, 80f), "drag sideways to steer", 46f, UiKit.Paper);
        return balance;
    }

    /// <summary>A dark badge with a coin and the balance, anchored at a corner.</summary>
    public static Text CoinBadge(Transform parent, Vector2 corner, Vector2 position)
    {
        // Wide enough for a seven-digit balance beside the coin.
        var badge = UiKit.Box("Coin Balance", parent, corner, position, new Vector2(370f, 110f), UiKit.Shade);
        // The badge and its coin are for show only, so neither takes a press meant for something
        // else.
        badge.CatchesPointer = false;
        var coin = UiKit.Box("Coin Icon", badge.Transform, new Vector2(0f, 0.5f), new Vector2(25f, 0f), new Vector2(74f, 74f), UiKit.Gold);
        coin.Sprite = UiSprites.Circle;
        coin.CatchesPointer = false;
        // Right-aligned against the badge's right edge, so a longer balance grows to the left,
        // towards the coin, and the last digit stays in place.
        var text = UiKit.Label("Coins", badge.Transform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(262f, 100f), "0", 62f, UiKit.Gold, TextAlignment.Right);
        text.Bold = true;
        return text;
    }

    /// <summary>
    /// Builds the speed and jump cards and connects them to one UpgradesUI in both directions: the
    /// buttons call its methods, and it receives the objects they are made of.
    /// </summary>
    static void BuildUpgrades(Transform panel)
    {
        var holder = UiKit.Element("Upgrades", panel, Bottom, new Vector2(0f, 470f), new Vector2(1040f, 300f));
        // Added before the cards because their buttons take its methods as click handlers. Its
        // fields can only be filled afterwards, from the tuples the cards return.
        var upgrades = holder.AddComponent<UpgradesUI>();
        // The holder is 1040 wide and a card 370, so centres at -335 and 335 put the outer edges
        // at -520 and 520, flush with the holder, and leave a gap of 300 in the middle.
        var speed = UpgradeCard(holder.Transform, "Speed", -335f, "SPEED", upgrades.BUTTON_UpgradeSpeed, SpeedCoinButton, SpeedVideoButton);
        var jump = UpgradeCard(holder.Transform, "Jump", 335f, "JUMP", upgrades.BUTTON_UpgradeJump, JumpCoinButton, JumpVideoButton);
        (upgrades.speedLevelText, upgrades.speedPriceText, upgrades.speedCoinBuy, upgrades.speedVideoBuy) = speed;
        (upgrades.jumpLevelText, upgrades.jumpPriceText, upgrades.jumpCoinBuy, upgrades.jumpVideoBuy) = jump;
    }

    /// <summary>
    /// Makes one card and returns the four parts that UpgradesUI keeps. The tuple's order must
    /// match both assignments in BuildUpgrades, since two of its parts are Text and two are
    /// SceneObject and a swap would still compile.
    /// </summary>
    static (Text Level, Text Price, SceneObject CoinBuy, SceneObject VideoBuy) UpgradeCard(
        Transform holder, string name, float x, string title, Action onBuy, string coinButton, string videoButton)
    {
        var card = UiKit.Box(name + " Card", holder, new Vector2(0.5f), new Vector2(x, 0f), new Vector2(370f, 300f), UiKit.Shade);
        card.CatchesPointer = false;
        var t = card.Transform;
        UiKit.Label("Title", t, Top, new Vector2(0f, -18f), new Vector2(340f, 70f), title, 54f, UiKit.Paper).Bold = true;
        UiKit.Label("Level Caption", t, Top, new Vector2(-70f, -92f), new Vector2(200f, 70f), "LEVEL", 46f, UiKit.Paper, TextAlignment.Right);
        var level = UiKit.Label("Level", t, Top, new Vector2(120f, -88f), new Vector2(140f, 76f), "1", 62f, UiKit.Gold, TextAlignment.Left);
        level.Bold = true;

        // The caption is empty because the coin icon and the price label, built as children below,
        // take its place.
        var coinBuy = UiKit.Button(coinButton, t, Bottom, new Vector2(0f, 34f), new Vector2(330f, 115f), "", UiKit.Gold, onBuy);
        var coinIcon = UiKit.Box("Coin Icon", coinBuy.Transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(60f, 60f), UiKit.Accent);
        coinIcon.Sprite = UiSprites.Circle;
        // Lets a press on the coin reach the buy button underneath.
        coinIcon.CatchesPointer = false;
        // Centred 30 units right of the button's middle to make room for the coin on the left.
        var price = UiKit.Label("Price", coinBuy.Transform, new Vector2(0.5f), new Vector2(30f, 0f), new Vector2(220f, 105f), "100", 58f, UiKit.Ink);
        price.Bold = true;

        // Has the same place, size and handler as the coin button. The handler gets no argument,
        // so it can't learn from the call which of the two was pressed.
        var videoBuy = UiKit.Button(videoButton, t, Bottom, new Vector2(0f, 34f), new Vector2(330f, 115f), "WATCH AD", UiKit.Go, onBuy);
        return (level, price, coinBuy.SceneObject, videoBuy.SceneObject);
    }
}
