using System.Globalization;
using Parapet.Engine;

/// <summary>The outcome of a headless run, as the one-line JSON the command line prints.</summary>
/// <remarks>
/// <see cref="Moves"/> is the tally's JSON object of move counts (all zero when not given); <see cref="LostBy"/> says what lost a
/// lost run ("fall" or "chaser") and is left out of the line otherwise. A level played from a file
/// has level 0.
/// </remarks>
public readonly record struct RunReport(int Level, string Result, int Coins, int Frames, float Time, string? Moves = null, string? LostBy = null)
{
    public const string Win = "win";
    public const string Fail = "fail";
    public const string Running = "running";

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"level\":{Level},\"result\":\"{Result}\",\"coins\":{Coins},\"frames\":{Frames},\"time\":{Time:0.###},\"moves\":{Moves ?? RunTally.NoMovesJson}")
        + (LostBy is null ? "}" : $",\"lostBy\":\"{LostBy}\"}}");
}

/// <summary>
/// Plays one level without a window: start-up scene, the chosen level, optionally the autopilot,
/// frames of 1/60 s until the run has a result or the frame budget is spent; with the autopilot it
/// can play on (rewards, shop, next levels) for the whole budget; the report is still the first run's.
/// </summary>
public static class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;
    public const int RandomSeed = 1;

    /// <summary>
    /// Runs level <paramref name="levelNumber"/> for at most <paramref name="maxFrames"/> frames.
    /// The report's time is the game time from the start of the run (Play) to its result, or to
    /// the last frame while it is still running; its frames are the frames stepped.
    /// </summary>
    /// <remarks>With <paramref name="hand"/> the bot steers as that hand does (<see cref="SloppyHand"/>, <see cref="WanderingHand"/>).</remarks>
    public static RunReport Run(World world, int levelNumber, int maxFrames, AutopilotGoal? goal, bool playOn = false, ISteeringHand? hand = null) =>
        Run(world, levelNumber, maxFrames, goal, playOn, hand, () => LevelLaunch.Start(world, levelNumber));

    /// <summary>Runs the level file <paramref name="path"/> like <see cref="Run(World, int, int, AutopilotGoal?, bool, ISteeringHand?)"/>; its report has level 0.</summary>
    public static RunReport RunFile(World world, string path, int maxFrames, AutopilotGoal? goal, bool playOn = false, ISteeringHand? hand = null, CheckedLevel? checkedFirst = null) =>
        Run(world, 0, maxFrames, goal, playOn, hand, () => LevelLaunch.StartFile(world, path, checkedFirst));

    static RunReport Run(World world, int levelNumber, int maxFrames, AutopilotGoal? goal, bool playOn, ISteeringHand? hand, Action launch)
    {
        GameManager.gameState = GameState.Paused;
        // The same level and frames give the same run: random picks (animations, sounds) start from one seed.
        Rng.Shared.Reseed(RandomSeed);
        if (levelNumber > 0)
        {
            // Every shipped level's run is kept as a replay (in the data folder when there is one).
            RunRecorder.Begin(world, levelNumber, RandomSeed);
        }
        string result = RunReport.Running;
        float startedAt = float.NaN, endedAt = float.NaN;
        int coins = 0, framesToResult = 0, frames = 0;
        RunTally? firstTally = null;
        void OnStart()
        {
            if (float.IsNaN(startedAt))
            {
                startedAt = Time.GameTime;
            }
        }
        void OnResults(bool win)
        {
            if (result != RunReport.Running)
            {
                return;
            }
            result = win ? RunReport.Win : RunReport.Fail;
            endedAt = Time.GameTime;
            coins = SaveDataManager.SaveData.coinsCollectedInLevel;
            framesToResult = frames + 1;
            firstTally = PlayerController.Instance?.tally;
        }
        GameEvents.OnStart += OnStart;
        GameEvents.OnResults += OnResults;
        try
        {
            launch();
            if (goal is AutopilotGoal g)
            {
                var bot = Autopilot.Attach(world, g);
                bot.Hand = hand;
            }
            // Playing on, the bot goes through the rewards, the shop and the next levels for the whole budget.
            playOn &= goal is not null;
            while (frames < maxFrames && (result == RunReport.Running || playOn) && !world.App.QuitRequested)
            {
                world.Step(FrameSeconds);
                frames++;
            }
            if (result == RunReport.Running)
            {
                coins = SaveDataManager.SaveData.coinsCollectedInLevel;
                framesToResult = frames;
            }
            float end = float.IsNaN(endedAt) ? Time.GameTime : endedAt;
            float time = float.IsNaN(startedAt) ? 0f : end - startedAt;
            // The first run's tally, also when the bot has played on since.
            var tally = firstTally ?? PlayerController.Instance?.tally;
            return new RunReport(levelNumber, result, coins, framesToResult, time,
                tally?.MovesJson(), result == RunReport.Fail ? tally?.LostBy ?? RunTally.LostByFall : null);
        }
        finally
        {
            GameEvents.OnStart -= OnStart;
            GameEvents.OnResults -= OnResults;
        }
    }
}
