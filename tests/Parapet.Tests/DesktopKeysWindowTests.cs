using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Parapet.Tests;

/// <summary>The real game in a virtual display, played with real key events: the pause menu and steering by the arrow keys.</summary>
public sealed partial class DesktopKeysWindowTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("parapet-keys-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [GeneratedRegex(@"Run paused; the view is turned (-?\d+)°")]
    private static partial Regex PausedLine();

    [KeyEventsFact]
    public void Escape_on_the_main_screen_asks_to_quit_then_pauses_and_freezes_the_run_escape_resumes_it_and_the_right_arrow_turns_the_view()
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // A returning player: consent answered and the first levels done, so no panel stands between Play and the run.
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"ints\": {\"GDPR_Consent\": 1}, \"strings\": {\"SaveData\": \"{\\\"levelsCompleted\\\":6}\"}}\n");
        using var server = new XvfbServer();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null };
        using var game = GameProcess.Start(["--data-dir", data, "--verbose"], env);
        try
        {
            Xdo(env, "search", "--sync", "--name", "Parapet");
            Thread.Sleep(3000);
            // Esc on the main screen asks whether to quit; Esc again keeps playing and leaves the focus on PLAY
            // (were the question still up, Enter would only answer it and the run would not start).
            Key(env, "Escape");
            game.WaitUntil(() => game.Output.Contains(MenuBack.QuestionAsked, StringComparison.Ordinal), "the quit question", 30);
            Key(env, "Escape");
            Key(env, "Return");
            Thread.Sleep(1500);

            Key(env, "Escape");
            game.WaitUntil(() => PausedLine().IsMatch(game.Output), "the pause line", 30);
            Thread.Sleep(800);
            var first = Shot(env, "paused-1.png");
            Thread.Sleep(1000);
            var second = Shot(env, "paused-2.png");
            Assert.True(first.SequenceEqual(second), "the paused run moved between two screenshots a second apart");

            Key(env, "Escape");
            game.WaitUntil(() => game.Output.Contains("Run resumed.", StringComparison.Ordinal), "the resume line", 30);
            Thread.Sleep(800);
            Assert.False(Shot(env, "running.png").SequenceEqual(second), "the run did not go on after resuming");

            Xdo(env, "keydown", "Right");
            Thread.Sleep(900);
            Xdo(env, "keyup", "Right");
            Key(env, "Escape");
            game.WaitUntil(() => PausedLine().Count(game.Output) >= 2, "the second pause line", 30);
            var turns = PausedLine().Matches(game.Output);
            int before = int.Parse(turns[0].Groups[1].Value, CultureInfo.InvariantCulture);
            int after = int.Parse(turns[1].Groups[1].Value, CultureInfo.InvariantCulture);
            Assert.True(after - before >= 15, $"holding the right arrow turned the view from {before}° to {after}°\n{game.Output}");
        }
        finally
        {
            game.Signal(15);
            game.WaitForExit();
        }
    }

    static void Key(Dictionary<string, string?> env, string key)
    {
        // Held a little, so a busy machine's frame still sees the press.
        Xdo(env, "keydown", key);
        Thread.Sleep(120);
        Xdo(env, "keyup", key);
        Thread.Sleep(400);
    }

    static void Xdo(Dictionary<string, string?> env, params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in env)
        {
            info.Environment[k] = v;
        }
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        Assert.True(p.WaitForExit(30_000), "xdotool " + string.Join(' ', arguments) + " hung");
    }

    /// <summary>The screen's pixels, taken by the X server (not by the game).</summary>
    byte[] Shot(Dictionary<string, string?> env, string name)
    {
        string path = Path.Combine(root, name);
        var info = new ProcessStartInfo("import") { UseShellExecute = false };
        foreach (var (k, v) in env)
        {
            info.Environment[k] = v;
        }
        foreach (string a in new[] { "-window", "root", "rgb:" + path })
        {
            info.ArgumentList.Add(a);
        }
        using var p = Process.Start(info)!;
        Assert.True(p.WaitForExit(30_000) && p.ExitCode == 0, "import failed");
        return File.ReadAllBytes(path);
    }
}

/// <summary>Needs a virtual display, xdotool to send key events and ImageMagick's import to read the screen.</summary>
public sealed class KeyEventsFactAttribute : FactAttribute
{
    public KeyEventsFactAttribute() => Skip = ProcessRequirements.Xvfb
        ?? (ProcessRequirements.OnPath("xdotool") is null ? "xdotool is not installed"
        : ProcessRequirements.OnPath("import") is null ? "ImageMagick's import is not installed" : null);
}
