/*
 * Plays the game headless with the Autopilot at the controls and checks how runs end, what is
 * saved and which buttons were pressed. Most tests go through HeadlessRun.Run and read its
 * RunReport; those needing a hand-made level, two levels in a row or the scene order step the
 * world themselves. Others check the report's JSON and the bot's aiming without playing. Game
 * state lives in statics that outlast a world, so Dispose resets them after each test.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

public sealed class AutopilotTests : IDisposable
{
    /// <summary>
    /// 3600 frames, which is a minute of game time at the 1/60 second step used in the loops below.
    /// </summary>
    const int FrameBudget = 60 * 60;

    readonly World world = new();

    public AutopilotTests()
    {
        // Each test gets its own empty store, so the bot meets the game as a new player and the
        // save counts start at zero.
        world.Store = KeyValueStore.InMemory();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        world.Dispose();
    }

    /// <summary>
    /// Gives each level in the catalog its own test case, so a failure names the level and a new
    /// level is covered as soon as the catalog counts it. Level numbers start at 1, hence the
    /// inclusive end.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_wins_every_shipped_level_pressing_what_a_player_presses(int levelNumber)
    {
        // Opened before the run so that errors logged while the level loads are caught too.
        using var log = new LogCapture();
        var report = HeadlessRun.Run(world, levelNumber, FrameBudget, AutopilotGoal.Finish);

        Assert.Equal(RunReport.Win, report.Result);
        Assert.Equal(levelNumber, LevelCatalog.LevelNumberOf(world.Scenes.ActiveBuildIndex));
        Assert.True(report.Coins >= 1000, $"collected only {report.Coins}");
        // The save began empty, so its coins must equal what this one run collected.
        Assert.Equal(report.Coins, SaveDataManager.SaveData.coins);
        Assert.Equal(1, SaveDataManager.SaveData.levelsCompleted);
        Assert.InRange(report.Time, 5f, 60f);
        // A fresh player: the consent question first, then Play opens the how-to-play panel, whose start button starts the run.
        var bot = world.FindObject("Autopilot")!.GetComponent<Autopilot>()!;
        Assert.Equal(["GDPR Confirm", "Play", "TutorialStart"], bot.Clicks.Take(3));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_autopilot_closes_a_hint_that_waits_for_the_player_and_runs_on_to_the_finish()
    {
        // A wall-run hint slows time almost to a halt until its close button is pressed.
        const string level = """
            {
              "start": { "position": [0, 10, 0] },
              "route": [[0, 10, 0], [0, 10, 40]],
              "pieces": [
                { "kind": "rooftop", "position": [0, 10, 20], "size": [12, 10, 50], "props": [] },
                { "kind": "tutorial", "position": [0, 10, 12], "tutorialType": "WallRun" },
                { "kind": "deathZone", "position": [0, 2, 20], "size": [200, 4, 200] },
                { "kind": "finish", "position": [0, 10, 40] }
              ]
            }
            """;
        var data = LevelReader.Parse(level, "hint.json");
        // The hand-made level gets a build index of its own, so it loads through the same scene
        // path as a shipped one.
        world.Scenes.Register(50, "Hint", _ => LevelScene.Build(world, data, "hint.json"));
        GameManager.gameState = GameState.Paused;
        world.Scenes.Load(50);
        var bot = Autopilot.Attach(world);
        // Null means no result yet, which lets the loop tell a run still going from a lost one;
        // the final assertion fails on either.
        bool? won = null;
        float slowest = 1f;
        void OnResults(bool win) => won = win;
        GameEvents.OnResults += OnResults;
        try
        {
            for (int frame = 0; frame < FrameBudget && won is null; frame++)
            {
                world.Step(1f / 60f);
                // The scale recovers once the hint is closed, so the lowest value has to be noted
                // frame by frame.
                slowest = MathF.Min(slowest, world.Clock.TimeScale);
            }
        }
        finally
        {
            GameEvents.OnResults -= OnResults;
        }

        Assert.True(won, $"clicks {string.Join(",", bot.Clicks)}; scale {world.Clock.TimeScale}; at {PlayerController.Instance?.Transform.Position}; state {GameManager.gameState}");
        Assert.Contains("HintClose", bot.Clicks);
        Assert.True(slowest < 0.05f, $"time never slowed for the hint (slowest {slowest})");
        Assert.Equal([(int)TutorialType.WallRun], SaveDataManager.SaveData.tutorialTypesPlayed);
    }

    [Fact]
    public void After_a_win_the_bot_goes_on_to_the_next_level_and_plays_it()
    {
        GameManager.gameState = GameState.Paused;
        LevelLaunch.Start(world, 1);
        var bot = Autopilot.Attach(world);
        // Two levels get two budgets, 7200 frames, but the loop stops as soon as the second win is
        // saved.
        for (int frame = 0; frame < 2 * FrameBudget && SaveDataManager.SaveData.levelsCompleted < 2; frame++)
        {
            world.Step(1f / 60f);
        }

        Assert.Equal(2, SaveDataManager.SaveData.levelsCompleted);
        // Two wins could also come from playing level 1 twice; the active scene rules that out.
        Assert.Equal(LevelCatalog.BuildIndexOf(2), world.Scenes.ActiveBuildIndex);
        Assert.Contains("NextLevel", bot.Clicks);
    }

    [Fact]
    public void Steering_into_the_death_zone_loses_the_run()
    {
        var report = HeadlessRun.Run(world, 1, FrameBudget, AutopilotGoal.DeathZone);

        Assert.Equal(RunReport.Fail, report.Result);
        Assert.True(PlayerController.Instance!.isDead);
        // A loss must leave the player's progress untouched.
        Assert.Equal(0, SaveDataManager.SaveData.levelsCompleted);
        Assert.Same(UIManager.Instance!.failPanel, UIManager.Instance.currentPanel);
    }

    [Fact]
    public void Without_the_autopilot_nobody_presses_play_and_the_run_is_still_running_when_the_frames_run_out()
    {
        // A null goal runs the level without a bot, so the run uses up all 120 frames and its
        // clock stays at 0.
        var report = HeadlessRun.Run(world, 2, 120, goal: null);

        Assert.Equal((2, RunReport.Running, 0, 120, 0f, null), (report.Level, report.Result, report.Coins, report.Frames, report.Time, report.LostBy));
        // With no loser to name, lostBy is left out of the JSON rather than written as null.
        Assert.Equal("""{"level":2,"result":"running","coins":0,"frames":120,"time":0,"moves":{"wallRun":0,"zipline":0,"jumpPad":0,"slide":0,"slowMotion":0,"push":0}}""", report.ToJson());
    }

    [Fact]
    public void The_report_is_one_line_of_json_with_the_level_result_coins_frames_and_time()
    {
        // Time is written with at most three decimals: 21.1833 becomes 21.183, and a whole second
        // is just 1.
        Assert.Equal("""{"level":3,"result":"win","coins":2500,"frames":1278,"time":21.183,"moves":{"wallRun":0,"zipline":0,"jumpPad":0,"slide":0,"slowMotion":0,"push":0}}""",
            new RunReport(3, RunReport.Win, 2500, 1278, 21.1833f).ToJson());
        var tally = new RunTally();
        // Two wall runs and one push must show as 2 and 1, with the moves that were not made still
        // listed as 0.
        tally.Count(RunMove.WallRun);
        tally.Count(RunMove.WallRun);
        tally.Count(RunMove.Push);
        Assert.Equal("""{"level":1,"result":"fail","coins":0,"frames":60,"time":1,"moves":{"wallRun":2,"zipline":0,"jumpPad":0,"slide":0,"slowMotion":0,"push":1},"lostBy":"chaser"}""",
            new RunReport(1, RunReport.Fail, 0, 60, 1f, tally.MovesJson(), RunTally.LostByChaser).ToJson());
    }

    [Fact]
    public void A_chosen_level_is_the_only_level_built_after_the_start_up_scene()
    {
        var loaded = new List<int>();
        // Subscribed before the launch, or the start-up scene's load would be missed.
        world.Scenes.SceneLoaded += scene => loaded.Add(scene.BuildIndex);
        // The last level, whose next level wraps round to the first.
        LevelLaunch.Start(world, LevelCatalog.Count);
        world.RunFrames(3, 1f / 60f);

        Assert.Equal([StartupScene.BuildIndex, LevelCatalog.BuildIndexOf(LevelCatalog.Count)], loaded);
        Assert.NotNull(ScenesHolder.Instance);
        Assert.Equal(LevelCatalog.BuildIndexOf(1), ScenesHolder.Instance.NextLevel());
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0f, 5f)]
    [InlineData(0f, 8f, 5f, 0f, 13f)]
    [InlineData(-2f, 2f, 0f, 0f, 2f)]
    [InlineData(3f, 18f, 5f, 2.12132f, 22.12132f)]
    [InlineData(0f, 28f, 5f, 7.53553f, 27.53553f)]
    [InlineData(10f, 32f, 5f, 13.53553f, 33.53553f)]
    public void The_bot_aims_a_set_distance_along_the_route_past_its_nearest_point(float x, float z, float ahead, float expectedX, float expectedZ)
    {
        // Straight ahead for 20, then a leg turning right: (0, 0) -> (0, 20) -> (10, 30); past the
        // end the aim goes on the way the last leg points.
        var route = new List<Vector3> { new(0f, 5f, 0f), new(0f, 5f, 20f), new(10f, 5f, 30f) };
        // From (3, 18) the nearest route point is (0, 18). Two of the 5 units reach the corner at
        // z 20, and the other 3 go up the diagonal leg, 3 * 0.70711 = 2.12132 on each axis, giving
        // (2.12132, 22.12132). From (10, 32) the nearest point is the route's end, so all 5 units
        // carry on beyond it.
        var aim = Autopilot.PointAhead(route, new Vector3(x, 5f, z), ahead);
        Assert.Equal(expectedX, aim.X, 3);
        Assert.Equal(expectedZ, aim.Z, 3);
    }
}
