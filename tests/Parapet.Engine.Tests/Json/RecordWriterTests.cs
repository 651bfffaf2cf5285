/*
 * Compares RecordJson.Write with WriteWithSerializer to show that the direct writer changes
 * nothing in the output. RecordWriter.Plan decides by type, giving null for a shape it doesn't
 * handle, and the plan's TryWrite can still decline a single value. The tests take these in turn:
 * flat records that are written directly, a value that is declined, and types that get no plan.
 */
using System.Text.Json.Serialization;

namespace Parapet.Engine.Tests.Json;

/// <summary>The direct writer of flat records gives the serializer's line byte for byte, and leaves every other shape to it.</summary>
public sealed class RecordWriterTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// A base class, so the direct writer must place inherited fields where the serializer does,
    /// the readonly one included.
    /// </summary>
    public class FlatBase
    {
        public string? label = "base";
        public readonly long big = long.MinValue;
    }

    public sealed class Flat : FlatBase
    {
        public int count = -7;
        public bool on = true;
        public float ratio = 0.1f;
        public double weight = -0d;
        /// <summary>
        /// Mixes characters JSON must escape (quote, backslash, tab, a control character) with
        /// accents, a symbol and markup, whose treatment depends on the encoder.
        /// </summary>
        public string text = "quote \" slash \\ tab \t é ☃ <b>&</b> \u0001";
        public List<int>? levels = [0, int.MaxValue, int.MinValue];
        public float[]? samples = [1e-7f, -0f, 3.4e38f, 1.5f];
        public List<string?> names = ["a", null, "ü"];
        public List<bool> flags = [];
        [NotPersisted]
        public int skipped = 99;

        public int NotAField => count * 2;
    }

    /// <summary>
    /// The string names the row in the test output, and the test ignores it. The rows cover
    /// defaults, nulls both as fields and as a list item, and the extremes of the number types.
    /// </summary>
    public static TheoryData<string, Flat> FlatRecords => new()
    {
        { "defaults", new Flat() },
        { "nulls", new Flat { label = null, levels = null, samples = null, names = [null] } },
        { "extremes", new Flat { count = int.MinValue, ratio = float.MaxValue, weight = double.Epsilon, text = "", samples = [float.MinValue, float.Epsilon] } },
    };

    [Theory]
    [MemberData(nameof(FlatRecords))]
    public void A_flat_record_is_written_as_the_serializer_writes_it(string _, Flat record)
    {
        // Without this check the comparison below could pass by falling back to the serializer,
        // and would say nothing about the direct writer.
        Assert.NotNull(RecordWriter.Plan(typeof(Flat), JsonOptions()));
        string? direct = RecordJson.Write(record);
        Assert.NotNull(direct);
        Assert.Equal(RecordJson.WriteWithSerializer(record), direct);
        Assert.DoesNotContain("skipped", direct);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_number_json_cannot_hold_goes_to_the_serializer()
    {
        var record = new Flat { samples = [float.NaN] };
        // The type has a plan, but NaN has no JSON number form, so TryWrite gives up on this value
        // with null. Write must then end just as the serializer does, exception included.
        Assert.Null(RecordWriter.Plan(typeof(Flat), JsonOptions())!.TryWrite(record, JsonOptions()));
        Assert.Equal(Record(() => RecordJson.WriteWithSerializer(record)), Record(() => RecordJson.Write(record)));
    }

    sealed class Nested
    {
        public int a = 1;
        public Flat inner = new();
    }

    enum Shade
    {
        Light,
    }

    sealed class WithEnum
    {
        public Shade shade = Shade.Light;
    }

    sealed class WithNullable
    {
        public int? maybe = 3;
    }

    sealed class Renamed
    {
        [JsonPropertyName("other")]
        public int a = 1;
    }

    /// <summary>
    /// The field is private and takes part in the JSON through its attribute alone.
    /// </summary>
    sealed class Hidden
    {
        [JsonInclude]
        readonly int secret = 4;

        public int Secret => secret;
    }

    /// <summary>
    /// Its one field would be flat enough, but the type is a struct.
    /// </summary>
    struct Point
    {
        public int x = 1;

        /// <summary>
        /// C# requires a declared constructor in a struct with field initializers.
        /// </summary>
        public Point()
        {
        }
    }

    /// <summary>
    /// Besides the small types above, the rows include a list, a string and a framework class, none
    /// of which is a record of public fields.
    /// </summary>
    [Theory]
    [InlineData(typeof(Nested))]
    [InlineData(typeof(WithEnum))]
    [InlineData(typeof(WithNullable))]
    [InlineData(typeof(Renamed))]
    [InlineData(typeof(Hidden))]
    [InlineData(typeof(Point))]
    [InlineData(typeof(List<int>))]
    [InlineData(typeof(string))]
    [InlineData(typeof(Version))]
    public void Any_other_shape_is_left_to_the_serializer(Type type)
    {
        Assert.Null(RecordWriter.Plan(type, JsonOptions()));
    }

    /// <summary>
    /// Makes an outcome comparable as text: the written line, or the name of the exception type.
    /// Exceptions other than ArgumentException and its subclasses still fail the test.
    /// </summary>
    static string? Record(Func<string?> write)
    {
        try
        {
            return write();
        }
        catch (ArgumentException e)
        {
            return "threw " + e.GetType().Name;
        }
    }

    /// <summary>
    /// The relaxed encoder leaves markup and accents as they are, in keeping with the plain text
    /// RecordJson is expected to write.
    /// </summary>
    static System.Text.Json.JsonSerializerOptions JsonOptions() => new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
