using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Parapet.Engine.Raylib;

/// <summary>
/// On Linux the sound library prints a screenful of errors to stderr when a machine has no sound
/// card. The game reports that case in one log line of its own, so the library's handler is
/// replaced by one that ignores the messages. Does nothing where the library is absent.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&Ignore);
    }

    // The real handler is variadic; the fixed leading arguments are all it ever needs to accept.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
