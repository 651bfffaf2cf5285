using System.Diagnostics;

namespace Parapet.Tests;

/// <summary>What a process test needs from this machine; each answer is the reason to skip, or null.</summary>
internal static class ProcessRequirements
{
    static readonly Lazy<string?> TmpfsReason = new(ProbeTmpfs);

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    public static string? Linux => OperatingSystem.IsLinux() ? null : "needs Linux signals, displays and file modes";

    public static string? Xvfb => Linux ?? (OnPath("Xvfb") is null ? "Xvfb is not installed" : null);

    /// <summary>
    /// A user for whom a file's permissions count: this one, or, for root (who reads any file),
    /// the unprivileged user that setpriv switches to, who must be able to reach the built game.
    /// </summary>
    public static string? OrdinaryUser => Linux ?? (!IsRoot ? null
        : OnPath("setpriv") is null ? "running as root, and setpriv (to run the game as an ordinary user) is not installed"
        : !ReachableByAll(GameProcess.Executable) ? "running as root, and the built game lies in a folder other users can't enter"
        : null);

    /// <summary>A small file system of our own that can be filled up: a tmpfs mount, which needs root.</summary>
    public static string? Tmpfs => Linux ?? TmpfsReason.Value;

    /// <summary>Runs a command to its end; its exit code and output.</summary>
    public static (int Code, string Output) Command(string file, params string[] arguments)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }

    public static string? OnPath(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, name)))
            {
                return Path.Combine(folder, name);
            }
        }
        return null;
    }

    static bool ReachableByAll(string file)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        if ((File.GetUnixFileMode(file) & UnixFileMode.OtherRead) == 0)
        {
            return false;
        }
        for (var folder = Directory.GetParent(file); folder is not null; folder = folder.Parent)
        {
            if ((folder.UnixFileMode & UnixFileMode.OtherExecute) == 0)
            {
                return false;
            }
        }
        return true;
    }

    static string? ProbeTmpfs()
    {
        if (!IsRoot)
        {
            return "mounting a small tmpfs needs root";
        }
        if (OnPath("mount") is null || OnPath("umount") is null)
        {
            return "mount is not installed";
        }
        string probe = Directory.CreateTempSubdirectory("parapet-tmpfs-probe-").FullName;
        try
        {
            var (code, output) = Command("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe);
            if (code != 0)
            {
                return $"this machine refuses a tmpfs mount ({output.Trim()})";
            }
            Command("umount", probe);
            return null;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }
}

public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute() => Skip = ProcessRequirements.Linux;
}

public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute() => Skip = ProcessRequirements.Linux;
}

public sealed class OrdinaryUserFactAttribute : FactAttribute
{
    public OrdinaryUserFactAttribute() => Skip = ProcessRequirements.OrdinaryUser;
}

public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute() => Skip = ProcessRequirements.Xvfb;
}

public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute() => Skip = ProcessRequirements.Tmpfs;
}
