using System.Globalization;
using Parapet.Engine;

/// <summary>
/// The replays in the data folder, beside the store: <c>replays/level-N.replay</c> is the newest
/// run of level N and <c>replays/best-level-N.replay</c> its fastest win, replaced only by a
/// faster one. Both are written atomically. A best file that can't be read leaves the level
/// without a best time and says so in one log line.
/// </summary>
public static class BestRuns
{
    public const string FolderName = "replays";

    /// <summary>What a result did to the level's best: the best time after it (null for none) and whether this run set it.</summary>
    public readonly record struct Outcome(float? Best, bool NewBest);

    static readonly Dictionary<string, float?> bestTimes = [];
    static readonly Lock gate = new();
    static bool writeFailing;

    /// <summary>The replays' folder for a store file at <paramref name="storeFile"/>; null for a store in memory.</summary>
    public static string? FolderOf(string? storeFile) =>
        storeFile is null ? null : Path.Combine(Path.GetDirectoryName(storeFile) ?? ".", FolderName);

    public static string LatestFile(string folder, int level) => Path.Combine(folder, $"level-{level.ToString(CultureInfo.InvariantCulture)}.replay");

    public static string BestFile(string folder, int level) => Path.Combine(folder, $"best-level-{level.ToString(CultureInfo.InvariantCulture)}.replay");

    /// <summary>The best time of <paramref name="level"/> for the store at <paramref name="storeFile"/>, or null when there is none.</summary>
    public static float? BestTime(string? storeFile, int level) =>
        FolderOf(storeFile) is { } folder ? BestTimeIn(folder, level) : null;

    /// <summary>The best replay of <paramref name="level"/>, or null (a bad file is logged once).</summary>
    public static Replay? BestReplay(string? storeFile, int level)
    {
        if (FolderOf(storeFile) is not { } folder)
        {
            return null;
        }
        string file = BestFile(folder, level);
        if (!File.Exists(file))
        {
            return null;
        }
        var replay = Replay.TryRead(file, out string problem);
        Remember(file, replay?.RunTime, problem);
        return replay;
    }

    static float? BestTimeIn(string folder, int level)
    {
        string file = BestFile(folder, level);
        lock (gate)
        {
            if (bestTimes.TryGetValue(file, out var known))
            {
                return known;
            }
        }
        if (!File.Exists(file))
        {
            return null;
        }
        var replay = Replay.TryRead(file, out string problem);
        return Remember(file, replay is { IsWin: true } ? replay.RunTime : null, replay is null ? problem : replay.IsWin ? "" : $"The best run {file} is not a win; the level has no best time.");
    }

    static float? Remember(string file, float? time, string problem)
    {
        lock (gate)
        {
            if (!bestTimes.ContainsKey(file) && time is null && problem.Length > 0)
            {
                Log.Warning($"{problem} The level has no best time until a run finishes it.");
            }
            bestTimes[file] = time;
        }
        return time;
    }

    /// <summary>
    /// Writes <paramref name="replay"/> as the newest run of <paramref name="level"/> and, when it is
    /// a win faster than the best (or the first), as the best. Nothing is written without a folder.
    /// </summary>
    public static Outcome Keep(string? storeFile, int level, Replay replay)
    {
        if (FolderOf(storeFile) is not { } folder)
        {
            return new Outcome(null, false);
        }
        byte[] bytes = replay.Encode();
        Written(SmallFile.TryWriteAtomically(LatestFile(folder, level), bytes, out string problem), $"The replay of this run could not be written: {problem}");
        float? best = BestTimeIn(folder, level);
        if (!replay.IsWin || best is float b && replay.RunTime >= b)
        {
            return new Outcome(best, false);
        }
        string file = BestFile(folder, level);
        if (!Written(SmallFile.TryWriteAtomically(file, bytes, out problem), $"The best run of level {level} could not be written: {problem}"))
        {
            return new Outcome(best, false);
        }
        lock (gate)
        {
            bestTimes[file] = replay.RunTime;
        }
        return new Outcome(replay.RunTime, true);
    }

    /// <summary>
    /// Logs a failed write once until a write works again: a full or read-only disk fails every
    /// run's write, and one line says all there is to say (the store's own failure is told as well).
    /// </summary>
    static bool Written(bool written, string failure)
    {
        lock (gate)
        {
            if (!written && !writeFailing)
            {
                Log.Warning(failure + " Runs are not kept as replays until the folder can be written again.");
            }
            writeFailing = !written;
        }
        return written;
    }

    /// <summary>Forgets what was read, as a new process would (for tests of a restart).</summary>
    public static void ForgetCache()
    {
        lock (gate)
        {
            bestTimes.Clear();
            writeFailing = false;
        }
    }
}
