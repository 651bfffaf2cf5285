/*
 * Plays a level from a temporary file and follows it through two reloads, one with a good edit and
 * one with broken text. The helpers write the level text and tap the reload key, and the coin
 * count shows which version of the file is being played. The steps share one world, so the second
 * reload starts from the level that the first one left.
 */
using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

/// <summary>The author's loop: a level file played from disk, edited, and reloaded with F5.</summary>
public sealed class LevelFileReloadTests : IDisposable
{
    const float Frame = 1f / 60f;

    readonly World world = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-level-" + Guid.NewGuid().ToString("N"));

    public LevelFileReloadTests()
    {
        world.Store = KeyValueStore.InMemory();
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        GameManager.gameState = GameState.Paused;
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The coin count is the one thing that varies, so it works as a version mark for the text.
    /// </summary>
    static string Level(int coins) => $$"""
        {
          "start": { "position": [0, 10, 0] },
          "route": [[0, 10, 0], [0, 10, 20]],
          "pieces": [
            { "kind": "rooftop", "position": [0, 10, 10], "size": [8, 10, 30], "props": [] },
            { "kind": "coins", "from": [0, 11, 4], "to": [0, 11, 12], "count": {{coins}} },
            { "kind": "deathZone", "position": [0, 2, 10], "size": [100, 4, 100] },
            { "kind": "finish", "position": [0, 10, 22] }
          ]
        }
        """;

    /// <summary>
    /// The key is down for one step and then released, so a later call makes a fresh press. The
    /// three extra frames let the reload finish before the test looks at the level.
    /// </summary>
    void PressReload(ScriptedInput keys)
    {
        keys.PressKey(LevelFile.ReloadKey);
        world.Step(Frame);
        keys.ReleaseKey(LevelFile.ReloadKey);
        world.RunFrames(3, Frame);
    }

    [Fact]
    public void F5_reads_the_edited_file_again_and_a_file_broken_since_keeps_the_level_as_it_was()
    {
        string file = Path.Combine(folder, "edit.json");
        File.WriteAllText(file, Level(coins: 2));
        var keys = ScriptedInput.Attach(world);
        LevelLaunch.StartFile(world, file);
        world.RunFrames(3, Frame);
        Assert.Equal(LevelFile.BuildIndex, world.Scenes.ActiveBuildIndex);
        Assert.Equal(2, LevelInfo.Current!.Level!.CoinCount);

        File.WriteAllText(file, Level(coins: 5));
        PressReload(keys);
        Assert.Equal(5, LevelInfo.Current!.Level!.CoinCount);

        using var log = new LogCapture();
        // Keeping the instance lets Assert.Same prove that the old level was left in place, which
        // an equal coin count could not.
        var before = LevelInfo.Current;
        File.WriteAllText(file, "{ \"start\": ");
        PressReload(keys);
        Assert.Same(before, LevelInfo.Current);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Level edit.json could not be read:", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.EndsWith("was not reloaded; the level as it was goes on.", StringComparison.Ordinal));
    }
}
