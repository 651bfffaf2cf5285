using Parapet.Engine;

namespace Parapet;

/// <summary>
/// The level checks of the command line: the random-steering soak (dead ends: stalls, hangs,
/// exceptions) and the careless-player check (wins per level against each level's goal). Both
/// play in memory, touching no saved progress, and print one JSON line per level, then a summary.
/// </summary>
public static class LevelChecks
{
    /// <summary>The share of careless runs a level must be won in: the first five teach, so they forgive more.</summary>
    public static int GoalPercent(int level) => level <= 5 ? 60 : 25;

    public static int Run(LaunchOptions options)
    {
        bool soak = options.Soak is not null;
        int runs = options.Soak ?? options.Forgiveness ?? 1;
        int[] levels = options.Level is int only ? [only] : [.. Enumerable.Range(1, LevelCatalog.Count)];
        int stalls = 0, hangs = 0, exceptions = 0, missed = 0, total = 0, wins = 0;
        foreach (int level in levels)
        {
            var tally = soak
                ? LevelSoak.Play(level, runs, options.FirstSeed, seed => new WanderingHand(seed))
                : LevelSoak.Play(level, runs, options.FirstSeed, seed => new SloppyHand(seed));
            stalls += tally.Stalls;
            hangs += tally.Hangs;
            exceptions += tally.Exceptions;
            total += tally.Runs;
            wins += tally.Wins;
            bool short_ = !soak && tally.Percent < GoalPercent(level);
            missed += short_ ? 1 : 0;
            Console.Out.WriteLine(tally.ToJson());
            if (short_)
            {
                Log.Warning($"Level {level} was won in {tally.Wins} of {tally.Runs} careless runs, under its goal of {GoalPercent(level)} %.");
            }
        }
        Console.Out.WriteLine($"{total} runs, {wins} won, {stalls} stalls, {hangs} hangs, {exceptions} exceptions" + (soak ? "" : $", {missed} levels under their goal"));
        return hangs > 0 || exceptions > 0 || missed > 0 ? 1 : 0;
    }

    /// <summary>The long session soak: memory readings as they come, then the summary and each problem found.</summary>
    public static int RunSession(int rounds, int seed)
    {
        var report = global::SessionSoak.Run(new global::SessionSoak.Plan(rounds, seed), line => Console.Out.WriteLine(line));
        Console.Out.WriteLine(report.ToJson());
        foreach (string problem in report.Problems)
        {
            Log.Error(problem);
        }
        foreach (string warning in report.WarningSamples)
        {
            Console.Out.WriteLine("warning seen: " + warning);
        }
        Console.Out.WriteLine(report.Passed ? "The session held every check." : $"{report.Problems.Count} problems.");
        return report.Passed ? 0 : 1;
    }
}
