/*
 * Checks how the player's save record is loaded from a key-value store and written back to it.
 * Each test starts with its own world and an in-memory store, which the constructor attaches
 * before the test body first reads SaveDataManager.SaveData. That order matters because the record
 * is loaded on the first read and then kept in memory, so a test that needs stored text must put
 * it in the store beforehand. The tests then change the record or raise app events on the world,
 * and compare the store's text, the record and the captured log.
 */
using Parapet.Engine;

namespace Parapet.Game.Tests.Flow;

public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// The stored text is compared character for character, so this pins the order of the keys as
    /// well as each default. The level coin count has no key here because it is not saved.
    /// </summary>
    const string NewPlayerLine = "{\"levelsCompleted\":0,\"coins\":0,\"selectedSkin\":0,\"tutorialTypesPlayed\":[],\"skinsUnlocked\":[0],\"sounds\":true,\"speedUpgrade\":1,\"jumpUpgrade\":1,\"vibrations\":true}";

    readonly World world = new() { RethrowHookExceptions = true };
    readonly KeyValueStore store = KeyValueStore.InMemory();

    public SaveDataTests() => world.Store = store;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Reading the record must not write it: the key is still missing after the first read and
    /// appears only once the focus changes, even though no value differs from its default.
    /// </summary>
    [Fact]
    public void A_new_player_record_is_stored_as_the_exact_line_on_the_first_focus_change()
    {
        Assert.Equal(0, SaveDataManager.SaveData.levelsCompleted);
        Assert.False(store.HasKey("SaveData"));
        world.App.RaiseFocus(false);
        Assert.Equal(NewPlayerLine, store.GetString("SaveData"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pause_and_resume_and_quitting_each_save(bool paused)
    {
        SaveDataManager.SaveData.coins = 7;
        world.App.RaisePaused(paused);
        Assert.Contains("\"coins\":7", store.GetString("SaveData"));
        // A second value is needed to show that quitting writes the record again, since the text
        // left by the pause event would still hold 7.
        SaveDataManager.SaveData.coins = 8;
        world.App.RaiseQuitting();
        Assert.Contains("\"coins\":8", store.GetString("SaveData"));
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_the_level_coin_count_is_never_read_or_written()
    {
        // Seeded before the first read, because that read does the loading. The text leaves out
        // jumpUpgrade, vibrations and skinsUnlocked, which must come back as 1, true and [0],
        // while the 5 for the level count is ignored and reads as 0.
        store.SetString("SaveData", "{\"levelsCompleted\":3,\"coins\":120,\"coinsCollectedInLevel\":5,\"unknown\":1}");
        var save = SaveDataManager.SaveData;
        Assert.Equal((3, 120, 0), (save.levelsCompleted, save.coins, save.coinsCollectedInLevel));
        Assert.Equal((1, true), (save.jumpUpgrade, save.vibrations));
        Assert.Equal([0], save.skinsUnlocked);
        // Gaining focus saves too, which replaces the seeded text, so the old level count key must
        // have gone with it.
        world.App.RaiseFocus(true);
        Assert.DoesNotContain("coinsCollectedInLevel", store.GetString("SaveData"));
    }

    [Fact]
    public void A_malformed_record_gives_a_new_one_once_and_its_text_is_kept_aside()
    {
        // The text breaks off after a comma, so it can't be parsed as a whole and not even the 3
        // completed levels are kept.
        store.SetString("SaveData", "{\"levelsCompleted\":3,");
        using var log = new LogCapture();
        Assert.Equal(0, SaveDataManager.SaveData.levelsCompleted);
        // If the next read tried to load again, it would give a fresh record with 0 coins instead
        // of 9.
        SaveDataManager.SaveData.coins = 9;
        Assert.Equal(9, SaveDataManager.SaveData.coins); // no second load attempt
        Assert.Equal("{\"levelsCompleted\":3,", store.GetString(SaveDataManager.UnreadableKey));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_scene_load_resets_only_the_level_coin_count()
    {
        world.Scenes.Register(1, "Level", _ => { });
        var save = SaveDataManager.SaveData;
        save.coins = 50;
        save.coinsCollectedInLevel = 30;
        world.Scenes.Load(1);
        world.Step(0.016f);
        Assert.Equal((50, 0), (save.coins, save.coinsCollectedInLevel));
        // The reset happens inside the existing record. A reference taken before the load must
        // still be the live one, or changes made through it afterwards would be lost.
        Assert.Same(save, SaveDataManager.SaveData);
    }

    [Fact]
    public void Creating_a_new_record_logs_and_replaces_it()
    {
        // Five coins make the replacement visible, as the new record reads 0. This read also gets
        // the first load done before the log capture opens.
        SaveDataManager.SaveData.coins = 5;
        using var log = new LogCapture();
        SaveDataManager.CreateNewSaveData();
        Assert.Equal(0, SaveDataManager.SaveData.coins);
        Assert.True(log.Contains(LogLevel.Info, "Created new save data!"));
    }

    /// <summary>
    /// The cases are a wrong type, a number too large for an int, a null, a list with one bad
    /// element, and a lone high surrogate in a value and in a key. Each is well-formed JSON, so the
    /// loader can drop the one entry and go on; a broken list falls back as a whole to its default
    /// [0].
    /// </summary>
    [Theory]
    [InlineData("coins", "\"coins\":\"many\"")]
    [InlineData("coins", "\"coins\":1e39")]
    [InlineData("coins", "\"coins\":null")]
    [InlineData("skinsUnlocked", "\"skinsUnlocked\":[0,\"x\"]")]
    [InlineData("sounds", "\"sounds\":\"ab\\ud800c\"")]
    [InlineData("(a key that is not valid text)", "\"ab\\ud800c\":1")]
    public void A_record_with_one_bad_field_keeps_every_other_field(string badKey, string badEntry)
    {
        // The bad entry takes the place of the good one of its key, or joins them.
        string[] good = ["\"levelsCompleted\":7", "\"coins\":5", "\"selectedSkin\":2", "\"skinsUnlocked\":[0,2]", "\"vibrations\":false"];
        // For "coins" the good entry is filtered out and the bad one added, so the record falls
        // back to 0 coins. No good entry starts with "sounds" or the invalid key, so there the bad
        // entry joins all five and coins stays 5.
        var entries = good.Where(e => !e.StartsWith($"\"{badKey}\"", StringComparison.Ordinal)).Append(badEntry);
        string text = "{" + string.Join(",", entries) + "}";
        store.SetString("SaveData", text);
        using var log = new LogCapture();

        var save = SaveDataManager.SaveData;

        Assert.Equal((7, 2, false), (save.levelsCompleted, save.selectedSkin, save.vibrations));
        Assert.Equal(badKey == "coins" ? 0 : 5, save.coins);
        Assert.Equal(badKey == "skinsUnlocked" ? [0] : [0, 2], save.skinsUnlocked);
        Assert.Contains(badKey, Assert.Single(log.Messages(LogLevel.Warning)));
        // The whole original text is kept aside, not just the bad entry, even though most of the
        // record loaded.
        Assert.Equal(text, store.GetString(SaveDataManager.UnreadableKey));
    }

    [Fact]
    public void Stored_values_out_of_range_are_brought_back_with_a_line_each()
    {
        store.SetString("SaveData", "{\"levelsCompleted\":-5,\"coins\":-1,\"selectedSkin\":-2,\"tutorialTypesPlayed\":[1,9],\"skinsUnlocked\":[-3,4],\"speedUpgrade\":0,\"jumpUpgrade\":-7}");
        using var log = new LogCapture();

        var save = SaveDataManager.SaveData;

        Assert.Equal((0, 0, 0, 1, 1), (save.levelsCompleted, save.coins, save.selectedSkin, save.speedUpgrade, save.jumpUpgrade));
        Assert.Equal([1], save.tutorialTypesPlayed);
        Assert.Equal([0, 4], save.skinsUnlocked);
        // Eight changes give eight lines: five single values are raised to their minimum, tutorial
        // type 9 and skin -3 are dropped, and skin 0 is put in.
        Assert.Equal(8, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_failing_save_is_shown_once_in_plain_words_and_logged_once()
    {
        // A data folder below a plain file can never be created, so every save fails.
        string blocker = Path.Combine(Path.GetTempPath(), "parapet-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "");
        try
        {
            // Replaces the constructor's in-memory store before the record is first read, so the
            // load and the saves below go to the folder that can't be made.
            world.Store = KeyValueStore.Open(Path.Combine(blocker, "data"));
            using var log = new LogCapture();
            SaveDataManager.SaveData.coins = 3;
            world.App.RaiseFocus(false);
            world.App.RaiseFocus(true);
            world.App.RaiseQuitting();

            // Three saves have failed by now, from two focus changes and quitting, yet only the
            // first is logged.
            Assert.Single(log.Messages(LogLevel.Error));
            var notice = world.FindObject("Save Failure Notice")?.GetComponent<SaveFailureNotice>();
            Assert.NotNull(notice);
            Assert.Equal("Progress can't be saved: the data folder can't be written to.", notice.Message);
            world.Step(1f / 60f);
            Assert.True(notice.IsAlive);

            // It fades away on its own, and later failures bring no second one.
            world.RunFrames((int)((SaveFailureNotice.ShowSeconds + SaveFailureNotice.FadeSeconds) * 60) + 2, 1f / 60f);
            // The frame count is the show and fade time at 60 frames a second, plus two frames to
            // cover the fraction lost in the cast to int.
            Assert.Null(world.FindObject("Save Failure Notice"));
            // A direct save fails just as the events did. It shows that the notice is held back
            // because one was already shown, not because one is still on screen.
            SaveDataManager.Save();
            world.Step(1f / 60f);
            Assert.Null(world.FindObject("Save Failure Notice"));
            Assert.Single(log.Messages(LogLevel.Error));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
