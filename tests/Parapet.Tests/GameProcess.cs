using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Parapet.Tests;

/// <summary>
/// The built game (parapet.dll of the same configuration as these tests) run as its own process,
/// for what only a real process shows: exit codes, signals, locks, displays, file permissions.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder output = new();

    GameProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "parapet.dll");

    /// <summary>Starts the game; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static GameProcess Start(IEnumerable<string> arguments, IDictionary<string, string?>? environment = null, string[]? prefix = null) =>
        StartCommand([.. prefix ?? [], "dotnet", Executable, .. arguments], environment);

    /// <summary>Starts any command with its output gathered as the game's is (a helper process of a test).</summary>
    public static GameProcess StartCommand(IReadOnlyList<string> command, IDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        info.FileName = command[0];
        foreach (string part in command.Skip(1))
        {
            info.ArgumentList.Add(part);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }
        return new GameProcess(Process.Start(info)!);
    }

    /// <summary>Runs the game to its end; a run that outlives <paramref name="timeoutSeconds"/> is killed and fails the test.</summary>
    public static (int Code, string Output) Run(IEnumerable<string> arguments, IDictionary<string, string?>? environment = null, string[]? prefix = null, int timeoutSeconds = 120)
    {
        using var game = Start(arguments, environment, prefix);
        int code = game.WaitForExit(timeoutSeconds);
        return (code, game.Output);
    }

    public int WaitForExit(int timeoutSeconds = 60)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {timeoutSeconds} s. Output:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits until <paramref name="condition"/> holds; fails the test (with the output) if it never does or the game ends first.</summary>
    public void WaitUntil(Func<bool> condition, string what, int timeoutSeconds = 90)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (process.HasExited)
            {
                Assert.Fail($"The game ended (code {process.ExitCode}) before {what}. Output:\n{Output}");
            }
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                Assert.Fail($"Waited {timeoutSeconds} s for {what}. Output:\n{Output}");
            }
            Thread.Sleep(100);
        }
    }

    public void Signal(int number) => Assert.Equal(0, Kill(process.Id, number));

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    void Append(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (output)
        {
            output.AppendLine(line);
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Kill(int pid, int signal);
}
