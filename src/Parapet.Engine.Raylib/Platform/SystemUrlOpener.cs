using System.Diagnostics;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Opens checked web addresses with the desktop's own opener (xdg-open on Linux, open on macOS,
/// the shell's URL handler on Windows). The address goes in as a single argument of an argument
/// list, never through a command line a shell would parse.
/// </summary>
internal sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(Uri address)
    {
        if (!Browser.TryParse(address.AbsoluteUri, out var checkedAddress, out var reason))
        {
            Log.Warning($"Not opening '{address}': {reason}.");
            return false;
        }
        try
        {
            using var process = Process.Start(StartInfo(checkedAddress));
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The browser could not be started for {checkedAddress.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>The process to start for an address (kept apart so its arguments can be checked).</summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        string opener = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "rundll32" : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
