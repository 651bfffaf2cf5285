/*
 * Builds two pop-ups in code, each as a template whose build method fills a root object with a
 * canvas, a click blocker and a card. Register puts both templates into a world's resources;
 * ServiceAssets calls it before it parses the settings that are given those same resources. The
 * consent pop-up leaves its behaviour to a GDPRPanel on its root, while the rate-us one only needs
 * to destroy itself. ServicePrompts later finds the open pop-ups' buttons by the names declared
 * here.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The templates of the service pop-ups in the game's look: the consent panel and the studio's
/// rate-us pop-up. They are registered under the names the service settings give them.
/// </summary>
internal static class ServicePanels
{
    public const string GDPRPopupName = "GDPR Popup";
    /// <summary>
    /// Serves as template name and resource key, and ServicePrompts compares the names of surviving
    /// scene roots with it to detect an open pop-up.
    /// </summary>
    public const string RateUsPopupName = "Rate Us Popup";
    /// <summary>
    /// ServicePrompts searches the panel's buttons for this name to find the one that answers the
    /// question.
    /// </summary>
    public const string ConfirmButton = "GDPR Confirm";
    public const string ToggleButton = "GDPR Toggle";
    public const string PrivacyButton = "GDPR Privacy Policy";
    public const string RateUsCloseButton = "Rate Us Close";

    /// <summary>Above the game's screens, below the SDKs' own screens.</summary>
    public const int SortOrder = 500;

    /// <summary>Seconds the consent panel waits after start before it shows on a device that has not answered.</summary>
    public const float ConsentTimeout = 3f;

    static readonly Vector2 Middle = new(0.5f);
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so offsets from Top are negative to
    /// go down into the card (the consent title sits at -90), and offsets from the bottom edge are
    /// positive.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);

    public static readonly Template GDPRPopup = new(GDPRPopupName, BuildConsent);
    public static readonly Template RateUsPopup = new(RateUsPopupName, BuildRateUs);

    public static void Register(World world)
    {
        world.Resources.Register(GDPRPopupName, GDPRPopup);
        world.Resources.Register(RateUsPopupName, RateUsPopup);
    }

    static void CanvasOn(SceneObject root)
    {
        root.AddComponent<UIRect>().Stretch();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
    }

    /// <summary>Shades the game and takes every click that misses the card's buttons.</summary>
    static void Blocker(Transform parent)
    {
        var blocker = UiKit.Stretched("Blocker", parent);
        blocker.GetComponent<UIRect>()!.FillsScreen = true;
        var image = blocker.AddComponent<Image>();
        image.Color = UiKit.Shade;
    }

    static void BuildConsent(SceneObject root)
    {
        CanvasOn(root);
        // Added before the buttons because their listeners bind to this component's methods.
        var gdpr = root.AddComponent<GDPRPanel>();
        // The visible part hangs under a child of its own, so hiding it leaves the root and its
        // GDPRPanel active.
        var popup = UiKit.Stretched("Popup", root.Transform);
        Blocker(popup.Transform);
        var card = UiKit.Box("Card", popup.Transform, Middle, Vector2.Zero, new Vector2(960f, 1240f), UiKit.Paper).Transform;
        card.SceneObject.GetComponent<Image>()!.CatchesPointer = true;
        UiKit.Box("Band", card, Top, Vector2.Zero, new Vector2(960f, 24f), UiKit.Accent).CatchesPointer = false;
        UiKit.Label("Title", card, Top, new Vector2(0f, -90f), new Vector2(880f, 120f), "<b>YOUR DATA, YOUR CALL</b>", 74f, UiKit.Ink);
        UiKit.Label("Body", card, Top, new Vector2(0f, -310f), new Vector2(860f, 250f),
            "Parapet is free because of ads. Our ad partners may use data from this device to pick ads for you and to measure them. You choose whether it is shared with advertisers; you can change this later in the settings.",
            44f, UiKit.Ink);

        var toggle = UiKit.Element(ToggleButton, card, Middle, new Vector2(0f, -80f), new Vector2(860f, 150f));
        var toggleBack = toggle.AddComponent<Image>();
        toggleBack.Color = new Color(0.93f, 0.91f, 0.86f);
        toggle.AddComponent<Button>().AddListener(gdpr.BUTTON_Toggle);
        // Box and tick ignore the pointer so that a click on them goes to the toggle row behind.
        // The 70-unit tick centred in the 100-unit box leaves a 15-unit rim.
        var box = UiKit.Box("Box", toggle.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(100f, 100f), UiKit.Ink);
        box.CatchesPointer = false;
        var check = UiKit.Box("Check", box.Transform, Middle, Vector2.Zero, new Vector2(70f, 70f), UiKit.Go);
        check.CatchesPointer = false;
        UiKit.Label("Caption", toggle.Transform, new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(660f, 120f),
            "Share my data with advertisers", 46f, UiKit.Ink, TextAlignment.Left).Bold = true;

        var link = UiKit.Element(PrivacyButton, card, Middle, new Vector2(0f, -250f), new Vector2(620f, 90f));
        link.AddComponent<Button>().AddListener(gdpr.BUTTON_OpenPrivacyPolicy);
        UiKit.Label("Caption", link.Transform, Middle, Vector2.Zero, new Vector2(620f, 90f), "Read our privacy policy", 44f, UiKit.Accent);
        UiKit.Box("Underline", link.Transform, Middle, new Vector2(0f, -30f), new Vector2(440f, 4f), UiKit.Accent).CatchesPointer = false;

        // The panel handles the answer first, and only then does the pop-up, blocker included,
        // disappear; the root is kept.
        UiKit.Button(ConfirmButton, card, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(620f, 180f), "CONFIRM", UiKit.Go, () =>
        {
            gdpr.BUTTON_Confirm();
            popup.SetActive(false);
        });
        // Comes last because it hands the panel the finished pop-up and the tick object, which
        // exist only by now.
        gdpr.Author(popup, check.SceneObject, ConsentTimeout);
    }

    static void BuildRateUs(SceneObject root)
    {
        CanvasOn(root);
        Blocker(root.Transform);
        var card = UiKit.Box("Card", root.Transform, Top, new Vector2(0f, -240f), new Vector2(940f, 700f), UiKit.Paper).Transform;
        UiKit.Box("Band", card, Top, Vector2.Zero, new Vector2(940f, 24f), UiKit.Gold).CatchesPointer = false;
        UiKit.Label("Title", card, Top, new Vector2(0f, -100f), new Vector2(880f, 120f), "<b>ENJOYING PARAPET?</b>", 78f, UiKit.Ink);
        UiKit.Label("Body", card, Top, new Vector2(0f, -250f), new Vector2(860f, 150f),
            "A quick rating helps us build more rooftops. Thanks for running with us!", 46f, UiKit.Ink);
        // Closing destroys the root, which takes the blocker and card with it, so whoever spawned
        // the pop-up has nothing to clean up. The next showing needs a new copy of the template.
        BackButton.Mark(UiKit.Button(RateUsCloseButton, card, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(440f, 140f), "CLOSE", UiKit.Accent,
            root.Destroy));
    }
}
