/*
 * Feeds the same JSON to the serializer-based salvaging read and to the direct one, and requires
 * equal results. Four things are compared: the return value, the list of bad fields, the value of
 * each field and the log entries. No expected values are written down, since the serializer's
 * answer is the reference. A new field type in Flat needs rows in the theory to be exercised.
 */
namespace Parapet.Engine.Tests.Json;

/// <summary>The direct reader of flat records takes and refuses exactly the values the serializer does, field by field.</summary>
public sealed class RecordReaderTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The defaults are mostly neither zero nor empty, so a field left alone can be told from one
    /// that was read as 0, false or null.
    /// </summary>
    public sealed class Flat
    {
        public string? label = "base";
        /// <summary>
        /// Readonly, and one row tries to set it with "big":1. Both readers must treat that alike.
        /// </summary>
        public readonly long big = 5;
        public int count = -7;
        public long wide = 1;
        public bool on = true;
        public float ratio = 0.1f;
        public double weight = 2;
        public string text = "default";
        public List<int>? levels = [1];
        public float[]? samples = [1.5f];
        public List<string?> names = ["a"];
        public List<bool> flags = [true];
        [NotPersisted]
        public int skipped = 99;
    }

    /// <summary>
    /// The rows sit on the edges of the types. The long -9007199254740993 lies just past 2^53, so a
    /// detour through double would change it; 2147483648 and 9223372036854775808 are one above the
    /// int and long maximum; 1e39 is too large for a float. Others spell a key with an escape,
    /// change its case, repeat it after a bad value, or hold a lone surrogate.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("""{"label":"x","count":3,"wide":-9007199254740993,"on":false,"ratio":-2.5e-3,"weight":1e300,"text":"é \" \u0041","levels":[],"samples":[0,-1e-7],"names":[null,"b"],"flags":[false]}""")]
    [InlineData("""{"count":"7","wide":"1","on":1,"text":5,"ratio":"NaN","weight":true}""")]
    [InlineData("""{"count":7.5,"wide":1.0,"ratio":1e39,"weight":1e309}""")]
    [InlineData("""{"count":2147483648,"wide":9223372036854775808,"on":"true"}""")]
    [InlineData("""{"count":-2147483648,"wide":-9223372036854775808,"ratio":3.4028235e38,"weight":-0.0}""")]
    [InlineData("""{"count":1e2,"ratio":1E-50,"weight":4.9e-325}""")]
    [InlineData("""{"count":null,"on":null,"ratio":null,"wide":null}""")]
    [InlineData("""{"label":null,"text":null,"levels":null,"samples":null,"names":null,"flags":null}""")]
    [InlineData("""{"levels":[1,"2"],"samples":[1,1e39],"names":[1],"flags":[true,null]}""")]
    [InlineData("""{"levels":{},"samples":3,"names":"a","flags":[[true]]}""")]
    [InlineData("""{"levels":[2147483647,-1],"samples":[3],"names":[],"flags":[true,false,true]}""")]
    [InlineData("""{"big":1,"skipped":1,"unknown":[1,{"a":2}],"Count":4,"co\u0075nt":3}""")]
    [InlineData("""{"count":1,"count":"x"}""")]
    [InlineData("""{"count":"x","count":2,"levels":[1],"levels":[]}""")]
    [InlineData("""{"text":"\ud800","label":"\udfff x"}""")]
    [InlineData("[]")]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"count\":")]
    [InlineData("{'count':1}")]
    public void A_flat_record_is_read_as_the_serializer_reads_it(string json)
    {
        var expectedBad = new List<string>();
        bool expected = RecordJson.TryReadSalvagingWithSerializer<Flat>(json, out var byReflection, expectedBad);
        var expectedLog = log.Entries;
        // Cleared between the reads so that the second one's entries can be compared alone.
        log.Clear();

        var bad = new List<string>();
        bool read = RecordJson.TryReadSalvaging<Flat>(json, out var direct, bad);

        Assert.Equal(expected, read);
        // Compared as lists, so the bad fields must also come in the same order.
        Assert.Equal(expectedBad, bad);
        Assert.Equal(Describe(byReflection), Describe(direct));
        Assert.Equal(expectedLog, log.Entries);
    }

    /// <summary>Every field's value and type, including ones the serializer would refuse to write.</summary>
    static string Describe(Flat record) => string.Join(" ", typeof(Flat).GetFields().Select(f => $"{f.Name}={Show(f.GetValue(record))}"));

    /// <summary>
    /// Turns a value into text that keeps differences apart: "R" round-trips floats and preserves
    /// -0, and text is quoted so that "null" differs from null. The string arm must stand before
    /// the IEnumerable arm, because a string is a sequence of chars too. Lists carry their type
    /// name and show their items recursively.
    /// </summary>
    static string Show(object? value) => value switch
    {
        null => "null",
        string text => $"\"{text}\"",
        float f => f.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        System.Collections.IEnumerable items => $"{value.GetType().Name}[{string.Join(",", items.Cast<object?>().Select(Show))}]",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
