using Parapet.Engine;

namespace Parapet;

/// <summary>
/// The executable's log sink: warnings and errors to stderr, information to stdout only when
/// asked for (--verbose), so a normal start prints nothing unless something is wrong.
/// </summary>
internal sealed class ConsoleLog(bool verbose) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        switch (entry.Level)
        {
            case LogLevel.Info:
                if (verbose)
                {
                    Console.Out.WriteLine(entry.Message);
                }
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine($"warning: {entry.Message}");
                break;
            default:
                Console.Error.WriteLine($"error: {entry.Message}");
                break;
        }
    }
}
