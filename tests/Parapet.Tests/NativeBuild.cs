/*
 * Publishes the game as a native executable for the tests that run it, and tells those tests when
 * to skip. NativeBuildFact asks only for the toolchain, which is cheap; the publish starts when a
 * test first reads Executable. Its result, good or bad, is then shared by the whole test process,
 * and the output folder is deleted when that process exits.
 */
using System.Diagnostics;
using System.Text;

namespace Parapet.Tests;

/// <summary>
/// The native executable, published once per test run from this repository's sources into a
/// folder of its own (the command a maintainer runs, so its settings are the ones checked).
/// </summary>
internal static class NativeBuild
{
    /// <summary>
    /// Lazy runs Publish once even when several tests ask together, and a failed publish is
    /// remembered rather than tried again.
    /// </summary>
    static readonly Lazy<(string? Executable, string Log)> Published = new(Publish);

    /// <summary>Why the native build can't be made on this machine, or null.</summary>
    public static string? MissingToolchain => ProcessRequirements.Linux
        ?? (ProcessRequirements.OnPath("clang") is null && ProcessRequirements.OnPath("gcc") is null
            ? "no C toolchain (clang or gcc) to link a native executable" : null);

    /// <summary>The published executable; fails the test (with the publish's output) when publishing failed.</summary>
    public static string Executable => Published.Value.Executable ?? throw new Xunit.Sdk.XunitException("The native publish failed:\n" + Published.Value.Log);

    static (string?, string) Publish()
    {
        string output = Path.Combine(Path.GetTempPath(), "parapet-native-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (Directory.Exists(output))
            {
                Directory.Delete(output, recursive: true);
            }
        };
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // No build server or reused node may outlive the publish: one that inherited the
        // redirected pipes could keep the last wait below from ending.
        foreach (string a in new[] { "publish", Path.Combine(RepositoryRoot(), "src", "Parapet"), "-c", "Release", "-o", output, "--nologo", "--disable-build-servers", "-nodeReuse:false" })
        {
            info.ArgumentList.Add(a);
        }
        var log = new StringBuilder();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => Append(log, e.Data);
        process.ErrorDataReceived += (_, e) => Append(log, e.Data);
        // Both streams are read as they come; a full pipe that nobody empties would block the
        // publish.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            return (null, "did not end within 10 minutes\n" + log);
        }
        // The wait with a timeout can return before the last output lines are handled; this one
        // also waits for the end of both streams, so the log is complete.
        process.WaitForExit();
        string executable = Path.Combine(output, "parapet");
        return (process.ExitCode == 0 && File.Exists(executable) ? executable : null, $"exit code {process.ExitCode}\n{log}");
    }

    static void Append(StringBuilder log, string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
        {
            return;
        }
        // The two streams' handlers can run at the same time on different threads, and
        // StringBuilder is not thread-safe.
        lock (log)
        {
            log.AppendLine(line);
        }
    }

    public static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Parapet.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The repository root (Parapet.slnx) was not found above " + AppContext.BaseDirectory);
    }
}

public sealed class NativeBuildFactAttribute : FactAttribute
{
    /// <summary>
    /// A null Skip lets the test run; a reason skips it.
    /// </summary>
    public NativeBuildFactAttribute() => Skip = NativeBuild.MissingToolchain;
}
