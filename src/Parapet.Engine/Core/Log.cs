namespace Parapet.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The platform log. Everything the game reports goes here; the executable attaches a console
/// sink and tests attach a <see cref="LogCapture"/>. Secrets are never passed to it.
/// </summary>
public static class Log
{
    static readonly Lock Gate = new();
    static ILogSink[] sinks = [];

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        // Sinks are swapped as a whole array, so writing needs no lock and may come from any thread.
        foreach (var sink in Volatile.Read(ref sinks))
        {
            sink.Write(entry);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }
}

/// <summary>
/// Collects the log entries written in its own flow of work (the test that made it, and threads
/// and tasks started from there) while it is alive; tests assert on the exact messages, and tests
/// running side by side don't see each other's lines.
/// </summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    static readonly AsyncLocal<object?> Flow = new();

    readonly Lock gate = new();
    readonly List<LogEntry> entries = [];
    readonly object flow;

    public LogCapture()
    {
        flow = Flow.Value ??= new object();
        Log.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return [.. entries];
            }
        }
    }

#pragma warning disable RS0030 // Queries for test assertions, never run in a frame.
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    public int Count(string message) => Entries.Count(e => e.Message == message);
#pragma warning restore RS0030

    public void Write(in LogEntry entry)
    {
        if (!ReferenceEquals(Flow.Value, flow))
        {
            return;
        }
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
