/*
 * Pins down the JSON text RecordJson writes for a save record and how it treats bad input. Write
 * is compared with literal strings, so a change in field order, number format or escaping fails
 * here. TryRead, Read and TryParseDirect are then fed good and broken texts, and they differ in
 * what they hand back on failure. A log capture lives as long as the test instance, so a test can
 * also require that nothing was logged.
 */
namespace Parapet.Engine.Tests.Json;

public sealed class RecordJsonTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    // The shape of the game's save record, kept here so the engine's output is checked byte for byte.
    // It spells out every default, as the authored record does.
#pragma warning disable CA1805
    sealed class PlayerRecord
    {
        public int levelsCompleted = 0;
        public int coins = 0;
        public int selectedSkin = 0;
        public List<int> tutorialTypesPlayed = [];
        public List<int> skinsUnlocked = [0];
        [NotPersisted]
        public int coinsCollectedInLevel = 0;
        public bool sounds = true;
        public int speedUpgrade = 1;
        public int jumpUpgrade = 1;
        public bool vibrations = true;

        /// <summary>
        /// A computed property, absent from the expected line: fields are written, properties are
        /// not.
        /// </summary>
        public int NotAField => coins * 2;
    }
#pragma warning restore CA1805

    /// <summary>
    /// The keys stand in the order the fields are declared, without coinsCollectedInLevel.
    /// Reordering or renaming a field of PlayerRecord changes this line.
    /// </summary>
    const string NewPlayerLine =
        "{\"levelsCompleted\":0,\"coins\":0,\"selectedSkin\":0,\"tutorialTypesPlayed\":[],\"skinsUnlocked\":[0],\"sounds\":true,\"speedUpgrade\":1,\"jumpUpgrade\":1,\"vibrations\":true}";

    [Fact]
    public void A_new_record_writes_the_exact_line()
    {
        // The 5 differs from the field's default, yet the line stays the same, which shows the
        // field is left out whatever its value.
        Assert.Equal(NewPlayerLine, RecordJson.Write(new PlayerRecord { coinsCollectedInLevel = 5 }));
    }

    [Fact]
    public void A_record_round_trips_and_skips_what_is_not_persisted()
    {
        var record = new PlayerRecord { levelsCompleted = 7, coins = -3, tutorialTypesPlayed = [0, 2], skinsUnlocked = [0, 4, 5], coinsCollectedInLevel = 9, sounds = false };
        // Write returns null when it fails, hence the null-forgiving mark.
        string json = RecordJson.Write(record)!;
        Assert.Equal("{\"levelsCompleted\":7,\"coins\":-3,\"selectedSkin\":0,\"tutorialTypesPlayed\":[0,2],\"skinsUnlocked\":[0,4,5],\"sounds\":false,\"speedUpgrade\":1,\"jumpUpgrade\":1,\"vibrations\":true}", json);
        Assert.True(RecordJson.TryRead(json, out PlayerRecord back));
        Assert.Equal(7, back.levelsCompleted);
        Assert.Equal([0, 4, 5], back.skinsUnlocked);
        Assert.False(back.sounds);
        // The record held 9 here. The text doesn't carry it, so the new record has its initial 0.
        Assert.Equal(0, back.coinsCollectedInLevel);
    }

    [Fact]
    public void Absent_keys_keep_defaults_and_unknown_or_unpersisted_keys_are_ignored()
    {
        // One text covers four cases: a key that is read, a non-persisted key whose 5 must be
        // dropped, an unknown key with a nested value to skip over, and a null for a list.
        var record = RecordJson.Read<PlayerRecord>("{\"coins\":40,\"coinsCollectedInLevel\":5,\"somethingElse\":{\"a\":[1,2]},\"skinsUnlocked\":null}")!;
        Assert.Equal(40, record.coins);
        Assert.Equal(1, record.jumpUpgrade);
        Assert.True(record.vibrations);
        Assert.Equal(0, record.coinsCollectedInLevel);
        // A null where the field can't be null keeps the default rather than planting a null.
        Assert.Equal([0], record.skinsUnlocked);
        Assert.Empty(log.Entries);
    }

    class BaseRecord
    {
        public string? name = "base";
        public float scale = 1f;
    }

    /// <summary>
    /// Gathers the formatting cases: 0.1f must come out as 0.1 and not as its longer double value,
    /// an enum is written as its number, and the text keeps its tags and accent unescaped. The
    /// inherited name and scale come first in the line.
    /// </summary>
    sealed class DerivedRecord : BaseRecord
    {
        public double weight = 0.1;
        public float ratio = 0.1f;
        public Vector position = new();
        public List<Vector> path = [];
        public Kind kind = Kind.Second;
        public string tag = "<b>é</b>";
    }

    sealed class Vector
    {
        public float x = 1.5f;
        /// <summary>
        /// Negative zero keeps its sign and is written as -0.
        /// </summary>
        public float y = -0f;
    }

    enum Kind
    {
        First,
        Second,
    }

    [Fact]
    public void Numbers_nesting_inheritance_and_text_are_written_plainly()
    {
        var record = new DerivedRecord { name = null, path = [new Vector { x = 2f, y = 1e-7f }] };
        Assert.Equal(
            "{\"name\":null,\"scale\":1,\"weight\":0.1,\"ratio\":0.1,\"position\":{\"x\":1.5,\"y\":-0},\"path\":[{\"x\":2,\"y\":1E-07}],\"kind\":1,\"tag\":\"<b>é</b>\"}",
            RecordJson.Write(record));
        var back = RecordJson.Read<DerivedRecord>(RecordJson.Write(record))!;
        Assert.Null(back.name);
        // The float written as 1E-07 must read back as exactly the same value, so no tolerance is
        // given.
        Assert.Equal(1e-7f, back.path[0].y);
        Assert.Equal(Kind.Second, back.kind);
    }

    /// <summary>Texts that are not a player record: broken JSON, the wrong shapes, values out of range.</summary>
    public static TheoryData<string> NotARecord =>
    [
        "null",
        "{\"coins\":12",
        "{\"coins\":\"twelve\"}",
        "{\"coins\":1.5}",
        "{\"coins\":99999999999}",
        "[1,2]",
        "{\"coins\":1,}",
        "{\"coins\":1} trailing",
        "{\"skinsUnlocked\":[0,\"x\"]}",
    ];

    /// <summary>
    /// Adds empty, blank and null text to the shared bad cases. These three stay out of NotARecord,
    /// which the next test also uses with a non-null string parameter.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [MemberData(nameof(NotARecord))]
    public void Bad_json_gives_defaults_or_null_and_one_log_line(string? json)
    {
        // On failure TryRead still hands out a usable record with the defaults, while Read gives
        // null. Values read before the fault must not leak: "{\"coins\":1,}" still ends with coins
        // at 0.
        Assert.False(RecordJson.TryRead(json, out PlayerRecord record));
        Assert.Equal(NewPlayerLine, RecordJson.Write(record));
        Assert.Null(RecordJson.Read<PlayerRecord>(json));
        // Two failed reads ran, so two error lines means one for each.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        Assert.All(log.Messages(LogLevel.Error), m => Assert.StartsWith("Could not read PlayerRecord from JSON", m));
    }

    /// <summary>
    /// Runs the bad texts through both readers, plus a number where a bool belongs. TryParseDirect
    /// hands out null on failure, unlike TryRead, which hands out defaults.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotARecord))]
    [InlineData("{\"sounds\":1}")]
    public void The_read_without_the_serializer_refuses_what_the_serializer_refuses(string json)
    {
        Assert.False(RecordJson.TryRead(json, out PlayerRecord _));
        Assert.False(RecordJson.TryParseDirect(json, out PlayerRecord? record));
        Assert.Null(record);
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        Assert.All(log.Messages(LogLevel.Error), m => Assert.StartsWith("Could not read PlayerRecord from JSON", m));
    }

    /// <summary>
    /// The rows cover an empty object, skipped keys with a null list, and a repeated key: coins
    /// appears as -3 and later as 9, and both readers must settle on the same one.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"coins\":40,\"coinsCollectedInLevel\":5,\"somethingElse\":{\"a\":[1,2]},\"skinsUnlocked\":null}")]
    [InlineData("{\"levelsCompleted\":7,\"coins\":-3,\"tutorialTypesPlayed\":[0,2],\"skinsUnlocked\":[0,4,5],\"sounds\":false,\"coins\":9}")]
    public void The_read_without_the_serializer_reads_what_the_serializer_reads(string json)
    {
        Assert.True(RecordJson.TryRead(json, out PlayerRecord expected));
        Assert.True(RecordJson.TryParseDirect(json, out PlayerRecord? record));
        // PlayerRecord has no equality of its own, so the two results are compared through their
        // written lines.
        Assert.Equal(RecordJson.Write(expected), RecordJson.Write(record));
        Assert.Empty(log.Entries);
    }

    sealed class Unwritable
    {
        public Unwritable? self;
    }

    [Fact]
    public void A_record_that_cannot_be_written_gives_null_and_a_log_line()
    {
        var loop = new Unwritable();
        // The record refers to itself, so writing it would not end. Write must turn that failure
        // into null and one error line instead of letting an exception out.
        loop.self = loop;
        Assert.Null(RecordJson.Write(loop));
        Assert.StartsWith("Could not write Unwritable as JSON", Assert.Single(log.Messages(LogLevel.Error)));
    }
}
