using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Sends raylib's own warnings and errors to the engine log (its informational chatter is
/// dropped). While <see cref="Quiet"/> is set, warnings are dropped too: the backend reports
/// expected failures, such as a missing sound device, in its own words.
/// </summary>
internal static unsafe class RaylibLog
{
    static volatile bool quiet;

    public static bool Quiet
    {
        get => quiet;
        set => quiet = value;
    }

    public static void Install()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || (quiet && level < (int)TraceLogLevel.Error))
        {
            return;
        }
        string message = Logging.GetLogMessage((nint)text, (nint)args);
        if (level >= (int)TraceLogLevel.Error)
        {
            Log.Error($"raylib: {message}");
        }
        else
        {
            Log.Warning($"raylib: {message}");
        }
    }
}
