using System.Globalization;

namespace Parapet.Engine.Raylib;

/// <summary>
/// CPU time spent so far by the calling thread and by the whole process, read from Linux's
/// process files. The game's thread and a software GL's rasteriser threads share the frame, so
/// their CPU time tells which of them a frame waits on, and it moves far less than wall time
/// when other work shares the machine. Elsewhere, or when the files cannot be read, null.
/// </summary>
internal static class CpuClock
{
    // The kernel reports these times in its fixed user-visible clock ticks, a hundred a second.
    const double MillisecondsPerTick = 10.0;

    public static double? ThreadMilliseconds() => Read("/proc/thread-self/stat");

    public static double? ProcessMilliseconds() => Read("/proc/self/stat");

    static double? Read(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>User plus system time of a stat line; the name before them, in brackets, may hold spaces.</summary>
    internal static double? Parse(string stat)
    {
        int end = stat.LastIndexOf(')');
        if (end < 0)
        {
            return null;
        }
        var fields = stat[(end + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // After the name: state is the first field, user time the twelfth and system time the thirteenth.
        if (fields.Length < 13
            || !long.TryParse(fields[11], NumberStyles.Integer, CultureInfo.InvariantCulture, out long user)
            || !long.TryParse(fields[12], NumberStyles.Integer, CultureInfo.InvariantCulture, out long system))
        {
            return null;
        }
        return (user + system) * MillisecondsPerTick;
    }
}
