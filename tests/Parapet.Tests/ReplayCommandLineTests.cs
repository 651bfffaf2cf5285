/*
 * Runs the command line inside the test process to record a bot run, replay it and compare the
 * last printed lines. A first run only measures how many frames the level takes; the second uses
 * that number as its budget, and its replay file is the one played back. The store file left by
 * the second run then serves as a file that is no replay.
 */
namespace Parapet.Tests;

public sealed class ReplayCommandLineTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "parapet-replay-cli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is made by the game, not here, so it may be missing when a test fails early.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Console output is global to the process, so the old writers are put back even when the run
    /// throws.
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            int code = AppCommandLine.Build(AppRunner.Run).Parse(args).Invoke();
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Fact]
    public void A_recorded_run_replays_headless_to_the_line_it_printed_and_a_foreign_file_is_refused()
    {
        // The bot plays on after its result; a budget that ends at the first result keeps that run as the level's newest.
        var (_, firstOutput, _) = Run("--headless", "--autopilot", "--level", "2", "--frames", "3000", "--data-dir", data + "-first");
        // Dispose removes only the data folder itself, so this sibling is deleted here.
        Directory.Delete(data + "-first", recursive: true);
        using var first = System.Text.Json.JsonDocument.Parse(firstOutput.TrimEnd().Split('\n')[^1]);
        string frames = first.RootElement.GetProperty("frames").GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var (code, output, _) = Run("--headless", "--autopilot", "--level", "2", "--frames", frames, "--data-dir", data);
        Assert.Equal(0, code);
        string printed = output.TrimEnd().Split('\n')[^1];
        string replays = Path.Combine(data, "replays");
        Assert.True(File.Exists(Path.Combine(replays, "best-level-2.replay")));

        var (replayCode, replayOutput, replayError) = Run("--headless", "--replay", Path.Combine(replays, "level-2.replay"));
        Assert.True(replayCode == 0, replayError);
        // The last output line is the run's result, so equal lines mean the replay reached the
        // same outcome.
        Assert.Equal(printed, replayOutput.TrimEnd().Split('\n')[^1]);

        string foreign = Path.Combine(data, "prefs.json");
        var (refusedCode, _, refusal) = Run("--headless", "--replay", foreign);
        Assert.Equal(1, refusedCode);
        Assert.Contains("is refused: it is not a replay file", refusal);
        // Combining a replay with a level gives exit code 2, unlike the 1 of a refused file.
        Assert.Equal(2, Run("--headless", "--replay", foreign, "--level", "1").Code);
    }
}
