/*
 * Starts the game with and without a chosen level and checks which level is loaded and which
 * number the player sees. Each test fills the in-memory store with saved progress before
 * LevelLaunch.Start, then reads the result through Shown, which also starts the run. The game
 * keeps state in statics, so they are reset before and after each test.
 */
using Parapet.Engine;
using Parapet.Engine.UI;

namespace Parapet.Game.Tests.Content;

/// <summary>
/// The store has to be set before a launch, because the saved progress in it picks the level when
/// none is chosen.
/// </summary>
public sealed class LevelLaunchTests : IDisposable
{
    readonly World world = new();

    public LevelLaunchTests()
    {
        world.Store = KeyValueStore.InMemory();
        GameStatics.Reset();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        world.Dispose();
    }

    /// <summary>What the level shows before the run, then (after Play) how many bars of its group of five are filled.</summary>
    (int Level, string Sign, string Title, float FilledBars) Shown()
    {
        world.RunFrames(3, 1f / 60f);
        var sign = world.FindObject("Level Sign")!.GetComponent<WorldText>()!;
        var screens = UIManager.Instance!;
        var title = screens.mainPanel!.Transform.Find("Level Number")!.SceneObject.GetComponent<Text>()!;
        // Sign and title are read before Play is pressed, as they belong to the view before the
        // run.
        var shown = (LevelCatalog.LevelNumberOf(world.Scenes.ActiveBuildIndex), sign.Content, title.PlainText);
        GameManager.Instance!.BUTTON_Play();
        GameManager.Instance.BUTTON_Play();
        // Sixty frames, one second of game time, let the bars fill before they are added up.
        world.RunFrames(60, 1f / 60f);
        var bar = screens.gamePanel!.Transform.Find("Level Bar")!.SceneObject.GetComponent<LevelsBarUI>()!;
        return (shown.Item1, shown.Item2, shown.Item3, bar.bars.Sum(b => b.FillAmount));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 3)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    public void A_chosen_level_is_played_and_numbered_as_chosen_whatever_the_saved_progress(int levelsCompleted, int chosen)
    {
        world.Store.SetString(SaveDataManager.StoreKey, $"{{\"levelsCompleted\":{levelsCompleted}}}");
        LevelLaunch.Start(world, chosen);

        // One bar is filled for each level before this one in its group of five, so chosen - 1 is
        // right for levels 1 to 5 only.
        Assert.Equal((chosen, "Level " + chosen, "LEVEL " + chosen, chosen - 1f), Shown());
        Assert.Equal(levelsCompleted, SaveDataManager.SaveData.levelsCompleted);
    }

    [Fact]
    public void After_a_chosen_level_is_won_the_next_one_counts_on_from_it()
    {
        world.Store.SetString(SaveDataManager.StoreKey, "{\"levelsCompleted\":6}");
        LevelLaunch.Start(world, 1);
        world.RunFrames(3, 1f / 60f);
        GameManager.Instance!.BUTTON_Play();
        GameManager.Instance.BUTTON_Play();
        GameManager.Instance.Finish(true);
        GameManager.Instance.BUTTON_NextLevel();
        world.RunFrames(2, 1f / 60f);

        Assert.Equal((2, "Level 2", "LEVEL 2", 1f), Shown());
        // Winning adds one to the saved 6, yet the next level is 2 and not 8: play continues from
        // the choice.
        Assert.Equal(7, SaveDataManager.SaveData.levelsCompleted);
    }

    [Fact]
    public void Without_a_choice_the_saved_progress_picks_and_numbers_the_level()
    {
        world.Store.SetString(SaveDataManager.StoreKey, "{\"levelsCompleted\":21}");
        LevelLaunch.Start(world, null);

        // Level 22 is the second shipped level again: the counter wraps over the catalogue.
        Assert.Equal((2, "Level 22", "LEVEL 22", 1f), Shown());
    }

    /// <summary>
    /// 0 and 21 lie just outside the 20 levels on either side. Nothing is saved, so level 1 plays.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    public void A_level_number_outside_the_catalogue_is_refused_and_the_saved_progress_plays(int chosen)
    {
        using var log = new LogCapture();
        LevelLaunch.Start(world, chosen);
        world.RunFrames(3, 1f / 60f);

        Assert.Equal(1, LevelCatalog.LevelNumberOf(world.Scenes.ActiveBuildIndex));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"no level {chosen}"));
    }
}
