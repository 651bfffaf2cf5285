using System.Text.Json;

namespace Parapet.Tests;

public sealed class LevelRunCommandLineTests
{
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

    [Theory]
    [InlineData("win", "--autopilot")]
    [InlineData("fail", "--autopilot", "--autopilot-fail")]
    public void A_headless_level_run_prints_its_result_as_one_json_object_on_the_last_line(string result, params string[] bot)
    {
        string data = Path.Combine(Path.GetTempPath(), "parapet-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output, _) = Run(["--headless", "--level", "2", "--frames", "3000", "--data-dir", data, .. bot]);

            Assert.Equal(0, code);
            string last = output.TrimEnd().Split('\n')[^1];
            using var json = JsonDocument.Parse(last);
            var root = json.RootElement;
            Assert.Equal(["level", "result", "coins", "frames", "time"], root.EnumerateObject().Select(p => p.Name));
            Assert.Equal(2, root.GetProperty("level").GetInt32());
            Assert.Equal(result, root.GetProperty("result").GetString());
            Assert.InRange(root.GetProperty("frames").GetInt32(), 1, 3000);
            Assert.True(root.GetProperty("time").GetSingle() > 0f);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData("--level must be at least 1.", "--level", "0")]
    [InlineData("--autopilot-fail needs --autopilot.", "--autopilot-fail")]
    public void Level_options_that_cannot_work_are_refused_with_a_reason(string reason, params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(reason, error);
    }
}
