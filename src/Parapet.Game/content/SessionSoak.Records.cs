using System.Globalization;
using Parapet.Engine;

/// <summary>What a session is asked to play, and what it reports: its counts, its books and its memory readings.</summary>
public sealed partial class SessionSoak
{
    /// <param name="Rounds">How many times each level is won.</param>
    /// <param name="Seed">The session's seed: the plan of losses and each attempt's hand follow from it.</param>
    /// <param name="Levels">The levels of a round (1-based, in play order); null plays the whole catalogue.</param>
    /// <param name="LossOneIn">One visit in this many loses on purpose first.</param>
    public sealed record Plan(int Rounds, int Seed, IReadOnlyList<int>? Levels = null, int LossOneIn = 4);

    /// <summary>
    /// The managed heap after a full collection and the resident set of the process, in bytes,
    /// with what of them the session's input tape holds: the recorder keeps every frame's input
    /// for the replays (up to <see cref="InputTape.MaxFrames"/>), so it grows by design.
    /// </summary>
    /// <remarks>
    /// The collector's committed memory is what of the resident set the managed heap keeps from the
    /// system (free regions it has not given back among it), so a resident set that grows with it
    /// and not with the heap is the collector holding on, not a leak.
    /// </remarks>
    public readonly record struct MemoryReading(string When, long HeapBytes, long ResidentBytes, long PeakResidentBytes, long TapeBytes, long CommittedBytes)
    {
        public string ToJson() => string.Create(CultureInfo.InvariantCulture,
            $"{{\"memory\":\"{When}\",\"heapMiB\":{HeapBytes / 1048576.0:0.00},\"gcCommittedMiB\":{CommittedBytes / 1048576.0:0.0},\"residentMiB\":{ResidentBytes / 1048576.0:0.0},\"peakResidentMiB\":{PeakResidentBytes / 1048576.0:0.0},\"inputTapeMiB\":{TapeBytes / 1048576.0:0.00}}}");

        public static MemoryReading Take(string when, World? world = null)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            var (resident, peak) = ResidentSet();
            long tape = world is not null && RunRecorder.Of(world) is { } recorder ? recorder.TapeBytes : 0;
            return new MemoryReading(when, heap, resident, peak, tape, GC.GetGCMemoryInfo().TotalCommittedBytes);
        }

        /// <summary>VmRSS and VmHWM from the kernel where it has them, else the runtime's working set for both.</summary>
        static (long Resident, long Peak) ResidentSet()
        {
            long resident = Environment.WorkingSet, peak = resident;
            try
            {
                foreach (string line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    {
                        resident = KiB(line);
                    }
                    else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        peak = KiB(line);
                    }
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
            return (resident, peak);
        }

        static long KiB(string line)
        {
            var digits = line.AsSpan(line.IndexOf(':') + 1).Trim();
            int space = digits.IndexOf(' ');
            return long.Parse(space < 0 ? digits : digits[..space], CultureInfo.InvariantCulture) * 1024;
        }
    }

    /// <summary>What a session came to; <see cref="Problems"/> is empty when every check held.</summary>
    public sealed class Report
    {
        public int Rounds { get; internal set; }
        public int Visits { get; internal set; }
        public int Attempts { get; internal set; }
        public int Wins { get; internal set; }
        public int Losses { get; internal set; }
        public int Revives { get; internal set; }
        public int Multiplies { get; internal set; }
        public int Upgrades { get; internal set; }
        public int Skins { get; internal set; }
        public int Stalls { get; internal set; }
        public int Errors { get; internal set; }
        public int Warnings { get; internal set; }
        public long Frames { get; internal set; }
        public long Earned { get; internal set; }
        public long Bonus { get; internal set; }
        public long Spent { get; internal set; }
        public int Balance { get; internal set; }
        public int CensusChecks { get; internal set; }
        public List<MemoryReading> Memory { get; } = [];
        public List<string> Problems { get; } = [];
        public List<string> WarningSamples { get; } = [];

        public bool Passed => Problems.Count == 0;

        public string ToJson() => string.Create(CultureInfo.InvariantCulture,
            $"{{\"rounds\":{Rounds},\"visits\":{Visits},\"attempts\":{Attempts},\"wins\":{Wins},\"losses\":{Losses},\"revives\":{Revives},\"multiplies\":{Multiplies},\"upgrades\":{Upgrades},\"skins\":{Skins},\"stalls\":{Stalls},\"errors\":{Errors},\"warnings\":{Warnings},\"frames\":{Frames},\"earned\":{Earned},\"bonus\":{Bonus},\"spent\":{Spent},\"balance\":{Balance},\"censusChecks\":{CensusChecks},\"problems\":{Problems.Count}}}");
    }
}
