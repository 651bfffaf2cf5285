using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// Marks the button that steps back out of its panel (a close cross, "back", "keep it"), so Esc
/// and the pad's East button can press it. A panel without one (the consent question, which
/// must be answered) stays where it is.
/// </summary>
public sealed class BackButton : Component
{
    public static Button Mark(Button button)
    {
        button.SceneObject.AddComponent<BackButton>();
        return button;
    }
}
