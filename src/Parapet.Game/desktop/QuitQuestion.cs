using System.Numerics;
using Parapet.Engine;

/// <summary>
/// "Quit Parapet?" over the main screen, for a player who pressed Esc there: keep playing (the
/// focused answer, and what Esc gives again) or quit the way closing the window does.
/// </summary>
public static class QuitQuestion
{
    public const string PanelName = "Quit Question";
    public const string StayButton = "Quit Question Stay";
    public const string QuitButton = "Quit Question Quit";

    public static CanvasGroupExtensions Build(Transform root)
    {
        var group = UiKit.Panel(PanelName, root, visible: false, active: false);
        var fader = group.SceneObject.AddComponent<CanvasGroupExtensions>();
        UiKit.Backdrop(group.Transform, new Color(0f, 0f, 0f, 0.7f)).CatchesPointer = true;
        var card = UiKit.Box("Card", group.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 560f), UiKit.Ink).Transform;
        UiKit.Label("Question", card, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(820f, 240f),
            "<b>QUIT PARAPET?</b>\nYour progress is saved.", 64f, UiKit.Paper);
        BackButton.Mark(UiKit.Button(StayButton, card, new Vector2(0.5f, 0f), new Vector2(-210f, 60f), new Vector2(380f, 140f), "KEEP PLAYING", UiKit.Go,
            () => fader.ToggleCanvasGroup(false)));
        UiKit.Button(QuitButton, card, new Vector2(0.5f, 0f), new Vector2(210f, 60f), new Vector2(380f, 140f), "QUIT", UiKit.Danger,
            () => fader.World.App.RequestQuit());
        return fader;
    }
}
