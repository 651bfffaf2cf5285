using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// Esc and the pad's East button outside a run: they close the top panel one at a time (the
/// settings, the further settings and their questions, the skins shop, a rate-us or review
/// prompt, an ad that can be closed), never the consent question. On the bare main screen they
/// ask whether to quit, as a desktop game's main menu does; Esc again keeps playing. During a
/// run the pause menu has these keys.
/// </summary>
public sealed class MenuBack : Component, IFrameUpdate
{
    public const string QuestionAsked = "Asked whether to quit.";

    /// <summary>The question asked on the main screen; null leaves Esc there doing nothing.</summary>
    public CanvasGroupExtensions? quitQuestion;

    /// <summary>The level's main screen.</summary>
    public CanvasGroup? mainScreen;

    public void OnFrame()
    {
        if (!MenuKeys.Back() || GameManager.gameState == GameState.Running || PauseMenu.Instance is { IsOpen: true })
        {
            return;
        }
        if (MenuFocus.Instance is not { } focus || focus.PressBack())
        {
            return;
        }
        if (quitQuestion is not null && mainScreen is not null && ReferenceEquals(focus.Scope, mainScreen.SceneObject))
        {
            quitQuestion.ToggleCanvasGroup(true);
            focus.FocusFirstIn(quitQuestion.Transform);
            Log.Info(QuestionAsked);
        }
    }
}
