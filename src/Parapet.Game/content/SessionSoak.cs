using System.Text.Json;
using Parapet.Engine;

/// <summary>
/// One long session in one world, as a player who keeps coming back would have it: the levels
/// played round after round in their order, each until it is won, by the autopilot steering with
/// a careless hand (a new seed every attempt). Some visits lose on purpose first, and then either
/// take the revive and go on to win, or lose again and retry; the bot takes the coin multiplier
/// and buys upgrades and skins as it goes (the rewarded ads are the stand-in's). Checked as it
/// goes: no error logged, the coin books (every change of the balance is what the run earned or
/// the price asked, and the balance is their sum), the same census of live objects every time a
/// level starts in the same theme, and the managed heap and resident memory after each round.
/// </summary>
public sealed partial class SessionSoak : IDisposable
{
    /// <summary>Game seconds an attempt may take, menus included, before the session counts as hung.</summary>
    public const float AttemptLimitSeconds = 150f;

    /// <summary>Growth of the managed heap after warm-up that still counts as flat.</summary>
    public const long HeapSlackBytes = 4L << 20;

    /// <summary>Growth of the resident set after warm-up that still counts as flat (the runtime's code and arenas settle later than the heap).</summary>
    public const long ResidentSlackBytes = 32L << 20;

    const int MaxMessages = 10;

    /// <summary>
    /// The frame of an attempt the census is taken in: the level's second, on its main screen
    /// before anything has been clicked, once the tweens of the scene before (a result panel's
    /// button punch) have stopped with their destroyed objects.
    /// </summary>
    const int CensusFrame = 2;

    enum VisitPlan
    {
        Win,
        LoseReviveWin,
        LoseTwice,
    }

    readonly Plan plan;
    readonly Action<string>? progress;
    readonly Report report = new();
    readonly Random random;
    readonly int[] buildIndices;
    readonly Dictionary<(int BuildIndex, int Theme, int Skin), SessionCensus> censusOf = [];
    readonly List<WeakReference<SceneObject>> watched = [];
    int watchedLevel;
    readonly World world = new() { Store = KeyValueStore.InMemory() };
    Autopilot bot = null!;
    VisitPlan visitPlan;
    bool visitWon = true, censusDue, reviveWatch, stop, roundDone;
    int lastWinCoins = -1, attemptFrames, stallsAtStart, runningBalance;
    bool bonusPaid;

    SessionSoak(Plan plan, Action<string>? progress)
    {
        this.plan = plan;
        this.progress = progress;
        random = new Random(plan.Seed);
        var levels = plan.Levels ?? [.. Enumerable.Range(1, LevelCatalog.Count)];
        buildIndices = [.. levels.Select(LevelCatalog.BuildIndexOf)];
    }

    int LevelsPerRound => buildIndices.Length;

    /// <summary>Plays the session; <paramref name="progress"/> hears one JSON line per memory reading.</summary>
    public static Report Run(Plan plan, Action<string>? progress = null)
    {
        var start = MemoryReading.Take("start");
        Report report;
        using (var soak = new SessionSoak(plan, progress))
        {
            soak.Note(start);
            soak.Play();
            report = soak.report;
        }
        var end = MemoryReading.Take("end");
        report.Memory.Add(end);
        progress?.Invoke(end.ToJson());
        CheckMemory(plan, report);
        return report;
    }

    public void Dispose() => world.Dispose();

    void Play()
    {
        var sink = new Sink(this);
        Log.AddSink(sink);
        stallsAtStart = StallWatch.Firings;
        GameEvents.OnResults += OnResults;
        CoinLedger.Changed += OnCoins;
        world.Scenes.SceneLoaded += OnSceneLoaded;
        try
        {
            GameManager.gameState = GameState.Paused;
            // The session is recorded as every played session is.
            RunRecorder.Begin(world, 0, plan.Seed);
            LevelLaunch.Start(world, null);
            bot = Autopilot.Attach(world);
            world.AddFrameSystem(new Probe(this), FrameSystemOrder.Tweens);
            long maxFrames = (long)plan.Rounds * LevelsPerRound * 4 * (long)(AttemptLimitSeconds / HeadlessRun.FrameSeconds);
            while (!stop && report.Frames < maxFrames && !world.App.QuitRequested)
            {
                world.Step(HeadlessRun.FrameSeconds);
                report.Frames++;
                if (roundDone)
                {
                    roundDone = false;
                    report.Rounds++;
                    Note(MemoryReading.Take(report.Rounds == 1 ? "after warm-up (round 1)" : $"after round {report.Rounds}", world));
                    CheckWatched();
                    stop = report.Rounds >= plan.Rounds;
                }
            }
            if (report.Rounds < plan.Rounds && report.Problems.Count == 0)
            {
                report.Problems.Add($"The session ended after {report.Rounds} of {plan.Rounds} rounds ({report.Frames} frames).");
            }
            Settle();
        }
        finally
        {
            world.Scenes.SceneLoaded -= OnSceneLoaded;
            CoinLedger.Changed -= OnCoins;
            GameEvents.OnResults -= OnResults;
            GameManager.gameState = GameState.Paused;
            Log.RemoveSink(sink);
        }
    }

    void Note(MemoryReading reading)
    {
        report.Memory.Add(reading);
        progress?.Invoke(reading.ToJson());
    }

    void Problem(string text)
    {
        if (report.Problems.Count < 100)
        {
            report.Problems.Add(text);
        }
    }

    void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex == StartupScene.BuildIndex && plan.Levels is not null && ScenesHolder.Instance is { } holder)
        {
            holder.levels = buildIndices;
            return;
        }
        if (LevelCatalog.LevelNumberOf(scene.BuildIndex) == 0)
        {
            return;
        }
        if (visitWon)
        {
            visitWon = false;
            report.Visits++;
            bonusPaid = false;
            int pick = random.Next(plan.LossOneIn * 2);
            visitPlan = pick == 0 ? VisitPlan.LoseReviveWin : pick == 1 ? VisitPlan.LoseTwice : VisitPlan.Win;
        }
        else
        {
            // A retry after a lost attempt goes for the finish.
            visitPlan = VisitPlan.Win;
        }
        report.Attempts++;
        attemptFrames = 0;
        reviveWatch = false;
        censusDue = true;
        bot.Goal = visitPlan == VisitPlan.Win ? AutopilotGoal.Finish : AutopilotGoal.DeathZone;
        bot.Hand = new SloppyHand(unchecked((plan.Seed * 7919) + report.Attempts));
    }

    void OnResults(bool win)
    {
        var save = SaveDataManager.SaveData;
        if (win)
        {
            report.Wins++;
            visitWon = true;
            lastWinCoins = save.coinsCollectedInLevel;
            report.Earned += lastWinCoins;
            roundDone = report.Wins % LevelsPerRound == 0;
            return;
        }
        report.Losses++;
        reviveWatch = true;
        if (visitPlan == VisitPlan.LoseReviveWin)
        {
            bot.Goal = AutopilotGoal.Finish;
        }
    }

    void OnCoins(CoinEntry entry)
    {
        var save = SaveDataManager.SaveData;
        int expected = entry.Change switch
        {
            CoinChange.LevelWon => lastWinCoins,
            CoinChange.MultiplyBonus => bonusPaid ? 0 : lastWinCoins,
            // The ledger is told before the upgrade level or the skin list moves on.
            CoinChange.SpeedUpgrade => -UpgradesUI.PriceAt(save.speedUpgrade),
            CoinChange.JumpUpgrade => -UpgradesUI.PriceAt(save.jumpUpgrade),
            CoinChange.Skin => save.skinsUnlocked.Count < 2 ? -SkinsUI.DefaultFirstSkinPrice : -SkinsUI.DefaultSkinPrice,
            _ => 0,
        };
        switch (entry.Change)
        {
            case CoinChange.MultiplyBonus:
                report.Multiplies++;
                report.Bonus += entry.Amount;
                bonusPaid = true;
                break;
            case CoinChange.SpeedUpgrade or CoinChange.JumpUpgrade:
                report.Upgrades++;
                report.Spent -= entry.Amount;
                break;
            case CoinChange.Skin:
                report.Skins++;
                report.Spent -= entry.Amount;
                break;
        }
        if (entry.Amount != expected)
        {
            Problem($"Coins {entry.Change} {entry.Amount} where the run or the price says {expected} (win {report.Wins}).");
        }
        runningBalance += entry.Amount;
        if (entry.Balance != runningBalance || entry.Balance < 0)
        {
            Problem($"Coin balance {entry.Balance} after {entry.Change} {entry.Amount}; the changes add up to {runningBalance}.");
            runningBalance = entry.Balance;
        }
    }

    void Frame()
    {
        attemptFrames++;
        if (attemptFrames > AttemptLimitSeconds / HeadlessRun.FrameSeconds && !stop)
        {
            Problem($"Level {LevelCatalog.LevelNumberOf(world.Scenes.ActiveBuildIndex)} (attempt {report.Attempts}) has had no result for {AttemptLimitSeconds} s; the session is hung.");
            stop = true;
        }
        if (reviveWatch && GameManager.gameState == GameState.Running)
        {
            // Running again in the same scene after a loss: the revive was taken.
            reviveWatch = false;
            report.Revives++;
        }
        if (censusDue && attemptFrames == CensusFrame)
        {
            censusDue = false;
            TakeCensus();
        }
    }

    void TakeCensus()
    {
        var census = SessionCensus.Take(world);
        if (report.Wins < LevelsPerRound)
        {
            // The first round starts the services and warms the pools.
            return;
        }
        if (watched.Count == 0)
        {
            Watch(world.Scenes.Active);
        }
        // The level's look and the runner's skin decide what is built; the same three build the same.
        var key = (world.Scenes.ActiveBuildIndex, EnvironmentManager.ThemeIndexNow, SaveDataManager.SaveData.selectedSkin);
        if (!censusOf.TryGetValue(key, out var first))
        {
            censusOf[key] = census;
            return;
        }
        report.CensusChecks++;
        string differences = census.DifferencesFrom(first);
        if (differences.Length > 0)
        {

            Problem($"Level {LevelCatalog.LevelNumberOf(key.ActiveBuildIndex)} (round {report.Rounds + 1}, attempt {report.Attempts}) starts with {differences}.");
        }
    }

    /// <summary>Keeps a weak hold on every object of a level's scene, to see after the round that the unloaded scene was let go.</summary>
    void Watch(Scene scene)
    {
        watchedLevel = LevelCatalog.LevelNumberOf(scene.BuildIndex);
        var stack = new Stack<Transform>();
        foreach (var root in scene.Roots)
        {
            stack.Push(root.Transform);
        }
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            watched.Add(new WeakReference<SceneObject>(t.SceneObject));
            for (int i = 0; i < t.ChildCount; i++)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    /// <summary>
    /// Run after a full collection: an object of the watched scene that is destroyed and still
    /// reachable is held by something that outlives its scene (a subscription to a long-lived
    /// event, a static list), and one is held again every time the level loads.
    /// </summary>
    void CheckWatched()
    {
        var held = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int count = 0;
        foreach (var weak in watched)
        {
            if (weak.TryGetTarget(out var sceneObject) && !sceneObject.IsAlive)
            {
                count++;
                string name = sceneObject.Transform.Parent is { } parent ? parent.SceneObject.Name + "/" + sceneObject.Name : sceneObject.Name;
                held[name] = held.GetValueOrDefault(name) + 1;
            }
        }
        if (count > 0)
        {
            Problem($"{count} objects of level {watchedLevel}'s unloaded scene are still held (round {report.Rounds}): {string.Join(", ", held.Take(12).Select(kv => $"{kv.Key} x{kv.Value}"))}.");
        }
        watched.Clear();
    }

    /// <summary>The books at the end: the balance in the save record and in the store is what was earned less what was spent.</summary>
    void Settle()
    {
        var save = SaveDataManager.SaveData;
        report.Balance = save.coins;
        report.Stalls = StallWatch.Firings - stallsAtStart;
        long books = report.Earned + report.Bonus - report.Spent;
        if (save.coins != books)
        {
            Problem($"The balance is {save.coins} coins; the runs earned {report.Earned} and {report.Bonus} in bonuses and {report.Spent} were spent, which leaves {books}.");
        }
        SaveDataManager.Save();
        if (StoredCoins() is int stored && stored != save.coins)
        {
            Problem($"The stored record holds {stored} coins; the game holds {save.coins}.");
        }
        if (save.speedUpgrade + save.jumpUpgrade - 2 != report.Upgrades || save.skinsUnlocked.Count - 1 != report.Skins)
        {
            Problem($"{report.Upgrades} upgrades and {report.Skins} skins were paid for; the record has upgrade levels {save.speedUpgrade} and {save.jumpUpgrade} and {save.skinsUnlocked.Count} skins.");
        }
        if (report.Revives == 0 || report.Multiplies == 0 || report.Losses == 0)
        {
            Problem($"The session had {report.Losses} losses, {report.Revives} revives and {report.Multiplies} multiplies; each should happen.");
        }
    }

    int? StoredCoins()
    {
        if (!world.Store.HasKey(SaveDataManager.StoreKey))
        {
            Problem("Nothing was stored for the save record.");
            return null;
        }
        using var json = JsonDocument.Parse(world.Store.GetString(SaveDataManager.StoreKey));
        return json.RootElement.GetProperty("coins").GetInt32();
    }

    /// <summary>
    /// Flat after warm-up: the heap and the resident set after the last round are those after the
    /// first, within a small slack, once the input tape's growth is taken off.
    /// </summary>
    static void CheckMemory(Plan plan, Report report)
    {
        if (plan.Rounds < 3)
        {
            return;
        }
        var warm = report.Memory.Find(m => m.When.StartsWith("after warm-up", StringComparison.Ordinal));
        var last = report.Memory.FindLast(m => m.When.StartsWith("after round", StringComparison.Ordinal));
        long heapGrowth = last.HeapBytes - last.TapeBytes - (warm.HeapBytes - warm.TapeBytes);
        long residentGrowth = last.ResidentBytes - last.TapeBytes - (warm.ResidentBytes - warm.TapeBytes);
        if (heapGrowth > HeapSlackBytes)
        {
            report.Problems.Add($"The managed heap grew by {heapGrowth >> 10} KiB from the first round to the last, the input tape not counted.");
        }
        if (residentGrowth > ResidentSlackBytes)
        {
            report.Problems.Add($"The resident set grew by {residentGrowth >> 20} MiB from the first round to the last, the input tape not counted.");
        }
    }

    sealed class Probe(SessionSoak soak) : IFrameSystem
    {
        public void FrameStep() => soak.Frame();
    }

    /// <summary>Counts errors (each a problem) and warnings (a few kept as samples).</summary>
    sealed class Sink(SessionSoak soak) : ILogSink
    {
        readonly Lock gate = new();

        public void Write(in LogEntry entry)
        {
            // Worker threads (sound synthesis, level reads) log too.
            using var held = gate.EnterScope();
            var report = soak.report;
            if (entry.Level == LogLevel.Error)
            {
                report.Errors++;
                if (report.Errors <= MaxMessages)
                {
                    soak.Problem("Error logged: " + entry.Message);
                }
            }
            else if (entry.Level == LogLevel.Warning)
            {
                report.Warnings++;
                if (report.WarningSamples.Count < MaxMessages)
                {
                    report.WarningSamples.Add(entry.Message);
                }
            }
        }
    }
}
