using System.Diagnostics;

namespace Parapet.Tests;

/// <summary>A virtual X server of a test's own, on a free display number, that the test can take away.</summary>
internal sealed class XvfbServer : IDisposable
{
    readonly Process process;

    public XvfbServer()
    {
        // -displayfd makes the server pick a free number and print it once it accepts clients.
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }
        process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var number = process.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            Kill();
            throw new InvalidOperationException("Xvfb did not start.");
        }
        Display = ":" + number.Result.Trim();
    }

    public string Display { get; }

    public void Kill()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
