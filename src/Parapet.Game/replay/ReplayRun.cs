using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Plays a replay in a new world from the start it was recorded from: the saved store it had (in
/// memory, so the player's own progress is never touched), its screen size and random seed, its
/// level, then each recorded frame's input and real time, until the run's result. The run is
/// judged by the same recorder that made the file, so a replay reproduces its run exactly when
/// the replayed result line equals the recorded one.
/// </summary>
public sealed class ReplayRun
{
    readonly World world;
    readonly Replay replay;
    readonly InputTapePlayer player;
    readonly RunRecorder judge;

    ReplayRun(World world, Replay replay)
    {
        this.world = world;
        this.replay = replay;
        var store = KeyValueStore.InMemory();
        foreach (var (key, value) in replay.Store)
        {
            store.SetValue(key, value);
        }
        world.Store = store;
        Screen.SetSize(world, replay.ScreenWidth, replay.ScreenHeight, Screen.HasWindow);
        GameManager.gameState = GameState.Paused;
        judge = RunRecorder.BeginPlayback(world, replay);
        player = new InputTapePlayer(replay.Tape);
        InputModel.For(world).Source = player;
        if (replay.LaunchLevel > 0)
        {
            LevelLaunch.Prepare(world, replay.LaunchLevel);
        }
        else
        {
            LevelLaunch.Prepare(world, null);
        }
    }

    /// <summary>Sets up <paramref name="world"/> (new, nothing loaded) to play <paramref name="replay"/>; the caller loads the start-up scene and steps.</summary>
    public static ReplayRun Prepare(World world, Replay replay) => new(world, replay);

    /// <summary>The real seconds of the next recorded frame, or null once the frames (which end at the run's result) are played.</summary>
    public float? NextFrameSeconds => !player.Finished ? replay.Tape.SecondsOf(player.Position) : null;

    /// <summary>What the newest result of the replayed session gave, null while there is none.</summary>
    public RunReport? Report => judge.LastReport;

    public bool Reproduced => Report?.ToJson() == replay.ResultLine;

    /// <summary>Hands the input back to nobody once the recorded frames are played (the window game goes on idle).</summary>
    public void Release() => InputModel.For(world).Source = null;

    /// <summary>Plays <paramref name="replay"/> to its result without a window.</summary>
    public static ReplayRun PlayHeadless(World world, Replay replay)
    {
        var run = Prepare(world, replay);
        world.Scenes.Load(StartupScene.BuildIndex);
        while (run.NextFrameSeconds is float seconds && !world.App.QuitRequested)
        {
            world.Step(seconds);
        }
        return run;
    }

    /// <summary>The sentence said when the replay did not reproduce its recorded result.</summary>
    public string Mismatch => Report is { } report
        ? $"The replay did not reproduce its recorded result: it recorded {replay.ResultLine} and played {report.ToJson()}."
        : $"The replay did not reproduce its recorded result: it recorded {replay.ResultLine}, and its {replay.ResultFrame} frames ended without a result.";
}
