using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// Marks a button that shows during a run and waits for the player (the wall-run hint's "GOT IT",
/// which holds time nearly still until it is pressed). The menus leave the keys to the runner
/// during a run; Space, Enter and the pad's lower button still press such a button while it shows.
/// </summary>
public sealed class RunPromptButton : Component, IEnabled, IDisabled
{
    /// <summary>The marked button showing now, if any.</summary>
    public static Button? Showing { get; private set; }

    public static Button Mark(Button button)
    {
        button.SceneObject.AddComponent<RunPromptButton>();
        return button;
    }

    public void OnEnabled() => Showing = GetComponent<Button>();

    public void OnDisabled()
    {
        if (Showing is { } shown && ReferenceEquals(shown.SceneObject, SceneObject))
        {
            Showing = null;
        }
    }
}
