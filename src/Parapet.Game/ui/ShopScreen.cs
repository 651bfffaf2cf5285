using System.Numerics;
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The skins shop's panel: a sheet over the lower part of the screen (the runner stays in view
/// above it) with the balance, the page of six skin buttons between the page arrows, the buy
/// button with its price and a close button. Opening it hides the main screen and swings the
/// camera round to the runner; closing it brings both back.
/// </summary>
public static class ShopScreen
{
    public const string PanelName = "Shop Panel";
    public const string BuyButton = "Buy Skin";
    public const string CloseButton = "Shop Close";
    public const string NextPageButton = "Next Page";
    public const string PrevPageButton = "Prev Page";
    public const string SkinButtonName = "Skin Button";

    static readonly Vector2 SlotSize = new(270f, 230f);
    static readonly Vector2 SlotSpacing = new(300f, 250f);

    static Template? skinButton;

    /// <summary>The skin button every page is built from.</summary>
    public static Template SkinButton => skinButton ??= new Template(SkinButtonName, BuildSkinButton);

    /// <summary>Builds the shop's panel and its <see cref="SkinsUI"/> (on <paramref name="logicHost"/>, which stays active); returns the panel's fader and its coin label.</summary>
    public static (CanvasGroupExtensions Panel, Text Balance) Build(Transform root, SceneObject logicHost, CanvasGroup mainPanel)
    {
        var group = UiKit.Panel(PanelName, root, visible: false, active: false);
        var panel = group.Transform;
        var fader = group.SceneObject.AddComponent<CanvasGroupExtensions>();
        var sheet = UiKit.Box("Sheet", panel, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1080f, 840f), UiKit.Ink.WithAlpha(0.92f));
        var s = sheet.Transform;
        UiKit.Label("Title", s, new Vector2(0f, 1f), new Vector2(50f, -25f), new Vector2(500f, 100f), "<b>SKINS</b>", 80f, UiKit.Paper, TextAlignment.Left);
        var balance = MainScreen.CoinBadge(s, new Vector2(1f, 1f), new Vector2(-180f, -25f));

        var shop = logicHost.AddComponent<SkinsUI>();
        shop.skins = SkinCatalog.Skins;
        shop.skinButtonTemplate = SkinButton;
        BackButton.Mark(UiKit.Button(CloseButton, s, new Vector2(1f, 1f), new Vector2(-40f, -25f), new Vector2(120f, 110f), "X", UiKit.Danger, () =>
        {
            fader.ToggleCanvasGroup(false);
            mainPanel.ToggleCanvasFade(true, CanvasGroupExtensions.FadeSeconds);
            shop.BUTTON_CloseSkins();
        }));

        var area = UiKit.Element("Page Area", s, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1080f, 500f));
        var holder = UiKit.Element("Skin Buttons", area.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(SlotSpacing.X * 2f + SlotSize.X, 500f));
        shop.skinButtonsHolder = holder.GetComponent<UIRect>();
        shop.prevPageButton = PageButton(s, PrevPageButton, "<", -1f, shop.BUTTON_PrevPage);
        shop.nextPageButton = PageButton(s, NextPageButton, ">", 1f, shop.BUTTON_NextPage);

        var buy = UiKit.Button(BuyButton, s, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(700f, 150f), "", UiKit.Go, shop.BUTTON_Buy);
        UiKit.Label("Caption", buy.Transform, new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(680f, 70f), "UNLOCK RANDOM", 56f, Color.White).Bold = true;
        var coin = UiKit.Box("Coin Icon", buy.Transform, new Vector2(0.5f), new Vector2(-60f, -38f), new Vector2(50f, 50f), UiKit.Gold);
        coin.Sprite = UiSprites.Circle;
        coin.CatchesPointer = false;
        var cost = UiKit.Label("Cost", buy.Transform, new Vector2(0.5f), new Vector2(60f, -38f), new Vector2(150f, 64f), "100", 52f, UiKit.Gold, TextAlignment.Left);
        cost.Bold = true;
        shop.buyCostText = cost;
        shop.buyButton = buy;
        return (fader, balance);
    }

    /// <summary>Puts the <paramref name="slot"/>-th button of a page in its place on the three-by-two grid.</summary>
    public static void PlaceInGrid(SceneObject button, int slot)
    {
        int column = slot % 3, row = slot / 3;
        button.GetComponent<UIRect>()?.Place(new Vector2(0.5f), new Vector2((column - 1) * SlotSpacing.X, (0.5f - row) * SlotSpacing.Y), SlotSize);
    }

    static Button PageButton(Transform sheet, string name, string caption, float side, Action onClick)
    {
        // Drawn at twice its size: the shop shows it at half scale and pulses it from there.
        var button = UiKit.Button(name, sheet, new Vector2(side < 0f ? 0f : 1f, 1f), new Vector2(side * -8f, -330f), new Vector2(120f, 280f), caption, UiKit.Accent, onClick);
        var pulse = button.SceneObject.AddComponent<ScaleAnimationLoop>();
        pulse.scaleLimits = new MinMaxFloat(0.5f, 0.62f);
        pulse.speed = 2f;
        pulse.Enabled = false;
        return button;
    }

    static void BuildSkinButton(SceneObject root)
    {
        root.AddComponent<UIRect>().Place(new Vector2(0.5f), Vector2.Zero, SlotSize);
        var frame = root.AddComponent<Image>();
        frame.Color = UiKit.Steel;
        var attributes = root.AddComponent<SkinButtonAttributes>();
        var button = root.AddComponent<Button>();
        button.Target = frame;
        button.AddListener(attributes.BUTTON_Select);
        root.AddComponent<ButtonFeedback>();

        var well = UiKit.Box("Well", root.Transform, new Vector2(0.5f), Vector2.Zero, SlotSize - new Vector2(16f, 16f), new Color(0.62f, 0.72f, 0.82f));
        well.CatchesPointer = false;
        var icon = UiKit.Box("Icon", root.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(220f, 220f), Color.White);
        icon.CatchesPointer = false;
        var lockObject = UiKit.Box("Lock", root.Transform, new Vector2(0.5f), new Vector2(0f, -10f), new Vector2(90f, 80f), UiKit.Steel);
        lockObject.CatchesPointer = false;
        var shackle = UiKit.Box("Shackle", lockObject.Transform, new Vector2(0.5f, 1f), new Vector2(0f, 44f), new Vector2(56f, 50f), UiKit.Steel);
        shackle.Sprite = UiSprites.Ring;
        shackle.CatchesPointer = false;
        UiKit.Label("Question", lockObject.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(90f, 80f), "?", 56f, UiKit.Paper).Bold = true;
        var glow = UiKit.Box("Glow", root.Transform, new Vector2(0.5f), Vector2.Zero, SlotSize, new Color(1f, 1f, 1f, 0f));
        glow.CatchesPointer = false;

        attributes.icon = icon;
        attributes.lockObject = lockObject.SceneObject;
        attributes.glowSelection = glow;
        attributes.frame = frame;
    }
}
