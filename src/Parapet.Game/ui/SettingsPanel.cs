/*
 * Builds the settings panel hidden and inactive, and returns the fader that callers use to open
 * it. Each control is a plain button joined to a small component that holds its behaviour, so this
 * class only does layout and wiring. LevelScreens builds the further settings afterwards and then
 * calls AddMoreButton to link them from the finished card.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The settings panel over the main screen: the sound and vibration switches, the privacy and
/// restore-purchases buttons, the studio's social links and a close button. It fades in and out
/// through its <see cref="CanvasGroupExtensions"/>.
/// </summary>
public static class SettingsPanel
{
    public const string PanelName = "Settings Panel";
    public const string CloseButton = "Settings Close";
    public const string SoundsButton = "Sounds";
    public const string VibrationsButton = "Vibrations";
    public const string PrivacyButton = "Privacy";
    public const string RestoreButton = "Restore Purchases";
    public const string TikTokButton = "TikTok";
    public const string InstagramButton = "Instagram";

    public static CanvasGroupExtensions Build(Transform root)
    {
        var group = UiKit.Panel(PanelName, root, visible: false, active: false);
        var panel = group.Transform;
        // The close button captures this fader, and Build returns it, so opening and closing go
        // through the same object.
        var fader = group.SceneObject.AddComponent<CanvasGroupExtensions>();
        var dim = UiKit.Backdrop(panel, new Color(0f, 0f, 0f, 0.6f));
        // The dimmed screen around the card takes the clicks, so nothing behind the panel reacts.
        dim.CatchesPointer = true;

        // AddMoreButton finds this object by the name "Card", so the two strings must stay equal.
        var card = UiKit.Box("Card", panel, new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(900f, 1240f), UiKit.Ink);
        var c = card.Transform;
        UiKit.Label("Title", c, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(800f, 120f), "<b>SETTINGS</b>", 90f, UiKit.Paper);
        BackButton.Mark(UiKit.Button(CloseButton, c, new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 120f), "X", UiKit.Danger, () => fader.ToggleCanvasGroup(false)));

        // Row offsets count down from the card's top. The switches are 120 high and 180 apart,
        // which leaves 60 between them.
        var sounds = Switch(c, SoundsButton, "SOUNDS", -260f, out var soundsOn);
        var soundsToggle = sounds.SceneObject.AddComponent<SoundsToggle>();
        soundsToggle.soundsOn = soundsOn;
        // Switch returns a button without listeners, so this is the one action a press runs. The
        // toggle also needs the "on" look, which is why its field is set as well.
        sounds.AddListener(soundsToggle.BUTTON_ToggleSounds);

        var vibrations = Switch(c, VibrationsButton, "VIBRATION", -440f, out var vibrationsOn);
        var vibrationsToggle = vibrations.SceneObject.AddComponent<VibrationsToggle>();
        vibrationsToggle.vibrationsOn = vibrationsOn;
        vibrations.AddListener(vibrationsToggle.BUTTON_ToggleVibration);

        // Created ahead of the two social buttons, which take its methods as handlers.
        var links = card.SceneObject.AddComponent<SocialMediaLinks>();
        var privacy = UiKit.Button(PrivacyButton, c, new Vector2(0.5f, 1f), new Vector2(0f, -620f), new Vector2(700f, 130f), "PRIVACY POLICY", UiKit.Steel, () => { });
        // Bind clears the button's listeners before adding its own, so the empty action passed
        // above is dropped.
        privacy.SceneObject.AddComponent<PrivacyPolicy_Link>().Bind(privacy);
        // Placed on the card, not on the button it refers to, so the manager stays active even if
        // that button is switched off.
        card.SceneObject.AddComponent<GDPRButtonManager>().gdprButton = privacy.SceneObject;
        var restore = UiKit.Button(RestoreButton, c, new Vector2(0.5f, 1f), new Vector2(0f, -790f), new Vector2(700f, 130f), "RESTORE PURCHASES", UiKit.Steel, () => { });
        // Clears the empty action; RestorePurchasesButton then adds its own listener on its first
        // run. It finds the Button on its own object, so it has to be added to this one.
        restore.RemoveAllListeners();
        restore.SceneObject.AddComponent<RestorePurchasesButton>();

        UiKit.Label("Follow", c, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(800f, 70f), "FOLLOW US", 48f, UiKit.Paper);
        // Factors above 1 lighten the ink colour, blue slightly more than red and green, to set
        // the button off from the card, which is plain ink.
        UiKit.Button(TikTokButton, c, new Vector2(0.5f, 0f), new Vector2(-180f, 70f), new Vector2(330f, 130f), "TIKTOK", UiKit.Ink * new Color(2.2f, 2.2f, 2.6f), links.OpenTikTok);
        UiKit.Button(InstagramButton, c, new Vector2(0.5f, 0f), new Vector2(180f, 70f), new Vector2(330f, 130f), "INSTAGRAM", UiKit.Violet, links.OpenInstagram);
        return fader;
    }

    /// <summary>A button in the card's top corner, across from the close button, that opens further settings.</summary>
    public static void AddMoreButton(CanvasGroupExtensions panel, Action open)
    {
        // If no child named "Card" is found, no button is added and no error is raised.
        var card = panel.Transform.Find("Card");
        if (card is not null)
        {
            // The button takes the top left corner at the same height as the close button, which
            // has the top right.
            UiKit.Button(DesktopSettingsPanel.OpenButton, card, new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(200f, 120f), "MORE", UiKit.Accent, open);
        }
    }

    /// <summary>A row with a caption and an on/off switch; the switch's "on" look is the returned object.</summary>
    static Button Switch(Transform card, string name, string caption, float y, out SceneObject onLook)
    {
        // Caption and button share one y but hang from opposite sides of the card, 80 units in
        // from each edge.
        UiKit.Label(name + " Caption", card, new Vector2(0f, 1f), new Vector2(80f, y), new Vector2(450f, 120f), caption, 62f, UiKit.Paper, TextAlignment.Left).Bold = true;
        // The button itself carries the "OFF" look. Its real listener is added by the caller,
        // because the toggle component has to be placed on this button first.
        var button = UiKit.Button(name, card, new Vector2(1f, 1f), new Vector2(-80f, y), new Vector2(260f, 120f), "OFF", UiKit.Steel, () => { });
        button.RemoveAllListeners();
        // Exactly as large as the button, so it covers "OFF" while active and uncovers it when
        // hidden. Changing one size means changing the other.
        var on = UiKit.Box("On", button.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(260f, 120f), UiKit.Go);
        // Presses pass through to the button below; otherwise a switch that is on could not be
        // turned off.
        on.CatchesPointer = false;
        UiKit.Label("Caption", on.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(260f, 120f), "ON", 54f, Color.White).Bold = true;
        onLook = on.SceneObject;
        return button;
    }
}
