using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The X display under the native window. The window library only speaks X11 on Linux and
/// crashes when it starts without a display that answers, so <see cref="Connect"/> asks the X
/// server first. Once the window is up, <see cref="WatchConnection"/> hears of a lost connection:
/// X calls the handler just before it ends the process, which leaves time to save.
/// </summary>
internal static unsafe class XDisplay
{
    const string LibraryName = "libX11.so.6";

    static Action? onLost;

    /// <summary>
    /// Connects to the display the window will use. Null, with the reason in a few words, when
    /// there is none that answers; otherwise the connection, which the caller keeps open until the
    /// window is up: an X server with no clients left resets itself, and a window that connects
    /// during that reset fails.
    /// </summary>
    public static IDisposable? Connect(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            return Probe.None;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            problem = string.IsNullOrEmpty(wayland)
                ? "no display (DISPLAY is not set)"
                : $"only a Wayland display is set (WAYLAND_DISPLAY={wayland}) and the game needs an X server; start one (XWayland) and set DISPLAY";
            return null;
        }
        if (!NativeLibrary.TryLoad(LibraryName, out var library))
        {
            problem = $"the X11 client library ({LibraryName}) is not installed";
            return null;
        }
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(library, "XOpenDisplay");
        // A null name makes the library read DISPLAY itself, exactly as the window will.
        IntPtr connection = open(null);
        if (connection == IntPtr.Zero)
        {
            problem = $"no X server answers at DISPLAY={display}";
            return null;
        }
        return new Probe(connection, (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(library, "XCloseDisplay"));
    }

    sealed class Probe(IntPtr connection, delegate* unmanaged<IntPtr, int> close) : IDisposable
    {
        public static readonly Probe None = new(IntPtr.Zero, null);

        IntPtr connection = connection;

        public void Dispose()
        {
            if (connection != IntPtr.Zero)
            {
                close(connection);
                connection = IntPtr.Zero;
            }
        }
    }

    /// <summary>Calls <paramref name="lost"/> if the connection to the X server breaks; the process ends right after it.</summary>
    public static void WatchConnection(Action lost)
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(LibraryName, out var library)
            || !NativeLibrary.TryGetExport(library, "XSetIOErrorHandler", out var setHandler))
        {
            return;
        }
        onLost = lost;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, int>, IntPtr>)setHandler)(&OnConnectionLost);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnConnectionLost(IntPtr display)
    {
        // No exception may cross back into native code.
        try
        {
            Log.Error("The connection to the display was lost; saving and quitting.");
            Interlocked.Exchange(ref onLost, null)?.Invoke();
        }
        catch (Exception)
        {
            // Nothing more can be done here: the process ends as soon as this returns.
        }
        return 0;
    }
}
