using System.Runtime.InteropServices;
using Parapet.Engine;

namespace Parapet;

/// <summary>
/// Turns SIGINT (Ctrl+C), SIGTERM and SIGHUP into a quit request, so the frame loop ends the way
/// a closed window does: quit notification, then the store is written. A second signal while the
/// first is being handled is left to end the process at once, for a game that no longer answers.
/// </summary>
internal sealed class ExitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = [];
    readonly ApplicationEvents app;
    int received;

    ExitSignals(ApplicationEvents app) => this.app = app;

    /// <summary>The first signal that asked to quit, or null.</summary>
    public PosixSignal? Received { get; private set; }

    public static ExitSignals Listen(ApplicationEvents app)
    {
        var signals = new ExitSignals(app);
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // SIGHUP has no meaning on some systems; the others still stop the game cleanly.
            }
        }
        return signals;
    }

    void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref received, 1) == 1)
        {
            return;
        }
        context.Cancel = true;
        Received = context.Signal;
        app.RequestQuit();
    }

    /// <summary>The signal's usual name, for the log.</summary>
    public static string NameOf(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
        registrations.Clear();
    }
}
