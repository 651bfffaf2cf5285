/*
 * Builds the two rewarded-video offers and binds each to the component that runs it. SaveMeButton
 * sits on a holder around its ring and button, so hiding the holder hides the whole offer;
 * MultiplyCoinsButton sits on the button itself. LevelScreens calls both builders once the result
 * screens exist.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The reward offers of the result screens: the save-me button with its countdown ring on the
/// fail screen, and the coin multiplier on the win screen, each above the screen's own button.
/// </summary>
public static class ResultRewards
{
    public const string SaveMeButtonName = "SaveMe";
    public const string MultiplyButtonName = "MultiplyCoins";

    public static SaveMeButton BuildSaveMe(Transform failPanel)
    {
        var holder = UiKit.Element(SaveMeButtonName + " Offer", failPanel, new Vector2(0.5f), new Vector2(0f, -190f), new Vector2(380f, 380f));
        var ring = UiKit.Box("Countdown Track", holder.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(380f, 380f), UiKit.Shade);
        ring.Sprite = UiSprites.Ring;
        ring.CatchesPointer = false;
        var fill = UiKit.Box("Countdown", holder.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(380f, 380f), UiKit.Gold);
        fill.Sprite = UiSprites.Ring;
        // SaveMeButton lowers this image's fill amount from 1 to 0 as time passes; after 1 of the
        // default 3 seconds, two thirds of the ring remain over the darker track.
        fill.FillMethod = FillMethod.Radial;
        fill.FillOrigin = FillOrigin.Top;
        fill.CatchesPointer = false;

        // Created before the button, which needs its method as the click handler.
        var saveMe = holder.AddComponent<SaveMeButton>();
        saveMe.fillCircle = fill;
        // At 272 across inside a ring of 380, the button leaves a band of 54 on each side where
        // the countdown shows.
        var button = UiKit.Button(SaveMeButtonName, holder.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(272f, 272f), "", UiKit.Go, saveMe.BUTTON_WatchVideoSaveMe);
        ((Image)button.Target!).Sprite = UiSprites.Circle;
        // Only the button's target image was given the circle sprite, so its shadow wouldn't
        // follow the new shape.
        HideShadow(button);
        UiKit.Label("Caption", button.Transform, new Vector2(0.5f), new Vector2(0f, 28f), new Vector2(272f, 90f), "SAVE ME", 56f, Color.White).Bold = true;
        UiKit.Label("Ad", button.Transform, new Vector2(0.5f), new Vector2(0f, -46f), new Vector2(272f, 60f), "watch an ad", 36f, UiKit.Paper);
        // Left active so the offer hears the first result; it hides itself at once then.
        return saveMe;
    }

    /// <summary>
    /// The label is the one ResultCoinsText holds, so the result screen must be built first. With
    /// null the offer still works, but no total is shown.
    /// </summary>
    public static MultiplyCoinsButton BuildMultiply(Transform winPanel, Text? coinsText)
    {
        // The empty action only fills the parameter: the real handler belongs to a component on
        // this button's object, which must exist first. The listeners are then replaced.
        var button = UiKit.Button(MultiplyButtonName, winPanel, new Vector2(0.5f, 0f), new Vector2(0f, 600f), new Vector2(620f, 170f), "", UiKit.Violet, () => { });
        var multiply = button.SceneObject.AddComponent<MultiplyCoinsButton>();
        multiply.coinsCollectedText = coinsText;
        button.RemoveAllListeners();
        button.AddListener(multiply.BUTTON_WatchVideoMultiplyCoins);
        // The multiplier is read once here, so changing coinMultiplier later doesn't change the
        // caption.
        UiKit.Label("Caption", button.Transform, new Vector2(0.5f), new Vector2(0f, 18f), new Vector2(600f, 90f), "COINS x" + multiply.coinMultiplier, 66f, Color.White).Bold = true;
        UiKit.Label("Ad", button.Transform, new Vector2(0.5f), new Vector2(0f, -46f), new Vector2(600f, 50f), "watch an ad", 36f, UiKit.Paper);
        return multiply;
    }

    static void HideShadow(Button button)
    {
        // Looks at direct children only, and does nothing if none is named "Shadow".
        for (int i = 0; i < button.Transform.ChildCount; i++)
        {
            var child = button.Transform.GetChild(i).SceneObject;
            if (child.Name == "Shadow")
            {
                child.SetActive(false);
            }
        }
    }
}
