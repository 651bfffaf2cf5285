using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// Tells the player, once, in plain words, that progress is not being saved ("Progress can't be
/// saved: the disk is full."). A band across the top of the screen over every other canvas; it
/// stays through scene loads, fades after a few seconds of real time and never takes a click.
/// </summary>
public sealed class SaveFailureNotice : Component, IFrameUpdate
{
    public const float ShowSeconds = 8f;
    public const float FadeSeconds = 1f;
    const int AboveEverything = 10_000;

    /// <summary>The band's centre below the top middle of the canvas, and its size, in canvas units.</summary>
    public static readonly Vector2 BandPosition = new(0f, -330f);
    public static readonly Vector2 BandSize = new(1000f, 200f);

    float shownFor;
    CanvasGroup? group;

    /// <summary>The sentence on screen.</summary>
    public string Message { get; private set; } = "";

    /// <summary>Builds the notice in the current world and shows it at once.</summary>
    public static SaveFailureNotice Show(SaveProblem problem)
    {
        var root = new SceneObject("Save Failure Notice") { SurvivesSceneLoads = true };
        root.AddComponent<Canvas>().SortOrder = AboveEverything;
        root.AddComponent<UIRect>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksInput = false;
        var top = new Vector2(0.5f, 1f);
        // Below the level bar and the coin counter, so the run stays readable.
        var band = UiKit.Box("Band", root.Transform, top, BandPosition, BandSize, UiKit.Danger);
        band.CatchesPointer = false;
        string message = SaveProblems.Describe(problem);
        UiKit.Label("Message", band.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, BandSize - new Vector2(80f, 20f), message, 54f, UiKit.Paper);
        var notice = root.AddComponent<SaveFailureNotice>();
        notice.group = group;
        notice.Message = message;
        return notice;
    }

    public void OnFrame()
    {
        shownFor += Time.UnscaledDeltaTime;
        if (group is not null)
        {
            group.Alpha = Math.Clamp((ShowSeconds + FadeSeconds - shownFor) / FadeSeconds, 0f, 1f);
        }
        if (shownFor >= ShowSeconds + FadeSeconds)
        {
            SceneObject.Destroy();
        }
    }
}
