using System.Numerics;
using Parapet.Engine;

/// <summary>
/// The how-to-play card speaks of dragging, as on a phone; a desktop player also learns the keys
/// there, on a line of its own under the card's words, which stay as they are.
/// </summary>
public static class DesktopHowTo
{
    public const string KeysLineName = "Desktop Keys";
    public const string KeysLine = "A/D, the arrow keys or a pad's stick turn too.\nEsc pauses.";

    public static void AddKeysLine(Transform howToPlayPanel) =>
        UiKit.Label(KeysLineName, howToPlayPanel, new Vector2(0.5f), new Vector2(0f, -70f), new Vector2(960f, 130f), KeysLine, 46f, UiKit.Paper);
}
