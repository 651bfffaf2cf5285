/*
 * Runs the game's command line inside the test process and judges it by exit code and printed
 * text. Each test hands its arguments to Run, which swaps the console for string writers, then
 * reads the result from the last line of standard output. Exit code 0 means the run took place,
 * even if the level was lost; 1 means a level file was refused, and 2 that the options were. Tests
 * that play a level use a data folder with a unique name and delete it afterwards.
 */
using System.Text.Json;

namespace Parapet.Tests;

public sealed class LevelRunCommandLineTests
{
    /// <summary>
    /// Parses and invokes the real command line, keeping the two output streams apart so that a
    /// test can tell which one a message went to.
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
            // The console belongs to the whole process. Restoring it in the finally block keeps a
            // run that throws from leaving later tests writing into these writers.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// The first value is the expected result, the rest are extra arguments for the run. A lost run
    /// must also end with exit code 0; only its result line tells it from a win.
    /// </summary>
    [Theory]
    [InlineData("win", "--autopilot")]
    [InlineData("fail", "--autopilot", "--autopilot-fail")]
    [InlineData("win", "--autopilot-sloppy", "--seed", "3")]
    public void A_headless_level_run_prints_its_result_as_one_json_object_on_the_last_line(string result, params string[] bot)
    {
        string data = Path.Combine(Path.GetTempPath(), "parapet-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, _) = Run(["--headless", "--level", "2", "--frames", "3000", "--data-dir", data, .. bot]);

            Assert.Equal(0, code);
            // The trailing newline is trimmed first, otherwise the last element of the split would
            // be an empty string instead of the JSON.
            string last = output.TrimEnd().Split('\n')[^1];
            using var json = JsonDocument.Parse(last);
            var root = json.RootElement;
            // Names are compared in order, so adding, removing or moving a field in the result
            // line breaks this test. Only a lost run carries lostBy.
            string[] keys = result == "fail" ? ["level", "result", "coins", "frames", "time", "moves", "lostBy"] : ["level", "result", "coins", "frames", "time", "moves"];
            Assert.Equal(keys, root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(["wallRun", "zipline", "jumpPad", "slide", "slowMotion", "push"], root.GetProperty("moves").EnumerateObject().Select(p => p.Name));
            Assert.Equal(2, root.GetProperty("level").GetInt32());
            Assert.Equal(result, root.GetProperty("result").GetString());
            Assert.InRange(root.GetProperty("frames").GetInt32(), 1, 3000);
            Assert.True(root.GetProperty("time").GetSingle() > 0f);
        }
        finally
        {
            // The test only makes up the folder's name and leaves creating it to the run. If the
            // run stops before that, deleting without this check would throw and hide the real
            // failure.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void A_level_file_plays_headless_and_its_result_line_counts_the_move()
    {
        string data = Path.Combine(Path.GetTempPath(), "parapet-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = Path.Combine(AppContext.BaseDirectory, "moves", "zipline.json");
            var (code, output, _) = Run(["--headless", "--level-file", file, "--autopilot", "--frames", "3000", "--data-dir", data]);

            Assert.Equal(0, code);
            using var json = JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]);
            Assert.Equal("win", json.RootElement.GetProperty("result").GetString());
            // The level is won with exactly one zipline ride, so a move counted twice fails as
            // well.
            Assert.Equal(1, json.RootElement.GetProperty("moves").GetProperty("zipline").GetInt32());
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void A_level_file_problem_is_reported_once_though_the_launch_checks_the_file_before_building_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "parapet-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "zipline.json");
            string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "moves", "zipline.json"));
            // Puts a coin without a position in front of the existing pieces; the comma keeps the
            // JSON valid. The match is on exact text, so if the level file's spacing changes,
            // nothing is inserted and the Single check below finds no line.
            File.WriteAllText(file, text.Replace("\"pieces\": [", "\"pieces\": [\n    { \"kind\": \"coin\" },", StringComparison.Ordinal));
            var (code, output, error) = Run(["--headless", "--level-file", file, "--autopilot", "--frames", "3000", "--data-dir", dir]);

            // Both streams are joined so that a repeat on either one is counted. Single fails on
            // no report as well as on two, and the level must still be won without the faulty
            // piece.
            string said = output + error;
            Assert.Equal(0, code);
            Assert.Single(said.Split('\n'), line => line.Contains("has no position; the piece is left out", StringComparison.Ordinal));
            using var json = JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]);
            Assert.Equal("win", json.RootElement.GetProperty("result").GetString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("{\n \"start\": { \"position\": [0, 10, 0] },\n \"pieces\": [ { \"kind\": \"finish\", \"position\": [0, 10, \"far\"] } ]\n}",
        "could not be read:", "(line 3, at $.pieces[0].position")]
    [InlineData("{\n \"start\": { \"position\": [0, 10, 30] },\n \"pieces\": [\n  { \"kind\": \"finish\", \"position\": [0, 10, 5] }\n ]\n}",
        "its finish (z 5) is not ahead of the start", "(the finish is on line 4)")]
    public void A_level_file_that_cannot_be_played_is_refused_naming_the_file_line_and_key(string text, string what, string where)
    {
        string dir = Path.Combine(Path.GetTempPath(), "parapet-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "broken.json");
            File.WriteAllText(file, text);
            var (code, output, error) = Run(["--headless", "--level-file", file, "--autopilot", "--frames", "60", "--data-dir", dir]);

            Assert.Equal(1, code);
            string said = output + error;
            Assert.Contains("broken.json", said);
            Assert.Contains(what, said);
            Assert.Contains(where, said);
            // A refused level must not print a result line that a script could take for a played
            // run.
            Assert.DoesNotContain("\"result\"", said);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each row gives part of the expected message, then the arguments. The values 0 and 21 sit
    /// just outside the allowed 1 to 20. Other rows pair options that exclude each other, or leave
    /// out one that another needs.
    /// </summary>
    [Theory]
    [InlineData("--level-file and --level cannot be combined", "--level", "1", "--level-file", "level.json")]
    [InlineData("--level-file: there is no file", "--level-file", "/nonexistent/level.json")]
    [InlineData("--level must be between 1 and 20 (the shipped levels).", "--level", "0")]
    [InlineData("--level must be between 1 and 20 (the shipped levels).", "--level", "21")]
    [InlineData("--level must be between 1 and 20 (the shipped levels).", "--headless", "--level", "99", "--frames", "10")]
    [InlineData("--autopilot-fail needs --autopilot.", "--autopilot-fail")]
    [InlineData("--seed needs --autopilot-sloppy, --soak, --soak-session or --forgiveness.", "--autopilot", "--seed", "4")]
    [InlineData("--autopilot-sloppy plays to win", "--autopilot", "--autopilot-sloppy", "--autopilot-fail")]
    [InlineData("--soak and --forgiveness need a count of at least 1.", "--soak", "0")]
    [InlineData("--soak and --forgiveness cannot be combined", "--soak", "1", "--forgiveness", "1")]
    [InlineData("--soak-session needs a count of at least 1.", "--soak-session", "0")]
    [InlineData("--soak-session plays every shipped level", "--soak-session", "1", "--level", "2")]
    [InlineData("--soak-session plays every shipped level", "--soak-session", "1", "--soak", "1")]
    public void Level_options_that_cannot_work_are_refused_with_a_reason(string reason, params string[] args)
    {
        var (code, _, error) = Run(args);
        // Distinct from the 1 of a level file that can't be played, so a caller can tell wrong
        // usage from a bad file.
        Assert.Equal(2, code);
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Information_lines_print_only_with_verbose_and_the_result_line_stays_last(bool verbose)
    {
        string data = Path.Combine(Path.GetTempPath(), "parapet-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = ["--headless", "--level", "1", "--frames", "5", "--data-dir", data];
            var (code, output, error) = Run(verbose ? [.. args, "--verbose"] : args);

            Assert.Equal(0, code);
            var lines = output.TrimEnd().Split('\n');
            // Five frames are too few to finish the level, yet the result line is still printed,
            // and last.
            Assert.StartsWith("{\"level\":1,", lines[^1]);
            // Comparing with the flag checks both directions: the line is there with --verbose and
            // absent without it. The log counts levels from 0, so level 1 appears as index 0.
            Assert.Equal(verbose, output.Contains("Loading Level Index: 0"));
            // Without --verbose the result is the only line on standard output, so a script can
            // parse the output whole.
            Assert.Equal(verbose, lines.Length > 1);
            Assert.DoesNotContain("Loading Level Index", error);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void Help_lists_the_careless_player_and_the_level_checks()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(0, code);
        Assert.Contains("--autopilot-sloppy", output);
        Assert.Contains("--seed", output);
        Assert.Contains("--soak", output);
        Assert.Contains("--forgiveness", output);
    }

    [Fact]
    public void The_level_checks_print_a_json_line_per_level_and_a_summary()
    {
        // Two runs of level 1 only, with a fixed seed. That gives one JSON line for the level,
        // second from the end, and a plain text summary after it whose totals match: 2 runs, 2
        // won.
        var (code, output, _) = Run("--forgiveness", "2", "--seed", "5", "--level", "1");

        Assert.Equal(0, code);
        var lines = output.TrimEnd().Split('\n');
        using var json = JsonDocument.Parse(lines[^2]);
        Assert.Equal(["level", "runs", "wins", "stalls", "hangs", "exceptions"], json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal((1, 2, 2), (json.RootElement.GetProperty("level").GetInt32(), json.RootElement.GetProperty("runs").GetInt32(), json.RootElement.GetProperty("wins").GetInt32()));
        // Splitting on the newline alone leaves a carriage return at the end of a line on Windows,
        // hence the second trim.
        Assert.Equal("2 runs, 2 won, 0 stalls, 0 hangs, 0 exceptions, 0 levels under their goal", lines[^1].TrimEnd());
    }
}
