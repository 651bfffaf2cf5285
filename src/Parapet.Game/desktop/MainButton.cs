using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// Marks a panel's way forward (PLAY on the main screen, the result screens' RETRY and NEXT), so
/// the keys start there: Enter then does what a player expects instead of whatever sits first in
/// reading order (the main screen's SETTINGS, or an ad offer on a result screen).
/// </summary>
public sealed class MainButton : Component
{
    public static Button Mark(Button button)
    {
        button.SceneObject.AddComponent<MainButton>();
        return button;
    }
}
