using Parapet.Engine;

namespace Parapet.Tests;

/// <summary>
/// The data folder failing while the game runs, after it has saved: the disk filling up, or the
/// folder turning read-only. The game plays on, says so once, and the last good store stays whole.
/// </summary>
public sealed class MidSessionSaveFailureTests : IDisposable
{
    const int SIGTERM = 15;

    readonly string root = Directory.CreateTempSubdirectory("parapet-midsession-").FullName;
    readonly List<string> mounts = [];

    public void Dispose()
    {
        for (int i = mounts.Count - 1; i >= 0; i--)
        {
            ProcessRequirements.Command("umount", mounts[i]);
        }
        Directory.Delete(root, recursive: true);
    }

    static int Count(string text, string part) => text.Split(part).Length - 1;

    void Mount(params string[] arguments)
    {
        var (code, output) = ProcessRequirements.Command("mount", arguments);
        // Making a mount read-only is refused while a file on it is open for writing; the running
        // game opens and closes its files all the time, so such a moment passes: try again.
        for (int attempt = 0; code != 0 && output.Contains("busy", StringComparison.Ordinal) && attempt < 50; attempt++)
        {
            Thread.Sleep(20);
            (code, output) = ProcessRequirements.Command("mount", arguments);
        }
        Assert.True(code == 0, $"mount {string.Join(' ', arguments)}: {output}");
        mounts.Add(arguments[^1]);
    }

    [TmpfsFact]
    public void A_disk_that_fills_up_mid_session_is_reported_once_while_the_game_plays_on_and_keeps_the_last_good_store()
    {
        string disk = Path.Combine(root, "disk");
        Directory.CreateDirectory(disk);
        Mount("-t", "tmpfs", "-o", "size=2m", "tmpfs", disk);
        string data = Path.Combine(disk, "data");

        PlayThroughFault(data, () => SaveFailureTests.FillWith(Path.Combine(disk, "filler")), "No space left on device");
    }

    [TmpfsFact]
    public void A_data_folder_that_turns_read_only_mid_session_is_reported_once_while_the_game_plays_on_and_keeps_the_last_good_store()
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);

        // A read-only view of the folder laid over it: what the game opens from now on can't be written.
        PlayThroughFault(data, () =>
        {
            Mount("--bind", data, data);
            Mount("-o", "remount,bind,ro", data);
        }, "Read-only file system");
    }

    /// <summary>
    /// Plays until a win is saved, makes the fault, plays two more wins, then quits: one log line
    /// for the failed saves (with <paramref name="reason"/>), the store as it was at the fault, and
    /// the exit code of a failed save.
    /// </summary>
    static void PlayThroughFault(string data, Action fault, string reason)
    {
        string store = Path.Combine(data, KeyValueStore.FileName);
        using var game = GameProcess.Start(["--headless", "--autopilot", "--frames", "100000000", "--verbose", "--data-dir", data]);
        game.WaitUntil(() => ProcessLifetimeTests.LevelsCompleted(data) >= 1, "a won level saved");
        fault();
        byte[] kept = File.ReadAllBytes(store);
        int wins = Count(game.Output, "(LevelWon)");

        game.WaitUntil(() => Count(game.Output, "(LevelWon)") >= wins + 2, "two more won levels after the fault");
        game.Signal(SIGTERM);
        int code = game.WaitForExit();
        string output = game.Output;

        Assert.True(code == 1, $"exit code {code} after a failed save\n{output}");
        Assert.Equal(1, Count(output, "Could not save the store"));
        Assert.Contains(reason, output);
        Assert.Equal(kept, File.ReadAllBytes(store));
        Assert.True(ProcessLifetimeTests.LevelsCompleted(data) >= 1);
        Assert.Equal([store], Directory.GetFiles(data, KeyValueStore.FileName + "*"));
        // Said once for each kind of file the game writes there (the store, replays, analytics), and nothing else goes wrong.
        var problems = output.Split('\n').Where(l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        string[] kinds = ["Could not save the store", "could not be written", "Analytics events can't be written"];
        Assert.All(problems, l => Assert.Contains(kinds, k => l.Contains(k, StringComparison.Ordinal)));
        Assert.All(kinds, k => Assert.True(problems.Count(l => l.Contains(k, StringComparison.Ordinal)) <= 1, $"\"{k}\" said more than once:\n{string.Join('\n', problems)}"));
    }
}
