using Parapet.Engine;
using Raylib_cs;

namespace Parapet.Tests;

/// <summary>
/// Saves that can't happen, through the real game: the player is told once, the log has one line,
/// the exit code fails, and nothing already on disk is damaged.
/// </summary>
public sealed class SaveFailureTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("parapet-save-").FullName;
    string? mount;

    public void Dispose()
    {
        if (mount is not null)
        {
            ProcessRequirements.Command("umount", mount);
        }
        Directory.Delete(root, recursive: true);
    }

    /// <summary>A bot run long enough to win the first level (so a result is saved), then quit (saved again).</summary>
    static string[] BotRun(string data) => ["--headless", "--autopilot", "--frames", "2400", "--data-dir", data];

    static int Count(string text, string part) => text.Split(part).Length - 1;

    [OrdinaryUserFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_store_the_player_may_not_read_stays_in_place_and_is_never_overwritten()
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        string store = Path.Combine(data, KeyValueStore.FileName);
        byte[] content = "{\"ints\": {\"AdsPlayed\": 4}}\n"u8.ToArray();
        File.WriteAllBytes(store, content);
        File.SetUnixFileMode(store, UnixFileMode.None);
        // Root reads any file, so the game runs as an ordinary user there.
        string[]? asUser = null;
        if (ProcessRequirements.IsRoot)
        {
            File.SetUnixFileMode(root, (UnixFileMode)0x1FF);
            File.SetUnixFileMode(data, (UnixFileMode)0x1FF);
            asUser = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];
        }

        var (code, output) = GameProcess.Run(BotRun(data), prefix: asUser);

        Assert.True(code == 1, $"exit code {code}\n{output}");
        Assert.Contains($"The store file \"{store}\" can't be read (permission denied); the game runs on defaults and will not save over it.", output);
        Assert.Equal(1, Count(output, "Not saving the store"));
        File.SetUnixFileMode(store, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(content, File.ReadAllBytes(store));
        Assert.Equal([store], Directory.GetFiles(data, "prefs.json*"));
    }

    [TmpfsFact]
    public void A_full_disk_or_one_without_free_inodes_fails_the_run_with_one_line_and_harms_no_file()
    {
        foreach (var (limit, noSpace) in new[] { ("size=256k", true), ("size=4m,nr_inodes=8", false) })
        {
            string data = FillUpDisk(limit, noSpace);
            string store = Path.Combine(data, KeyValueStore.FileName);
            byte[] before = File.ReadAllBytes(store);

            var (code, output) = GameProcess.Run(BotRun(data));

            Assert.True(code == 1, $"{limit}: exit code {code}\n{output}");
            Assert.Equal(1, Count(output, "Could not save the store"));
            Assert.Contains("No space left on device", output);
            Assert.Equal(before, File.ReadAllBytes(store));
            Assert.Equal([store], Directory.GetFiles(data, "prefs.json*"));
            ProcessRequirements.Command("umount", mount!);
            mount = null;
        }
    }

    [TmpfsFact]
    public void A_full_disk_is_shown_on_screen_in_plain_words()
    {
        if (ProcessRequirements.Xvfb is { } reason)
        {
            Assert.Fail("needs Xvfb as well: " + reason);
        }
        string data = FillUpDisk("size=256k", noSpace: true);
        string shot = Path.Combine(root, "full.png");
        using var server = new XvfbServer();

        // Resetting progress saves at once, before the game's first frame: the notice must still come.
        File.WriteAllText(Path.Combine(data, KeyValueStore.FileName), "{\"strings\": {\"SaveData\": \"{\\\"levelsCompleted\\\":3}\"}}\n");
        var (code, output) = GameProcess.Run(["--reset-progress", "--frames", "30", "--screenshot", shot, "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(code == 1, $"exit code {code}\n{output}");
        var image = Raylib.LoadImage(shot);
        try
        {
            // The notice's red band: its centre row, near its left end where no letters fall.
            float scale = image.Height / 1920f;
            int y = (int)(-SaveFailureNotice.BandPosition.Y * scale);
            int x = (int)(image.Width / 2 - (SaveFailureNotice.BandSize.X / 2 - 20f) * scale);
            var c = Raylib.GetImageColor(image, x, y);
            Assert.True(c.R > 200 && c.G < 100 && c.B < 100, $"({c.R}, {c.G}, {c.B}) at ({x}, {y}) is not the notice's red");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>A small tmpfs holding a data folder with a store and a lock file, then without free space, or else without free inodes.</summary>
    string FillUpDisk(string limit, bool noSpace)
    {
        mount = Path.Combine(root, "disk-" + limit.Replace('=', '-').Replace(',', '-'));
        Directory.CreateDirectory(mount);
        var (code, output) = ProcessRequirements.Command("mount", "-t", "tmpfs", "-o", limit, "tmpfs", mount);
        Assert.True(code == 0, output);
        string data = Path.Combine(mount, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, KeyValueStore.FileName), "{\"ints\": {\"AdsPlayed\": 1}}\n");
        File.WriteAllText(Path.Combine(data, "parapet.lock"), "");
        if (noSpace)
        {
            FillWith(Path.Combine(mount, "filler"));
            return data;
        }
        try
        {
            for (int n = 0; ; n++)
            {
                File.WriteAllText(Path.Combine(mount, $"inode-{n}"), "");
            }
        }
        catch (IOException)
        {
            // No inodes left.
        }
        return data;
    }

    /// <summary>Writes to <paramref name="file"/> until its disk is full.</summary>
    internal static void FillWith(string file)
    {
        try
        {
            using var filler = File.Create(file);
            var block = new byte[4096];
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }
}
