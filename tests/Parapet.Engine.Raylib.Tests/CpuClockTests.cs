/*
 * Checks CpuClock twice: its parser on fixed lines, and its live readings against each other.
 */
namespace Parapet.Engine.Raylib.Tests;

/// <summary>The CPU times read from a process's stat line, whose name field may hold spaces and brackets.</summary>
public sealed class CpuClockTests
{
    /// <summary>
    /// The expected values imply 10 ms a tick: 150 + 25 ticks make 1750. The name "a (b) c" has to
    /// end at the last bracket, and the cut line stops before its system ticks.
    /// </summary>
    [Theory]
    [InlineData("4242 (parapet) R 1 4242 4242 0 -1 4194560 9000 0 0 0 150 25 0 0 20 0 30 0 1000 1 1", 1750.0)]
    [InlineData("17 (a (b) c) S 1 17 17 0 -1 0 0 0 0 0 3 4 0 0 20 0 1 0 5 1 1", 70.0)]
    [InlineData("17 (cut) S 1 17 17 0 -1 0 0 0 0 0 3", null)]
    [InlineData("17 (bad) S 1 17 17 0 -1 0 0 0 0 0 x 4 0 0", null)]
    [InlineData("no name at all", null)]
    public void User_and_system_ticks_are_added_and_a_line_that_does_not_parse_gives_none(string stat, double? milliseconds) =>
        Assert.Equal(milliseconds, CpuClock.Parse(stat));

    [Fact]
    public void The_calling_threads_time_does_not_exceed_the_process_time_on_linux()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // Read before the process time, which can only grow in between; the other order could fail
        // by chance.
        var thread = CpuClock.ThreadMilliseconds();
        var process = CpuClock.ProcessMilliseconds();
        Assert.NotNull(thread);
        Assert.NotNull(process);
        Assert.InRange(thread!.Value, 0, process!.Value);
    }
}
