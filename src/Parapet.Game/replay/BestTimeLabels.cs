using System.Globalization;
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The best time of the level under the main screen's level number, and on the win screen the
/// run's time beside the level's best, with "NEW BEST!" over the title when the run set it.
/// </summary>
public sealed class BestTimeLabels : Component, ICreated, IDestroyed
{
    public const string NewBestText = "NEW BEST!";

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    Text? runTime;
    SceneObject? newBest;
    RunRecorder? recorder;
    readonly Action<Replay, BestRuns.Outcome> onRecorded;

    public BestTimeLabels() => onRecorded = Show;

    /// <summary>Adds the labels to the main screen <paramref name="main"/> and the win screen <paramref name="win"/> of shipped level <paramref name="level"/> (0 for none).</summary>
    public static void Build(World world, Transform main, Transform win, int level)
    {
        string best = level > 0 && BestRuns.BestTime(world.Store.FilePath, level) is float b ? "BEST " + Format(b) : "";
        UiKit.Label("Best Time", main, Top, new Vector2(0f, -480f), new Vector2(900f, 70f), best, 52f, UiKit.Paper);
        var labels = win.SceneObject.AddComponent<BestTimeLabels>();
        labels.runTime = UiKit.Label("Run Time", win, Middle, new Vector2(0f, 300f), new Vector2(1000f, 80f), "", 56f, UiKit.Paper);
        var mark = UiKit.Label("New Best", win, Middle, new Vector2(0f, 570f), new Vector2(900f, 110f), "<b>" + NewBestText + "</b>", 84f, UiKit.Gold);
        labels.newBest = mark.SceneObject;
        labels.newBest.SetActive(false);
    }

    /// <summary>Seconds as "16.95 s", or "1:05.20" from a minute on.</summary>
    public static string Format(float seconds) => seconds < 60f
        ? seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s"
        : string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60f)}:{seconds % 60f:00.00}");

    public void OnCreated()
    {
        recorder = RunRecorder.Of(World);
        if (recorder is not null)
        {
            recorder.Recorded += onRecorded;
        }
    }

    public void OnDestroyed()
    {
        if (recorder is not null)
        {
            recorder.Recorded -= onRecorded;
        }
    }

    void Show(Replay replay, BestRuns.Outcome outcome)
    {
        if (runTime is null || !replay.IsWin)
        {
            return;
        }
        runTime.Content = outcome.Best is float best && !outcome.NewBest
            ? $"TIME {Format(replay.RunTime)}   BEST {Format(best)}"
            : "TIME " + Format(replay.RunTime);
        newBest?.SetActive(outcome.NewBest);
    }
}
