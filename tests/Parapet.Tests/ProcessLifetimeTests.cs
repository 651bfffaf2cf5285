using System.Text.Json;
using Parapet.Engine;

namespace Parapet.Tests;

/// <summary>How the real game starts, stops and shares its data folder: signals, a second game, a lost display.</summary>
public sealed class ProcessLifetimeTests : IDisposable
{
    const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    readonly string root = Directory.CreateTempSubdirectory("parapet-process-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A bot that plays on from level to level without pacing, so wins come within seconds.</summary>
    static string[] EndlessBot(string data) => ["--headless", "--autopilot", "--frames", "100000000", "--verbose", "--data-dir", data];

    /// <summary>The levels the store in <paramref name="data"/> says were won; 0 while it can't be read.</summary>
    internal static int LevelsCompleted(string data)
    {
        try
        {
            using var store = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, KeyValueStore.FileName)));
            string record = store.RootElement.GetProperty("strings").GetProperty("SaveData").GetString()!;
            using var save = JsonDocument.Parse(record);
            return save.RootElement.GetProperty("levelsCompleted").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return 0;
        }
    }

    [LinuxFact]
    public void Interrupt_terminate_and_hang_up_each_end_the_game_through_its_quit_path_with_the_wins_kept()
    {
        var signals = new[] { ("SIGINT", SIGINT), ("SIGTERM", SIGTERM), ("SIGHUP", SIGHUP) };
        var games = signals.Select(s => (Name: s.Item1, Number: s.Item2, Data: Path.Combine(root, s.Item1))).ToArray();
        // A test run started in the background (a script's `&`) ignores SIGINT, and the game would
        // inherit that and rightly keep it; each game here gets the signals' default handling, as a
        // game started from a terminal has.
        string[] defaultSignals = ["env", "--default-signal=SIGINT,SIGTERM,SIGHUP"];
        var running = games.Select(g => GameProcess.Start(EndlessBot(g.Data), prefix: defaultSignals)).ToArray();
        try
        {
            for (int i = 0; i < games.Length; i++)
            {
                running[i].WaitUntil(() => LevelsCompleted(games[i].Data) >= 1, "a won level");
                running[i].Signal(games[i].Number);
            }
            for (int i = 0; i < games.Length; i++)
            {
                int code = running[i].WaitForExit();
                string output = running[i].Output;
                Assert.True(code == 0, $"{games[i].Name}: exit code {code}\n{output}");
                Assert.Contains($"{games[i].Name} received: quitting.", output);
                Assert.True(LevelsCompleted(games[i].Data) >= 1, games[i].Name);
                Assert.Empty(Directory.GetFiles(games[i].Data, "*.tmp-*"));
            }
        }
        finally
        {
            foreach (var game in running)
            {
                game.Dispose();
            }
        }
    }

    [LinuxFact]
    public void A_second_game_on_the_same_folder_is_refused_without_touching_the_store_and_a_killed_game_blocks_nothing()
    {
        string data = Path.Combine(root, "shared");
        Directory.CreateDirectory(data);
        // One bad entry: a game that read this store would copy it aside.
        byte[] store = "{\"ints\": {\"AdsPlayed\": 2, \"Bad\": \"x\"}, \"floats\": {}, \"strings\": {}}\n"u8.ToArray();
        string storePath = Path.Combine(data, KeyValueStore.FileName);

        using (var first = GameProcess.Start(["--headless", "--frames", "100000000", "--verbose", "--data-dir", data]))
        {
            first.WaitUntil(() => first.Output.Contains("First frame stepped"), "the first game's first frame");
            File.WriteAllBytes(storePath, store);
            string[] before = Directory.GetFiles(data).Order().ToArray();

            var (code, output) = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", data]);

            Assert.Equal(1, code);
            Assert.Contains("Another Parapet is already running on the data folder", output);
            Assert.Equal(store, File.ReadAllBytes(storePath));
            Assert.Equal(before, Directory.GetFiles(data).Order().ToArray());

            first.Signal(SIGKILL);
            first.WaitForExit();
        }

        // The killed game's lock file is still there, but its lock went with the process.
        Assert.True(File.Exists(Path.Combine(data, "parapet.lock")));
        var (again, log) = GameProcess.Run(["--headless", "--frames", "3", "--data-dir", data]);
        Assert.True(again == 0, log);
    }

    [XvfbFact]
    public void A_lost_display_ends_the_window_game_through_its_quit_path()
    {
        string data = Path.Combine(root, "window");
        using var server = new XvfbServer();
        using var game = GameProcess.Start(["--autopilot", "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null });
        game.WaitUntil(() => LevelsCompleted(data) >= 1, "a won level in the window");

        server.Kill();
        int code = game.WaitForExit();

        // The display library ends the process itself once the game has saved.
        Assert.True(code == 1, $"exit code {code}\n{game.Output}");
        Assert.Contains("The connection to the display was lost; saving and quitting.", game.Output);
        Assert.True(LevelsCompleted(data) >= 1);
        Assert.Empty(Directory.GetFiles(data, "*.tmp-*"));
    }
}
