using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Records the session as a replay from its first frame: every frame's raw input and real time
/// (through the input model's tap, so clicks on the consent panel or an ad's close button are
/// kept like the drag), and at each result the run's report and the runner's path. With a data
/// folder each result is written as <c>replays/level-N.replay</c>, and a faster win as the
/// level's best (<see cref="BestRuns"/>). Playing a replay back, the same recorder runs without a
/// tape and only works out the report, so the recorded and the replayed run are judged alike.
/// </summary>
public sealed class RunRecorder : Component, IAfterFrame, IDestroyed, IInputTap
{
    /// <summary>Game seconds between two points of the runner's path.</summary>
    public const float PathInterval = 1f / 30f;

    readonly List<RunnerPose> path = [];
    readonly Action onStart;
    readonly Action<bool> onResults;
    InputTape? tape;
    List<KeyValuePair<string, StoredValue>> store = [];
    int launchLevel, seed, width, height;
    float startedAt = float.NaN;
    int results;
    bool runOver;

    public RunRecorder()
    {
        onStart = () =>
        {
            if (float.IsNaN(startedAt) || runOver)
            {
                startedAt = Time.GameTime;
                runOver = false;
                path.Clear();
            }
        };
        onResults = OnResults;
    }

    /// <summary>Frames seen since the recording began.</summary>
    public int Frames { get; private set; }

    /// <summary>The memory the session's input tape holds so far, in bytes (0 when playing a replay back).</summary>
    public long TapeBytes => tape?.HeldBytes ?? 0;

    /// <summary>The newest result's report, null before the first result.</summary>
    public RunReport? LastReport { get; private set; }

    /// <summary>The newest run as a replay (also when nothing is written), null before the first result.</summary>
    public Replay? LastReplay { get; private set; }

    /// <summary>Raised with each result's replay after it is written (the result screens show the best).</summary>
    public event Action<Replay, BestRuns.Outcome>? Recorded;

    public static RunRecorder? Of(World world) => world.FindService<RunRecorder>();

    /// <summary>
    /// Starts recording <paramref name="world"/> before its launch: reseeds the shared random
    /// generator with <paramref name="randomSeed"/> and keeps the store and the screen as they are now.
    /// </summary>
    public static RunRecorder Begin(World world, int launchLevel, int randomSeed) =>
        Of(world) ?? Attach(world, launchLevel, randomSeed, new InputTape());

    /// <summary>Starts judging a replay's run in <paramref name="world"/>; its input comes from the replay's tape.</summary>
    public static RunRecorder BeginPlayback(World world, Replay replay) => Attach(world, replay.LaunchLevel, replay.Seed, tape: null);

    static RunRecorder Attach(World world, int launchLevel, int randomSeed, InputTape? tape)
    {
        var host = new SceneObject(world, "Run Recorder") { SurvivesSceneLoads = true };
        var recorder = host.AddComponent<RunRecorder>();
        recorder.tape = tape;
        recorder.launchLevel = launchLevel;
        recorder.seed = randomSeed;
        recorder.width = Screen.Width;
        recorder.height = Screen.Height;
        if (tape is not null)
        {
            recorder.store = Snapshot(world.Store);
            // Only a recorded session races its best: a replay's run must not see a ghost it didn't have.
            world.Scenes.SceneLoaded += recorder.SpawnGhost;
        }
        Rng.Shared.Reseed(randomSeed);
        InputModel.For(world).Tap = recorder;
        world.SetService(recorder);
        GameEvents.OnStart += recorder.onStart;
        GameEvents.OnResults += recorder.onResults;
        return recorder;
    }

    static List<KeyValuePair<string, StoredValue>> Snapshot(KeyValueStore store)
    {
        var entries = new List<KeyValuePair<string, StoredValue>>(store.Count);
        foreach (string key in store.Keys)
        {
            if (store.TryGetValue(key, out var value))
            {
                entries.Add(new(key, value));
            }
        }
        return entries;
    }

    void IInputTap.Tapped(InputFrame frame, float unscaledSeconds)
    {
        Frames++;
        tape?.Add(frame, unscaledSeconds);
    }

    public void OnAfterFrame()
    {
        if (runOver || float.IsNaN(startedAt) || GameManager.gameState != GameState.Running || PlayerController.Instance is not { IsAlive: true } player)
        {
            return;
        }
        float runTime = Time.GameTime - startedAt;
        if (path.Count <= runTime / PathInterval && path.Count < InputTape.MaxFrames)
        {
            path.Add(new RunnerPose(player.Transform.Position, player.Transform.EulerAngles.Y));
        }
    }

    void SpawnGhost(Scene scene)
    {
        int level = LevelCatalog.LevelNumberOf(scene.BuildIndex);
        if (level > 0 && RunGhost.IsWanted(World.Store) && BestRuns.BestReplay(World.Store.FilePath, level) is { } best)
        {
            RunGhost.Spawn(World, best);
        }
    }

    public void OnDestroyed()
    {
        World.Scenes.SceneLoaded -= SpawnGhost;
        GameEvents.OnStart -= onStart;
        GameEvents.OnResults -= onResults;
        if (ReferenceEquals(World.FindService<RunRecorder>(), this))
        {
            InputModel.For(World).Tap = null;
        }
    }

    void OnResults(bool win)
    {
        if (runOver || !IsAlive)
        {
            return;
        }
        runOver = true;
        float time = float.IsNaN(startedAt) ? 0f : Time.GameTime - startedAt;
        var tally = PlayerController.Instance?.tally;
        // Replays and bests are kept per shipped level; the report names the level asked for, as a headless run's line does.
        int level = LevelCatalog.LevelNumberOf(World.Scenes.ActiveBuildIndex);
        int shown = launchLevel > 0 && results == 0 ? launchLevel : level;
        results++;
        var report = new RunReport(shown, win ? RunReport.Win : RunReport.Fail, SaveDataManager.SaveData.coinsCollectedInLevel, Frames, time,
            tally?.MovesJson(), win ? null : tally?.LostBy ?? RunTally.LostByFall);
        LastReport = report;
        var replay = new Replay
        {
            LaunchLevel = launchLevel,
            Seed = seed,
            ScreenWidth = width,
            ScreenHeight = height,
            ResultFrame = Frames,
            RunTime = time,
            ResultLine = report.ToJson(),
            Store = store,
            Path = path.ToArray(),
            Tape = tape ?? new InputTape(),
        };
        LastReplay = replay;
        if (tape is null || tape.IsFull || level < 1)
        {
            return;
        }
        var outcome = BestRuns.Keep(World.Store.FilePath, level, replay);
        Recorded?.Invoke(replay, outcome);
    }
}
