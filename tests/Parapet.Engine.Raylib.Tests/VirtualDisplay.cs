using System.Diagnostics;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// Runs the game's executable where it can open a window: on the current display when there is
/// one, else inside xvfb-run. When neither exists the window tests skip with the reason.
/// </summary>
internal static class VirtualDisplay
{
    static readonly Lazy<string?> XvfbRun = new(() => FindOnPath("xvfb-run"));

    public static bool HasRealDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Null when a window can be had, else why not.</summary>
    public static string? UnavailableReason =>
        HasRealDisplay || XvfbRun.Value is not null ? null : "no display: DISPLAY is not set and xvfb-run is not installed";

    /// <summary>The built executable (parapet.dll) of the same configuration as these tests.</summary>
    public static string Executable
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            string framework = here.Name, configuration = here.Parent!.Name;
            var root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Parapet.slnx")))
            {
                root = root.Parent;
            }
            if (root is null)
            {
                throw new InvalidOperationException("The repository root (Parapet.slnx) was not found above " + AppContext.BaseDirectory);
            }
            return Path.Combine(root.FullName, "src", "Parapet", "bin", configuration, framework, "parapet.dll");
        }
    }

    /// <summary>Runs the executable with arguments (under xvfb-run when needed); returns exit code and output.</summary>
    public static (int ExitCode, string Output) RunGame(IEnumerable<string> arguments, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[key] = value;
        }
        if (HasRealDisplay)
        {
            info.FileName = "dotnet";
        }
        else
        {
            info.FileName = XvfbRun.Value!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                info.ArgumentList.Add(a);
            }
        }
        info.ArgumentList.Add(Executable);
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, name)))
            {
                return Path.Combine(folder, name);
            }
        }
        return null;
    }
}

/// <summary>A test that needs a window; it is skipped, with the reason, where none can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A table of cases that need a window; skipped, with the reason, where none can be opened.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}
