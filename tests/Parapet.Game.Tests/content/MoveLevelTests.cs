/*
 * Plays whole level files without a window and judges the runs by their reports. HeadlessRun
 * drives the shared world with an autopilot whose goal decides the ending: Finish should win by
 * using the level's move, DeathZone should lose to the chaser. The assertions then read the
 * report, the player's move tally and the current level, some of it through statics that Dispose
 * has to reset.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

/// <summary>The test level of each move, played from its file by the autopilot as a player would.</summary>
public sealed class MoveLevelTests : IDisposable
{
    /// <summary>
    /// Comes to 3600 frames, the same ceiling for both goals.
    /// </summary>
    const int FrameBudget = 60 * 60;

    readonly World world = new();

    /// <summary>
    /// An in-memory store keeps saved values from passing between test cases or onto the disk.
    /// </summary>
    public MoveLevelTests() => world.Store = KeyValueStore.InMemory();

    /// <summary>
    /// xUnit makes a new instance for each case, so this runs between the level files. The statics
    /// are reset while the world still exists.
    /// </summary>
    public void Dispose()
    {
        GameStatics.Reset();
        world.Dispose();
    }

    static string PathOf(string file) => Path.Combine(AppContext.BaseDirectory, "moves", file);

    [Theory]
    [InlineData("wallrun.json", RunMove.WallRun)]
    [InlineData("zipline.json", RunMove.Zipline)]
    [InlineData("jumppad.json", RunMove.JumpPad)]
    [InlineData("slide.json", RunMove.Slide)]
    [InlineData("slowmotion.json", RunMove.SlowMotion)]
    [InlineData("chaser.json", RunMove.Push)]
    public void The_autopilot_wins_each_move_level_using_its_move(string file, RunMove move)
    {
        using var log = new LogCapture();
        var report = HeadlessRun.RunFile(world, PathOf(file), FrameBudget, AutopilotGoal.Finish);

        Assert.Equal(RunReport.Win, report.Result);
        // Winning is not enough: a level that can be finished without its move would pass the line
        // above and fail here.
        Assert.True(PlayerController.Instance!.tally[move] >= 1, report.ToJson());
        Assert.Contains("\"moves\":{\"wallRun\":", report.ToJson());
        Assert.DoesNotContain("lostBy", report.ToJson());
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("Level ", StringComparison.Ordinal));
        if (move == RunMove.Push)
        {
            // The chaser came out of its ambush after the runner, and the runner got away.
            var chaser = Assert.Single(LevelInfo.Current!.Level!.Moves.Chasers);
            Assert.True(chaser.IsAlive);
            // The vector is the ambush point; more than 3 units away from it counts as having
            // given chase.
            Assert.True(Vector3.Distance(new Vector3(-4.5f, 20f, 52f), chaser.Transform.Position) > 3f, $"the chaser stayed at {chaser.Transform.Position}");
        }
    }

    [Fact]
    public void An_autopilot_that_dawdles_on_the_chaser_level_is_caught_and_the_run_is_lost_to_the_chaser()
    {
        var report = HeadlessRun.RunFile(world, PathOf("chaser.json"), FrameBudget, AutopilotGoal.DeathZone);

        Assert.Equal(RunReport.Fail, report.Result);
        // A fall would be a failed run too, so the cause is checked as well.
        Assert.Equal(RunTally.LostByChaser, report.LostBy);
        Assert.EndsWith(",\"lostBy\":\"chaser\"}", report.ToJson());
    }
}
