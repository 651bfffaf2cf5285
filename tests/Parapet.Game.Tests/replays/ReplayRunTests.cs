using Parapet.Engine;

namespace Parapet.Game.Tests.Replays;

/// <summary>Runs recorded as their input and replayed in a new world give the same result line, frame for frame.</summary>
public sealed class ReplayRunTests : IDisposable
{
    const int FrameBudget = 60 * 60;

    public void Dispose() => GameStatics.Reset();

    /// <summary>Plays the replay (through its file bytes, as a file from disk would be) in a world of its own.</summary>
    static ReplayRun PlayBack(Replay recorded)
    {
        var replay = Replay.TryDecode(recorded.Encode(), out string problem);
        Assert.True(replay is not null, problem);
        GameStatics.Reset();
        using var world = new World();
        try
        {
            return ReplayRun.PlayHeadless(world, replay);
        }
        finally
        {
            GameStatics.Reset();
        }
    }

    [Theory]
    [InlineData(1, AutopilotGoal.Finish)]
    [InlineData(2, AutopilotGoal.Finish)]
    [InlineData(3, AutopilotGoal.Finish)]
    [InlineData(2, AutopilotGoal.DeathZone)]
    public void An_autopilot_run_replays_headless_to_the_identical_result_line(int level, AutopilotGoal goal)
    {
        Replay recorded;
        string line;
        using (var world = new World { Store = KeyValueStore.InMemory() })
        {
            line = HeadlessRun.Run(world, level, FrameBudget, goal).ToJson();
            recorded = RunRecorder.Of(world)!.LastReplay!;
        }

        var replayed = PlayBack(recorded);

        Assert.Equal(line, recorded.ResultLine);
        Assert.Equal(line, replayed.Report?.ToJson());
        Assert.True(replayed.Reproduced);
    }

    [Fact]
    public void A_run_recorded_at_uneven_frame_times_replays_to_its_result_and_a_changed_input_is_caught()
    {
        // Frames of 1/60, 1/45, 1/90, 1/30 and now and then a hitch of a fifth of a second.
        float[] pattern = [1f / 60f, 1f / 45f, 1f / 90f, 1f / 30f, 1f / 60f, 1f / 5f, 1f / 90f];
        Replay recorded;
        using (var world = new World { Store = KeyValueStore.InMemory() })
        {
            GameManager.gameState = GameState.Paused;
            var recorder = RunRecorder.Begin(world, 3, randomSeed: 12345);
            LevelLaunch.Start(world, 3);
            Autopilot.Attach(world, AutopilotGoal.Finish);
            for (int frame = 0; frame < FrameBudget && recorder.LastReport is null; frame++)
            {
                world.Step(pattern[frame % pattern.Length]);
            }
            recorded = recorder.LastReplay!;
        }
        Assert.Contains("\"result\":\"win\"", recorded.ResultLine);
        Assert.Equal(pattern[5], recorded.Tape.SecondsOf(5));

        var replayed = PlayBack(recorded);
        Assert.Equal(recorded.ResultLine, replayed.Report?.ToJson());

        // The same frames at a steady 1/60 s are another run, and the replay says so.
        var steady = new InputTape();
        var frameState = new InputFrame();
        for (int i = 0; i < recorded.Tape.Count; i++)
        {
            recorded.Tape.Play(i, frameState);
            steady.Add(frameState, 1f / 60f);
        }
        var changed = PlayBack(new Replay
        {
            LaunchLevel = recorded.LaunchLevel,
            Seed = recorded.Seed,
            ScreenWidth = recorded.ScreenWidth,
            ScreenHeight = recorded.ScreenHeight,
            ResultFrame = recorded.ResultFrame,
            RunTime = recorded.RunTime,
            ResultLine = recorded.ResultLine,
            Store = recorded.Store,
            Path = recorded.Path,
            Tape = steady,
        });
        Assert.False(changed.Reproduced);
        Assert.StartsWith("The replay did not reproduce its recorded result", changed.Mismatch);
    }

    [Fact]
    public void A_replay_starts_from_the_saved_progress_it_was_recorded_on()
    {
        Replay recorded;
        using (var world = new World { Store = KeyValueStore.InMemory() })
        {
            HeadlessRun.Run(world, 2, FrameBudget, AutopilotGoal.Finish, playOn: true);
            // Played on into level 3 with the coins and levels of the first win, through the result screen's buttons.
            recorded = RunRecorder.Of(world)!.LastReplay!;
        }
        Assert.True(recorded.ResultFrame > 600);

        var replayed = PlayBack(recorded);
        Assert.Equal(recorded.ResultLine, replayed.Report?.ToJson());
    }
}
