/*
 * Tests the bounds on what a level may contain. A single piece past a limit is left out and the
 * level goes on, while too many pieces, a bad route or a bad start refuses the level as a whole.
 * The helpers build level text around a few sound pieces, and Validate parses and checks it,
 * returning the report and the logged errors as one string. The shipped levels are then held to
 * the same limits.
 */
using System.Globalization;
using System.Text;
using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

public class LevelLimitTests
{
    const string Roof = """{ "kind": "rooftop", "position": [0, 10, 10], "size": [8, 10, 30] }""";
    const string DeathZone = """{ "kind": "deathZone", "position": [0, 2, 10], "size": [100, 4, 100] }""";
    const string Finish = """{ "kind": "finish", "position": [0, 11, 22] }""";

    static string Level(string pieces, string start = "[0, 10, 0]", string route = "[[0, 10, 0], [0, 10, 20]]") => $$"""
        {
          "name": "Test",
          "start": { "position": {{start}} },
          "route": {{route}},
          "pieces": [ {{pieces}} ]
        }
        """;

    /// <summary>
    /// Three sound pieces come first, so the extra one is pieces[3].
    /// </summary>
    static string Normal(string extra) => Level($"{Roof}, {DeathZone}, {Finish}, {extra}");

    static (LevelReport Report, string Errors) Validate(string json)
    {
        using var log = new LogCapture();
        var level = LevelReader.Parse(json, "big.json");
        // Huge numbers such as 1e30 are still valid JSON, so reading must succeed and the refusal
        // has to come from the validator.
        Assert.NotNull(level);
        var report = LevelValidator.Validate(level, "big.json");
        return (report, string.Join("\n", log.Messages(LogLevel.Error)));
    }

    [Theory]
    [InlineData("""{ "kind": "rooftop", "position": [1e6, 10, 10], "size": [8, 10, 30] }""", "has its position (1000000, 10, 10) out of bounds")]
    [InlineData("""{ "kind": "box", "position": [0, 250, 10], "size": [1, 1, 1] }""", "has its position (0, 250, 10) out of bounds")]
    [InlineData("""{ "kind": "box", "position": [0, 5, 10], "size": [1, 1e30, 1] }""", "has the size (1, 1E+30, 1), larger than 1000")]
    [InlineData("""{ "kind": "coins", "from": [0, 11, 5], "to": [0, 11, 1e7], "count": 3 }""", "has its to (0, 11, 10000000) out of bounds")]
    [InlineData("""{ "kind": "coins", "from": [0, 11, 5], "to": [0, 11, 20], "count": 501 }""", "has a count of 501, more than the 500 coins a row may hold")]
    [InlineData("""{ "kind": "pipe", "from": [0, 11, 5], "to": [0, 11, 20], "radius": 5000 }""", "has a radius of 5000, more than 1000")]
    [InlineData("""{ "kind": "ramp", "from": [0, 10, 5], "to": [0, 11, 20], "width": 1e9 }""", "has a width of 1E+09, more than 1000")]
    public void A_piece_past_a_limit_is_left_out_naming_the_file_and_the_key(string piece, string expected)
    {
        var (report, errors) = Validate(Normal(piece));

        Assert.True(report.IsPlayable);
        Assert.Equal(1, report.LeftOutCount);
        // The kind is cut out of the piece's own text: it starts at index 11, after { "kind": ",
        // and runs to the next quote. Rows must therefore open with exactly that spacing.
        Assert.Contains($"Level big.json: pieces[3] ({piece[11..piece.IndexOf('"', 11)]}, line 5) ", errors);
        Assert.Contains(expected, errors);
    }

    [Fact]
    public void A_finish_of_1e30_leaves_the_level_without_a_finish_and_it_is_refused()
    {
        // The oversized finish is left out as a piece first, and its loss then makes the level
        // unplayable, so both messages are expected.
        var (report, errors) = Validate(Level($$"""{{Roof}}, {{DeathZone}}, { "kind": "finish", "position": [0, 11, 22], "size": [1e30, 1e30, 1e30] }"""));

        Assert.False(report.IsPlayable);
        Assert.Contains("has the size (1E+30, 1E+30, 1E+30), larger than 1000", errors);
        Assert.Contains("Level big.json: has no finish", errors);
    }

    public static TheoryData<string, string> TooBig()
    {
        var boxes = new StringBuilder();
        for (int i = 0; i < LevelLimits.MaxPieces; i++)
        {
            // Boxes lie on a grid with x from 0 to 49 and z from 0 to 59, so none is out of bounds
            // and the count alone is at fault.
            boxes.Append(CultureInfo.InvariantCulture, $$"""{ "kind": "box", "position": [{{i % 50}}, 1, {{i / 50}}], "size": [1, 1, 1] }, """);
        }
        // Points 0.01 apart keep 1001 of them between z 0 and z 10. Invariant formatting matters,
        // since a decimal comma would split a number in two.
        var route = string.Join(", ", Enumerable.Range(0, LevelLimits.MaxRoutePoints + 1).Select(i => FormattableString.Invariant($"[0, 10, {i * 0.01f:0.00}]")));
        // The coin row counts as 1000000 pieces plus the 3 sound ones. The boxes end in a comma,
        // so a second finish closes the list: 3000 + 3 + 1 = 3004, or MaxPieces + 4.
        return new()
        {
            { Normal("""{ "kind": "coins", "from": [0, 11, 5], "to": [0, 11, 20], "count": 1000000 }"""), "has 1000003 pieces (each coin of a row counted), more than the 3000 a level may hold" },
            { Normal(boxes + Finish), $"has {LevelLimits.MaxPieces + 4} pieces (each coin of a row counted), more than the 3000 a level may hold" },
            { Level($"{Roof}, {DeathZone}, {Finish}", start: "[0, 10, -1e6]"), "has its start.position (0, 10, -1000000) out of bounds" },
            { Level($"{Roof}, {DeathZone}, {Finish}", route: $"[{route}]"), "has 1001 route points, more than the 1000 a route may hold" },
            { Level($"{Roof}, {DeathZone}, {Finish}", route: "[[0, 10, 0], [0, 1e20, 20]]"), "has its route[1] (0, 1E+20, 20) out of bounds" },
        };
    }

    [Theory]
    [MemberData(nameof(TooBig))]
    public void A_level_past_a_limit_as_a_whole_is_refused(string json, string expected)
    {
        var (report, errors) = Validate(json);

        Assert.False(report.IsPlayable);
        Assert.Contains($"Level big.json: {expected}", errors);
    }

    [Fact]
    public void Every_shipped_level_is_well_within_the_limits()
    {
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            var level = LevelCatalog.Load(n)!;
            // The factor of 10 demands a wide margin: with a limit of 3000, a level's weights must
            // add up to less than 300.
            Assert.True(level.Pieces!.Sum(LevelLimits.Weight) * 10 < LevelLimits.MaxPieces, LevelCatalog.FileOf(n));
            Assert.All(level.Pieces!, p => Assert.Null(LevelLimits.Fault(p)));
        }
    }
}
