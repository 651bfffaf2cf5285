/*
 * Feeds damaged text to the readers of the save record, the level files and the service settings,
 * using FsCheck to generate the cases. A reader may salvage the text or refuse it, but an
 * exception fails the property. What is read then has to pass further checks: SaveDataChecks.Clamp
 * for a record, LevelValidator for a level. A LogCapture made for each case lets the tests count
 * or match the lines logged for that text alone.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using FsCheck;
using FsCheck.Fluent;
using Parapet.Engine;
using Parapet.Tests.Shared;

namespace Parapet.Game.Tests.Flow;

/// <summary>
/// Damaged copies of the files the game reads from outside: the save record, the level files and
/// the service settings. Each is read or refused with a line saying so; none throws, and a bad
/// field costs only that field.
/// </summary>
public sealed class OutsideDataProperties
{
    static readonly string[] Fields = ["levelsCompleted", "coins", "selectedSkin", "tutorialTypesPlayed", "skinsUnlocked", "sounds", "speedUpgrade", "jumpUpgrade", "vibrations"];

    static readonly string[] BadValues = ["\"many\"", "1e39", "-1e39", "3000000000", "null", "[\"x\"]", "{}", "\"\\ud800\"", "[1,\"\\udc00\"]", "1.5", "\"yes\""];

    /// <summary>
    /// Values stay in the range Clamp accepts, with skin 0 unlocked and upgrades from 1. The
    /// property below clamps only the loaded copy, so a value out of range would look like damage
    /// to a healthy field.
    /// </summary>
    static readonly Gen<SaveData> Records =
        from levels in Gen.Choose(0, 40)
        from coins in Gen.Choose(0, int.MaxValue)
        from skin in Gen.Choose(0, 9)
        from tutorials in Gen.ListOf(Gen.Choose(0, 3))
        from skins in Gen.ListOf(Gen.Choose(1, 9))
        from sounds in ArbMap.Default.GeneratorFor<bool>()
        from speed in Gen.Choose(1, 20)
        from jump in Gen.Choose(1, 20)
        from vibrations in ArbMap.Default.GeneratorFor<bool>()
        select new SaveData
        {
            levelsCompleted = levels,
            coins = coins,
            selectedSkin = skin,
            tutorialTypesPlayed = [.. tutorials],
            skinsUnlocked = [0, .. skins],
            sounds = sounds,
            speedUpgrade = speed,
            jumpUpgrade = jump,
            vibrations = vibrations,
        };

    [Fact]
    public void One_bad_field_of_the_save_record_keeps_its_default_and_every_other_field()
    {
        var cases =
            from record in Records
            from field in Gen.Elements(Fields)
            from bad in Gen.Elements(BadValues)
            select (record, field, bad);
        Mutations.Check(cases.ToArbitrary(), c =>
        {
            string good = RecordJson.Write(c.record)!;
            // Replaces one value in the written text. The list form is tried first because a list
            // holds commas: "skinsUnlocked":[0,2,5] goes as a whole, while a plain value ends at
            // the next comma or brace.
            string damaged = Regex.Replace(good, $"\"{c.field}\":(\\[[^\\]]*\\]|[^,}}]*)", _ => $"\"{c.field}\":{c.bad}");
            var badKeys = new List<string>();

            Assert.True(RecordJson.TryReadSalvaging<SaveData>(damaged, out var loaded, badKeys));
            SaveDataChecks.Clamp(loaded);

            var before = JsonNode.Parse(good)!.AsObject();
            var after = JsonNode.Parse(RecordJson.Write(loaded)!)!.AsObject();
            // The damaged field itself is left out of the comparison; the others must come through
            // unchanged.
            foreach (string field in Fields.Where(f => f != c.field))
            {
                Assert.True(JsonNode.DeepEquals(before[field], after[field]), $"{field} changed when {c.field} was {c.bad}");
            }
        });
    }

    [Fact]
    public void A_damaged_save_record_is_read_or_refused_and_what_is_read_passes_the_checks()
    {
        string good = RecordJson.Write(new SaveData { levelsCompleted = 7, coins = 350, selectedSkin = 2, tutorialTypesPlayed = [0, 1], skinsUnlocked = [0, 2, 5], speedUpgrade = 3 })!;
        Mutations.Check(Mutations.Of(good), text =>
        {
            using var log = new LogCapture();
            var badKeys = new List<string>();
            // Refusing the text is a valid outcome too, so only a record that was read is checked.
            if (RecordJson.TryReadSalvaging<SaveData>(text, out var loaded, badKeys))
            {
                SaveDataChecks.Clamp(loaded);
                Assert.True(loaded.levelsCompleted >= 0 && loaded.coins >= 0 && loaded.speedUpgrade >= 1 && loaded.jumpUpgrade >= 1);
                Assert.Contains(0, loaded.skinsUnlocked);
            }
        }, runs: 300);
    }

    /// <summary>
    /// Reads a file embedded in the game's assembly, so the mutations start from the real settings.
    /// A wrong name throws with that name instead of passing on a null stream.
    /// </summary>
    static string Shipped(string file)
    {
        using var stream = typeof(AdUnitsHolder).Assembly.GetManifestResourceStream(file)
            ?? throw new InvalidOperationException($"{file} is not embedded");
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void A_damaged_settings_asset_gives_settings_or_one_error_line_never_an_exception()
    {
        string adUnits = Shipped("services/ad-units-holder.json");
        string orvane = Shipped("services/orvane-settings.json");
        using var world = new World();
        Mutations.Check(Mutations.Of(adUnits, orvane), damaged =>
        {
            // The assets are read from UTF-8 files, which can't hold a lone surrogate (an escaped one, "\ud800", they can).
            string text = Mutations.AsFileText(damaged);
            using var log = new LogCapture();
            // Ties the two together: null must come with exactly one error line, and settings must
            // not.
            Assert.Equal(AdUnitsHolder.FromJson(text) is null, log.Entries.Count(e => e.Level == LogLevel.Error) == 1);
            // Cleared so that the errors counted next come from the second reader alone.
            log.Clear();
            var settings = Nimbrel.Setup.OrvaneSettings.FromJson(text, world.Resources);
            // Looser than the check above: settings may come back with errors logged, but a
            // refusal still needs exactly one.
            Assert.True(settings is not null || log.Entries.Count(e => e.Level == LogLevel.Error) == 1);
        });
    }

    [Fact]
    public void A_damaged_level_file_is_read_or_refused_in_a_line_naming_it_and_the_validator_never_throws()
    {
        string[] seeds = [LevelCatalog.ReadText(1)!, LevelCatalog.ReadText(7)!, LevelCatalog.ReadText(14)!];
        Mutations.Check(Mutations.Of(seeds), text =>
        {
            using var log = new LogCapture();
            var level = LevelReader.Parse(text, "damaged.json");
            if (level is null)
            {
                // A refusal logs one line and no more, and that line names the file.
                Assert.StartsWith("Level damaged.json could not be read", Assert.Single(log.Entries).Message);
                return;
            }
            var report = LevelValidator.Validate(level, "damaged.json");
            // Covers the lines of both reader and validator, since the log is still the one opened
            // before parsing.
            Assert.All(log.Entries, e => Assert.StartsWith("Level damaged.json", e.Message));
            // A level judged unplayable has to give at least one problem as the reason.
            Assert.True(report.IsPlayable || report.Problems.Count > 0);
        }, runs: 200);
    }

    [Theory]
    [InlineData("""{"testDeviceAdvertisingId":"\ud800","AD_FREQUENCY_SECONDS":45,"INTERSTITIAL_SKIPS":2}""")]
    [InlineData("""{"testDeviceAdvertisingId":"ok\udc00","AD_FREQUENCY_SECONDS":45,"INTERSTITIAL_SKIPS":2}""")]
    public void A_settings_text_escaping_half_a_surrogate_pair_keeps_its_default_and_the_other_settings(string text)
    {
        var holder = AdUnitsHolder.FromJson(text);

        Assert.NotNull(holder);
        // The id falls back to its default as a whole, without keeping the "ok" before the bad
        // escape, while 45 and 2 are read as written.
        Assert.Equal(("", 45, 2), (holder.testDeviceAdvertisingId, holder.AD_FREQUENCY_SECONDS, holder.INTERSTITIAL_SKIPS));
    }
}
