using System.Globalization;
using Parapet.Engine;

/// <summary>
/// Plays the shipped levels many times over, each run in a fresh world with a fresh player, with
/// the autopilot steering through a given hand (a careless player's, or random drags), and counts
/// what came of it: wins, losses, stalls (runs the stall rule ended), hangs (runs still going
/// when their frames ran out) and exceptions (errors the frame loop caught, or one it did not).
/// </summary>
public static class LevelSoak
{
    /// <summary>A run's frames: the consent question and the how-to-play panel, then more than a minute of running.</summary>
    public const int FramesPerRun = 60 * 100;

    /// <summary>A level's runs, with the seeds of those the stall rule ended, so each can be played again and looked at.</summary>
    public readonly record struct Tally(int Level, int Runs, int Wins, int Stalls, int Hangs, int Exceptions, IReadOnlyList<int> StalledSeeds)
    {
        public int Percent => Runs == 0 ? 0 : Wins * 100 / Runs;

        public string ToJson() => string.Create(CultureInfo.InvariantCulture,
            $"{{\"level\":{Level},\"runs\":{Runs},\"wins\":{Wins},\"stalls\":{Stalls},\"hangs\":{Hangs},\"exceptions\":{Exceptions}")
            + (StalledSeeds.Count == 0 ? "}" : $",\"stalledSeeds\":[{string.Join(",", StalledSeeds)}]}}");
    }

    /// <summary>Plays level <paramref name="level"/> once per seed from <paramref name="firstSeed"/>, the hand made from each seed.</summary>
    public static Tally Play(int level, int runs, int firstSeed, Func<int, ISteeringHand> handOf, int framesPerRun = FramesPerRun)
    {
        int wins = 0, stalls = 0, hangs = 0, exceptions = 0;
        var stalledSeeds = new List<int>();
        for (int run = 0; run < runs; run++)
        {
            using var errors = new ErrorCount();
            int stallsBefore = StallWatch.Firings;
            using var world = new World { Store = KeyValueStore.InMemory() };
            try
            {
                var report = HeadlessRun.Run(world, level, framesPerRun, AutopilotGoal.Finish, hand: handOf(firstSeed + run));
                wins += report.Result == RunReport.Win ? 1 : 0;
                hangs += report.Result == RunReport.Running ? 1 : 0;
            }
#pragma warning disable CA1031 // A soak counts whatever a run throws and goes on with the next.
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error($"Level {level}, seed {firstSeed + run}: {e.GetType().Name}: {e.Message}");
                exceptions++;
            }
            finally
            {
                GameManager.gameState = GameState.Paused;
            }
            if (StallWatch.Firings > stallsBefore)
            {
                stalls += StallWatch.Firings - stallsBefore;
                stalledSeeds.Add(firstSeed + run);
            }
            exceptions += errors.Caught;
        }
        return new Tally(level, runs, wins, stalls, hangs, exceptions, stalledSeeds);
    }

    /// <summary>Counts the errors the frame loop caught from a component while it is alive.</summary>
    sealed class ErrorCount : ILogSink, IDisposable
    {
        int caught;

        public ErrorCount() => Log.AddSink(this);

        public int Caught => Volatile.Read(ref caught);

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error && entry.Message.Contains(" failed: ", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref caught);
            }
        }

        public void Dispose() => Log.RemoveSink(this);
    }
}
