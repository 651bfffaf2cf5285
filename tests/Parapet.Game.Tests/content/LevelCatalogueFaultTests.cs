using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

/// <summary>
/// A shipped level that comes out wrong: what is wrong is said with the file and the key, the
/// level is played as far as it can be (or a stand-in takes its place), and the levels after it
/// follow as ever.
/// </summary>
public sealed class LevelCatalogueFaultTests : IDisposable
{
    readonly World world = new();

    public LevelCatalogueFaultTests() => world.Store = KeyValueStore.InMemory();

    public void Dispose()
    {
        GameManager.gameState = GameState.Paused;
        world.Dispose();
    }

    /// <summary>Level 1's own text with <paramref name="edit"/> made to it, for its scene in this world.</summary>
    void ReplaceLevelOne(Func<string, string> edit)
    {
        string text = edit(LevelCatalog.ReadText(1)!);
        LevelScene.RegisterScenes(world);
        world.Scenes.Register(LevelCatalog.BuildIndexOf(1), "Level 1", _ => LevelScene.Build(world, LevelReader.Parse(text, LevelCatalog.FileOf(1)), LevelCatalog.FileOf(1)));
    }

    [Theory]
    // A rope between two points that are not in the file: that piece is left out, the rest plays.
    [InlineData("""{ "kind": "zipline", "id": "rope", "startPoint": "roof-a", "endPoint": "roof-b" }, """,
        "Level level01.json: pieces[0] (zipline \"rope\", line 22): startPoint \"roof-a\" names no piece of the level; the piece is left out.")]
    // A finish behind the start: the level can't be played, and a plain stretch of roofs stands in.
    [InlineData("""{ "kind": "finish", "position": [0, 0, -500] }, """,
        "Level level01.json can't be played; a plain stretch of roofs stands in for it.")]
    public void A_wrong_level_is_named_with_its_file_and_key_and_the_levels_after_it_are_played(string piece, string told)
    {
        ReplaceLevelOne(text => text.Replace("\"pieces\": [", "\"pieces\": [\n    " + piece, StringComparison.Ordinal));
        using var log = new LogCapture();

        var run = HeadlessRun.Run(world, 1, 60 * 150, AutopilotGoal.Finish, playOn: true);

        Assert.Equal(RunReport.Win, run.Result);
        Assert.Contains(told, log.Messages(LogLevel.Error));
        // Only level 1's file is complained of; level 2 and 3 were reached and won.
        Assert.All(log.Messages(LogLevel.Error), e => Assert.StartsWith("Level level01.json", e, StringComparison.Ordinal));
        Assert.True(SaveDataManager.SaveData.levelsCompleted >= 3, $"{SaveDataManager.SaveData.levelsCompleted} levels completed");
    }
}
