using Parapet.Engine;

namespace Parapet;

/// <summary>The executable's log sink: information to stdout, warnings and errors to stderr.</summary>
internal sealed class ConsoleLog : ILogSink
{
    public void Write(in LogEntry entry)
    {
        switch (entry.Level)
        {
            case LogLevel.Info:
                Console.Out.WriteLine(entry.Message);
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
