/*
 * Checks LevelReader.Parse from both sides: what it refuses and what it accepts. Parse runs the
 * reader under a log capture and hands back the level with the logged text, so a test can demand
 * an exact message or an empty log. The round-trip test fills data objects by reflection (Filled),
 * writes them with the serializer, reads them back and compares property by property (AssertSame).
 * DataProperties decides which properties both of those helpers visit, so filling and comparing
 * cannot drift apart.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

/// <summary>
/// The level reader walks the tokens itself; these hold it to what the serializer it replaced
/// said and kept: the same refusals in the same words, with the line and the path, and every
/// field of the data read from its key.
/// </summary>
public class LevelReaderTests
{
    /// <summary>
    /// The messages are joined into one string, so comparing it with a single expected sentence
    /// also proves that nothing else was logged. The fixed name "t.json" is what the expected
    /// sentences quote.
    /// </summary>
    static (LevelData? Level, string Logged) Parse(string json)
    {
        using var log = new LogCapture();
        var level = LevelReader.Parse(json, "t.json");
        return (level, string.Join(" | ", log.Entries.Select(e => e.Message)));
    }

    [Theory]
    // The tokenizer's own errors, with the path being read when it stopped.
    [InlineData("", "The input does not contain any JSON tokens. Expected the input to start with a valid JSON token, when isFinalBlock is true. LineNumber: 0 | BytePositionInLine: 0 (line 1, at $)")]
    [InlineData("""{ "name": """, "Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed. LineNumber: 0 | BytePositionInLine: 10 (line 1, at $.name)")]
    [InlineData("""{ "pieces": [ { "kind": "box" } """, "Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed. LineNumber: 0 | BytePositionInLine: 32 (line 1, at $.pieces[1])")]
    [InlineData("{} x", "'x' is invalid after a single JSON value. Expected end of data. LineNumber: 0 | BytePositionInLine: 3 (line 1, at $)")]
    [InlineData("""{ "odd key": { "a": [1, 2 } }""", "'}' is invalid without a matching open. LineNumber: 0 | BytePositionInLine: 26 (line 1, at $['odd key'])")]
    [InlineData("""{ "pieces": [ { "kind": "box", "position": [NaN, 0, 0] } ] }""", "'N' is an invalid start of a value. LineNumber: 0 | BytePositionInLine: 44 (line 1, at $.pieces[0].position)")]
    // Values of the wrong kind.
    [InlineData("[1, 2]", "The JSON value could not be converted to LevelData (line 1, at $)")]
    [InlineData("""{ "name": 5 }""", "Cannot get the value of a token type 'Number' as a string (line 1, at $.name)")]
    [InlineData("""{ "pieces": {} }""", "The JSON value could not be converted to System.Collections.Generic.List`1[PieceData] (line 1, at $.pieces)")]
    [InlineData("""{ "pieces": [5] }""", "The JSON value could not be converted to PieceData (line 1, at $.pieces[0])")]
    [InlineData("""{ "settings": { "gravity": null } }""", "Cannot get the value of a token type 'Null' as a number (line 1, at $.settings.gravity)")]
    [InlineData("""{ "settings": 3 }""", "The JSON value could not be converted to LevelSettingsData (line 1, at $.settings)")]
    [InlineData("""{ "start": [] }""", "The JSON value could not be converted to StartData (line 1, at $.start)")]
    [InlineData("""{ "start": { "yaw": "3" } }""", "Cannot get the value of a token type 'String' as a number (line 1, at $.start.yaw)")]
    [InlineData("""{ "route": [[0,0,0], null] }""", "expected a vector: an array of three numbers (line 1, at $.route[1])")]
    [InlineData("""{ "start": { "position": [1e39, 0, 0] } }""", "a vector component is not a finite number (line 1, at $.start.position)")]
    [InlineData("""{ "pieces": [ { "kind": "box", "count": 1.5 } ] }""", "Either the JSON value is not in a supported format, or is out of bounds for an Int32 (line 1, at $.pieces[0].count)")]
    [InlineData("""{ "pieces": [ { "kind": "box", "isLongSlide": "yes" } ] }""", "Cannot get the value of a token type 'String' as a boolean (line 1, at $.pieces[0].isLongSlide)")]
    [InlineData("""{ "pieces": [ { "kind": "box", "props": [1] } ] }""", "Cannot get the value of a token type 'Number' as a string (line 1, at $.pieces[0].props[0])")]
    [InlineData("""{ "pieces": [ { "kind": "box", "props": "ac" } ] }""", "The JSON value could not be converted to System.Collections.Generic.List`1[System.String] (line 1, at $.pieces[0].props)")]
    [InlineData("""{ "pieces": [ { "kind": "box", "run": { "jump": { "jumpForce": "x" } } } ] }""", "Cannot get the value of a token type 'String' as a number (line 1, at $.pieces[0].run.jump.jumpForce)")]
    [InlineData("""{ "sky": { "zenith": 5 } }""", "expected a colour: a string \"#RRGGBB\" or \"#RRGGBBAA\" (line 1, at $.sky.zenith)")]
    [InlineData("{\n  \"name\": \"x\",\n  \"pieces\": [\n    { \"kind\": \"box\" },\n\n    { \"kind\": \"box\", \"position\": [0, 0] }\n  ]\n}", "expected a vector: an array of three numbers (line 6, at $.pieces[1].position)")]
    [InlineData("null", "the file holds null instead of a level object")]
    [InlineData("{ \"name\": \"LONE\" }", "Cannot transcode invalid UTF-16 string to UTF-8 JSON text")]
    public void A_refusal_says_what_is_wrong_on_which_line_and_where(string json, string what)
    {
        // A lone surrogate does not survive in an attribute, so the case names it.
        var (level, logged) = Parse(json.Replace("LONE", "\uD800", StringComparison.Ordinal));

        Assert.Null(level);
        // Exact equality holds the wording, the line and the path at once; rewording a message in
        // the reader means changing its case here.
        Assert.Equal($"Level t.json could not be read: {what}.", logged);
    }

    /// <summary>
    /// One text gathers the leniencies a level file may rely on, so that tightening the reader in
    /// any of them fails here.
    /// </summary>
    [Fact]
    public void Comments_trailing_commas_escapes_nulls_repeats_and_unknown_keys_read_as_before()
    {
        var (level, logged) = Parse("""
            // a level
            {
              "na\u006de": "first", "name": "last", /* the last one counts */
              "Sky": 1, "odd key": { "nested": [1, { "x": 2 }] },
              "settings": { "gravity": -5, "gravity": -6, "wobble": 1, },
              "start": { "position": [0, 1, 2], "yaw": 1e50 },
              "pieces": [
                null,
                { "kind": "box", "props": ["ac", null], "direction": null, "mass": -0, },
              ],
            }
            """);

        // Unknown keys are not reported by the reader: the text holds several and the log stays
        // empty. They are kept in the data instead, which the next assertions look at.
        Assert.Equal("", logged);
        Assert.NotNull(level);
        Assert.Equal("last", level.Name);
        // Keys match by exact case, so "Sky" with a capital is unknown and does not fill the sky.
        // Ordinal order puts capitals before small letters, hence "Sky" first.
        Assert.Equal(["Sky", "odd key"], level.Unknown!.Keys.Order(StringComparer.Ordinal));
        // An unknown value is kept whole, with its nesting: element 1 of "nested" is the object
        // whose x is 2.
        Assert.Equal(2, level.Unknown["odd key"].GetProperty("nested")[1].GetProperty("x").GetInt32());
        // Values left out keep the tuning's defaults; the last of a repeated key wins.
        Assert.All(LevelTuning.Values, v => Assert.Equal(v.Name == "gravity" ? -6f : v.Read(LevelTuning.Defaults), v.Read(level.Settings!)));
        Assert.Equal("wobble", Assert.Single(level.Settings!.Unknown!.Keys));
        // A plain number too large for a float becomes infinity and is accepted, unlike a vector
        // component, which must be finite (the 1e39 case above).
        Assert.Equal(float.PositiveInfinity, level.Start!.Yaw);
        // A null piece keeps its slot in the list, so the indexes of the pieces after it still
        // match the file and PieceLines.
        Assert.Null(level.Pieces![0]);
        Assert.Equal(new List<string> { "ac", null! }, level.Pieces[1].Props);
        Assert.Null(level.Pieces[1].Direction);
        Assert.Equal([8, 9], level.PieceLines);
    }

    /// <summary>
    /// New properties on the data types are covered without touching this test, as long as Filled
    /// knows a value for their type.
    /// </summary>
    [Fact]
    public void Every_field_of_the_data_is_read_from_its_key()
    {
        // A piece, a wall run and a jump with every property set to a value of its own, written by
        // the serializer in the level dialect: a field the reader forgot comes back empty.
        var piece = Filled<PieceData>(1);
        // The seeds lie far apart so that a value that lands in the wrong object is likely to
        // differ from the one expected there.
        var written = new LevelData
        {
            Name = "all",
            Settings = Filled<LevelSettingsData>(100),
            Sky = Filled<SkyData>(200),
            Start = Filled<StartData>(300),
            Route = [new Vector3(1, 2, 3), new Vector3(4, 5, 6)],
            Pieces = [piece],
        };
        // The keys come from the serializer's view of the data types and not from a list kept
        // here, so the reader is held to the names that are really written.
        string json = JsonSerializer.Serialize(written, LevelJson.Options);

        var (read, logged) = Parse(json);

        Assert.Equal("", logged);
        Assert.NotNull(read);
        Assert.Equal(written.Name, read.Name);
        Assert.Equal(written.Route, read.Route);
        AssertSame(written.Settings, read.Settings);
        AssertSame(written.Sky, read.Sky);
        AssertSame(written.Start, read.Start);
        // AssertSame does not descend into a wall run or a jump, it only asks that they are there.
        // The run and its jump therefore need the two calls that follow.
        AssertSame(piece, read.Pieces![0]);
        AssertSame(piece.Run, read.Pieces[0].Run);
        AssertSame(piece.Run!.Jump, read.Pieces[0].Run!.Jump);
    }

    /// <summary>
    /// Unknown is left out because it collects the keys that have no property of their own; filling
    /// it would write keys that belong to nothing. Properties that cannot be set are passed over
    /// too.
    /// </summary>
    static IEnumerable<PropertyInfo> DataProperties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.Name != nameof(LevelData.Unknown));

    /// <summary>
    /// Makes an object with each data property set. The counter goes up before each value, so
    /// Filled&lt;PieceData&gt;(1) gives its first property the number 2, and neighbouring
    /// properties of the same number type get different values.
    /// </summary>
    static T Filled<T>(int seed) where T : new()
    {
        var data = new T();
        int n = seed;
        foreach (var property in DataProperties(typeof(T)))
        {
            // Unwraps optional values, so that float? and float share one branch below.
            Type type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            n++;
            // Values are picked to differ from an empty property and to survive being written. The
            // vector's three components differ, so swapped axes show. Colour channels are whole
            // 255ths, which a "#RRGGBB" string can hold exactly: n = 201 gives 201 % 7 = 5 and a
            // red of 180. Nested data starts from n * 10, so n = 12 seeds its run with 120. A type
            // without a branch throws, which forces whoever adds one to choose a value.
            object? value =
                type == typeof(float) ? -(float)n :
                type == typeof(int) ? n :
                type == typeof(bool) ? true :
                type == typeof(string) ? "s" + n :
                type == typeof(Vector3) ? new Vector3(n, n + 0.5f, -n) :
                type == typeof(Color) ? new Color(n % 7 * 36 / 255f, 51 / 255f, 102 / 255f, 1f) :
                type == typeof(List<string>) ? new List<string> { "a" + n, "b" + n } :
                type == typeof(WallRunData) ? Filled<WallRunData>(n * 10) :
                type == typeof(JumpData) ? Filled<JumpData>(n * 10) :
                throw new InvalidOperationException($"No test value for {typeof(T).Name}.{property.Name} ({type}); add one.");
            property.SetValue(data, value);
        }
        return data;
    }

    /// <summary>
    /// The properties are taken from the expected object's runtime type, and a null on either side
    /// fails before any is compared.
    /// </summary>
    static void AssertSame(object? expected, object? actual)
    {
        Assert.NotNull(expected);
        Assert.NotNull(actual);
        foreach (var property in DataProperties(expected.GetType()))
        {
            object? e = property.GetValue(expected), a = property.GetValue(actual);
            // A string is itself a sequence of characters, so it is excluded here and compared
            // whole below. Lists need this branch because List's own Equals compares references.
            if (e is System.Collections.IEnumerable list and not string)
            {
                Assert.Equal(list.Cast<object>(), ((System.Collections.IEnumerable)a!).Cast<object>());
            }
            else if (e is WallRunData or JumpData)
            {
                // Presence only: Equals on two separately made objects may just compare
                // references.
                Assert.NotNull(a);
            }
            else
            {
                // Floats are compared without tolerance, since a float written as JSON in its
                // shortest round-trip form reads back as the same float.
                Assert.True(Equals(e, a), $"{expected.GetType().Name}.{property.Name}: wrote {e}, read {a}");
            }
        }
    }
}
