/*
 * Starts the game as a separate process under conditions it must refuse: no usable display, no
 * home folder, or a level file past the limits. Each test checks the exit code together with the
 * wording, since the refusals differ in both: 1 for the window and the level file, 2 for the
 * missing data folder. GameProcess.Run supplies the code and the output, and files go under a
 * temporary folder removed after each test.
 */
namespace Parapet.Tests;

/// <summary>Starts that can't work end at once with one clear line and a failing exit code, never a crash.</summary>
public sealed class StartRefusalTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("parapet-start-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// A display that is set but does not answer is named in the message; with none set, the reason
    /// depends on whether a Wayland display is.
    /// </summary>
    [LinuxTheory]
    [InlineData(":0.77", null, "no X server answers at DISPLAY=:0.77")]
    [InlineData(":87", null, "no X server answers at DISPLAY=:87")]
    [InlineData(null, "wayland-0", "only a Wayland display is set (WAYLAND_DISPLAY=wayland-0)")]
    [InlineData(null, null, "no display (DISPLAY is not set)")]
    public void A_window_start_without_an_x_server_that_answers_says_so_and_exits_1(string? display, string? wayland, string reason)
    {
        var (code, output) = GameProcess.Run(["--data-dir", Path.Combine(root, "data"), "--frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.True(code == 1, $"exit code {code}\n{output}");
        // Blank lines are dropped, then exactly one must remain, so a stack trace or a second
        // message fails the test.
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith($"error: The window could not open: {reason}", line);
        Assert.EndsWith(". Use --headless to run without one.", line);
    }

    [Fact]
    public void Without_a_home_folder_the_game_asks_for_a_data_folder_instead_of_sharing_one()
    {
        var noHome = new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = null };
        string shared = Path.Combine(Path.GetTempPath(), "parapet");
        // The folder may already exist on this machine, so the test compares before and after
        // instead of requiring that it be absent.
        bool sharedExisted = Directory.Exists(shared);

        var (code, output) = GameProcess.Run(["--headless", "--frames", "3"], noHome);

        Assert.Equal(2, code);
        Assert.Equal(AppCommandLine.NoDataFolder, output.Trim());
        Assert.Equal(sharedExisted, Directory.Exists(shared));

        // Naming the folder, the current one included, is enough.
        var (named, log) = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", root], noHome);
        // The environment still lacks a home here, so only the added --data-dir accounts for the
        // different exit code.
        Assert.True(named == 0, log);
    }

    /// <summary>
    /// The second case counts 1000000 coins plus the rooftop, the death zone and the finish, which
    /// gives 1000003; the row itself adds nothing.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "finish", "position": [0, 11, 22], "size": [1e30, 1e30, 1e30] }""", "has the size (1E+30, 1E+30, 1E+30), larger than 1000")]
    [InlineData("""{ "kind": "finish", "position": [0, 11, 22] }, { "kind": "coins", "from": [0, 11, 2], "to": [0, 11, 20], "count": 1000000 }""", "has 1000003 pieces (each coin of a row counted), more than the 3000 a level may hold")]
    public void A_level_file_past_the_limits_is_refused_at_once_naming_the_file_and_the_key(string pieces, string reason)
    {
        string file = Path.Combine(root, "huge.json");
        // With two dollar signs only doubled braces insert a value, so the single ones stay JSON.
        // The pieces go in last and must bring no trailing comma.
        File.WriteAllText(file, $$"""
            {
              "start": { "position": [0, 10, 0] },
              "pieces": [
                { "kind": "rooftop", "position": [0, 10, 10], "size": [8, 10, 30] },
                { "kind": "deathZone", "position": [0, 2, 10], "size": [100, 4, 100] },
                {{pieces}}
              ]
            }
            """);

        // The time limit is part of the check: the refusal has to come without first building the
        // huge level.
        var (code, output) = GameProcess.Run(["--headless", "--level-file", file, "--autopilot", "--frames", "600", "--data-dir", Path.Combine(root, "data")], timeoutSeconds: 60);

        Assert.True(code == 1, $"exit code {code}\n{output}");
        Assert.Contains($"Level huge.json: ", output);
        Assert.Contains(reason, output);
    }
}
