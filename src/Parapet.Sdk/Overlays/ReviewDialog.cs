/*
 * Asks for a rating and hands the answer to the callback given to Open: 1 to 5 for a star button,
 * 0 for "Not now". Build wires each button to Finish, which destroys the dialog and calls back
 * once.
 */
using System.Globalization;
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

namespace Parapet.Sdk.Overlays;

/// <summary>The review service's small dialog: five rating buttons and "Not now". Either ends it.</summary>
public sealed class ReviewDialog : Component
{
    public const string ObjectName = "Review Dialog";
    public const string NotNowButtonName = "Review Not Now";

    Action<int>? done;

    public Button? NotNowButton { get; private set; }

    /// <summary>
    /// In rating order, so index 0 is the one-star button and index 4 the five-star one.
    /// </summary>
    public List<Button> StarButtons { get; } = [];

    internal static ReviewDialog Open(World world, Action<int> onDone)
    {
        var root = OverlayKit.Root(world, ObjectName, OverlayKit.SortOrder + 1);
        var dialog = root.AddComponent<ReviewDialog>();
        dialog.done = onDone;
        dialog.Build(root.Transform);
        return dialog;
    }

    void Build(Transform root)
    {
        var middle = new Vector2(0.5f);
        OverlayKit.Blocker(root, new Color(0f, 0f, 0f, 0.45f));
        var card = OverlayKit.Box("Card", root, middle, new Vector2(0f, -200f), new Vector2(860f, 520f), OverlayKit.Card).Transform;
        OverlayKit.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 80f), "Rate this app", 58f, OverlayKit.Ink, bold: true);
        OverlayKit.Label("Question", card, new Vector2(0.5f, 1f), new Vector2(0f, -125f), new Vector2(800f, 70f), "Tap a number of stars", 42f, OverlayKit.Muted);
        for (int i = 1; i <= 5; i++)
        {
            // Each lambda needs its own copy; they would otherwise share i, which is 6 after the
            // loop, and every button would report 6.
            int stars = i;
            // Centres run from -300 to 300 in steps of 150, and a width of 120 leaves gaps of 30.
            var button = OverlayKit.Button($"Review Star {i}", card, middle, new Vector2(-300f + (i - 1) * 150f, 10f), new Vector2(120f, 120f),
                i.ToString(CultureInfo.InvariantCulture), new Color(1f, 0.78f, 0.15f), OverlayKit.Ink, () => Finish(stars));
            StarButtons.Add(button);
        }
        NotNowButton = OverlayKit.Button(NotNowButtonName, card, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(360f, 100f), "NOT NOW",
            new Color(0.85f, 0.86f, 0.88f), OverlayKit.Ink, () => Finish(0));
    }

    void Finish(int stars)
    {
        if (done is not { } callback)
        {
            return;
        }
        // Cleared before anything else, so a second tap or a call from inside the callback finds
        // null and returns. The callback runs last, after the dialog's destruction has been
        // requested.
        done = null;
        SceneObject.Destroy();
        callback(stars);
    }
}
