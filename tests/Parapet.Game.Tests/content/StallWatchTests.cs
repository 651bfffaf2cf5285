using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

public sealed class StallWatchTests : IDisposable
{
    readonly World world = new();

    public StallWatchTests() => world.Store = KeyValueStore.InMemory();

    public void Dispose()
    {
        GameManager.gameState = GameState.Paused;
        world.Dispose();
    }

    // A roof with a block across the route: the bot runs into it and runs in place.
    const string Wedged = """
        {
          "start": { "position": [0, 10, 0] },
          "route": [[0, 10, 0], [0, 10, 60]],
          "pieces": [
            { "kind": "rooftop", "position": [0, 10, 30], "size": [30, 10, 70], "parapet": "all", "props": [] },
            { "kind": "box", "position": [0, 13, 14], "size": [30, 6, 1] },
            { "kind": "deathZone", "position": [0, 2, 30], "size": [200, 4, 200] },
            { "kind": "finish", "position": [0, 10, 60] }
          ]
        }
        """;

    RunReport Play(string level, int frames)
    {
        string path = Path.Combine(Path.GetTempPath(), $"stall-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, level);
        try
        {
            return HeadlessRun.RunFile(world, path, frames, AutopilotGoal.Finish);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_runner_that_runs_in_place_against_a_block_loses_the_run_as_a_fall_two_seconds_after_its_last_progress()
    {
        int before = StallWatch.Firings;
        using var log = new LogCapture();
        var report = Play(Wedged, 60 * 30);

        Assert.Equal(RunReport.Fail, report.Result);
        Assert.Equal(RunTally.LostByFall, report.LostBy);
        Assert.Equal(before + 1, StallWatch.Firings);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("made no progress for 2 s"));
        // The fail screen and its revive offer, as for any fall.
        Assert.True(PlayerController.Instance!.isDead);
        Assert.Same(UIManager.Instance!.failPanel, UIManager.Instance.currentPanel);
        // About 13 units at 8-9 units/s, then 2 s against the block: not sooner, not much later.
        Assert.InRange(report.Time, 2.5f, 5f);
    }

    [Fact]
    public void A_run_that_keeps_moving_is_never_ended_and_time_stopped_by_a_hint_does_not_count()
    {
        int before = StallWatch.Firings;
        // The wall-run hint nearly stops time until the bot closes it.
        var report = Play(Wedged.Replace("""{ "kind": "box", "position": [0, 13, 14], "size": [30, 6, 1] },""",
            """{ "kind": "tutorial", "position": [0, 10, 12], "tutorialType": "WallRun" },"""), 60 * 40);

        Assert.Equal(RunReport.Win, report.Result);
        Assert.Equal(before, StallWatch.Firings);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 5f, 5f)]
    [InlineData(3f, 5f, 5f)] // beside the route counts where it is alongside
    [InlineData(10f, 25f, 35f)] // on the third leg
    [InlineData(0f, -4f, 0f)] // behind the start
    [InlineData(10f, 40f, 40f)] // past the end
    public void Progress_is_the_length_of_route_up_to_the_nearest_point(float x, float z, float expected)
    {
        Vector3[] route = [new(0, 10, 0), new(0, 10, 20), new(10, 10, 20), new(10, 10, 30)];

        Assert.Equal(expected, StallWatch.Progress(route, new Vector3(x, 10, z)), 3);
    }
}
