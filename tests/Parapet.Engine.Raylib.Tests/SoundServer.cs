using System.Diagnostics;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// A private PulseAudio server with one null sink, started for these tests in a runtime folder of
/// its own, so a recording of the sink's monitor holds exactly what the game played. The server
/// is a child process of the test run and is ended by its id when the run ends.
/// </summary>
internal sealed class SoundServer
{
    public const string Sink = "null";

    static readonly Lazy<(SoundServer? Server, string? Reason)> Shared = new(StartNew);

    readonly Process daemon;

    SoundServer(Process daemon, string runtimeFolder)
    {
        this.daemon = daemon;
        RuntimeFolder = runtimeFolder;
    }

    public string RuntimeFolder { get; }

    public string Socket => Path.Combine(RuntimeFolder, "pulse", "native");

    /// <summary>The server, or null with the reason none could start.</summary>
    public static (SoundServer? Server, string? Reason) Instance => Shared.Value;

    /// <summary>What a client needs to find this server (and no other).</summary>
    public IReadOnlyDictionary<string, string> ClientEnvironment => new Dictionary<string, string>
    {
        ["XDG_RUNTIME_DIR"] = RuntimeFolder,
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["PULSE_SINK"] = Sink,
    };

    /// <summary>Starts recording the sink's monitor to a 48 kHz stereo 16-bit WAV file; dispose the result to stop.</summary>
    public Process Record(string wavPath)
    {
        var info = Client("parec");
        foreach (var a in new[] { "-d", Sink + ".monitor", "--file-format=wav", "--rate=48000", "--channels=2", "--format=s16le", wavPath })
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }

    ProcessStartInfo Client(string tool)
    {
        var info = new ProcessStartInfo(VirtualDisplay.FindOnPath(tool)!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var (key, value) in ClientEnvironment)
        {
            info.Environment[key] = value;
        }
        return info;
    }

    /// <summary>A server of the caller's own (to kill, say), or null with the reason none could start.</summary>
    public static (SoundServer? Server, string? Reason) StartNew()
    {
        if (!OperatingSystem.IsLinux())
        {
            return (null, "no sound server: the PulseAudio test runs on Linux only");
        }
        if (VirtualDisplay.FindOnPath("pulseaudio") is not { } pulseaudio || VirtualDisplay.FindOnPath("parec") is null)
        {
            return (null, "no sound server: pulseaudio and parec (Debian packages pulseaudio, pulseaudio-utils) are not installed");
        }
        string folder = Path.Combine(Path.GetTempPath(), "parapet-pulse-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var info = new ProcessStartInfo(pulseaudio) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes",
            "-L", $"module-null-sink sink_name={Sink} rate=48000",
            "-L", "module-native-protocol-unix auth-anonymous=1",
        })
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["XDG_RUNTIME_DIR"] = folder;
        info.Environment["HOME"] = folder;
        Process daemon;
        try
        {
            daemon = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (null, "no sound server: pulseaudio could not start: " + e.Message);
        }
        var server = new SoundServer(daemon, folder);
        var errors = daemon.StandardError.ReadToEndAsync();
        _ = daemon.StandardOutput.ReadToEndAsync();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!File.Exists(server.Socket) && !daemon.HasExited && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }
        if (!File.Exists(server.Socket))
        {
            server.Stop();
            string why = errors.IsCompleted ? errors.Result.Trim() : "its socket did not appear within 10 s";
            return (null, "no sound server: pulseaudio did not start: " + why);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Stop();
        return (server, null);
    }

    /// <summary>Kills the server outright (no goodbye to its clients) and removes its folder.</summary>
    public void Stop()
    {
        try
        {
            if (!daemon.HasExited)
            {
                daemon.Kill();
                daemon.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        try
        {
            Directory.Delete(RuntimeFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A window test that also needs the private sound server; skips with the reason when either is missing.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (VirtualDisplay.UnavailableReason is { } display)
        {
            Skip = display;
        }
        else if (SoundServer.Instance.Reason is { } sound)
        {
            Skip = sound;
        }
    }
}
