using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Parapet.Engine;

/// <summary>
/// The store's file: one indented UTF-8 JSON object with a section per kind of value, keys
/// sorted, so a person can read and diff it:
/// <c>{"ints": {"AdsPlayed": 3}, "floats": {"Volume": 0.5}, "strings": {"SaveData": "{...}"}}</c>.
/// Parsing is strict: anything that is not exactly this shape is a bad file, because loading
/// half of it and saving later would silently destroy the rest.
/// </summary>
internal static class StoreFileFormat
{
    const string IntsSection = "ints";
    const string FloatsSection = "floats";
    const string StringsSection = "strings";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by people and by this store, never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Encode(IReadOnlyDictionary<string, StoredValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            WriteSection(writer, IntsSection, keys, values, StoredKind.Int);
            WriteSection(writer, FloatsSection, keys, values, StoredKind.Float);
            WriteSection(writer, StringsSection, keys, values, StoredKind.String);
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    static void WriteSection(Utf8JsonWriter writer, string name, List<string> keys, IReadOnlyDictionary<string, StoredValue> values, StoredKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var key in keys)
        {
            var value = values[key];
            if (value.Kind != kind)
            {
                continue;
            }
            switch (kind)
            {
                case StoredKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                case StoredKind.Float:
                    writer.WriteNumber(key, value.Float);
                    break;
                default:
                    writer.WriteString(key, value.String);
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>Reads a whole file's bytes into <paramref name="values"/>; on failure gives the reason and leaves the map empty.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, Dictionary<string, StoredValue> values, out string problem)
    {
        values.Clear();
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        if (bytes.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }
        try
        {
            // Strict decoding first: JSON readers accept some broken UTF-8 inside strings.
            _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetCharCount(bytes);
            using var document = JsonDocument.Parse(bytes.ToArray());
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            foreach (var section in document.RootElement.EnumerateObject())
            {
                if (!TryReadSection(section, values, out problem))
                {
                    values.Clear();
                    return false;
                }
            }
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or ArgumentException)
        {
            values.Clear();
            problem = e is DecoderFallbackException ? "the file is not valid UTF-8" : $"the file is not valid JSON ({e.Message})";
            return false;
        }
        problem = "";
        return true;
    }

    static bool TryReadSection(JsonProperty section, Dictionary<string, StoredValue> values, out string problem)
    {
        StoredKind kind;
        switch (section.Name)
        {
            case IntsSection:
                kind = StoredKind.Int;
                break;
            case FloatsSection:
                kind = StoredKind.Float;
                break;
            case StringsSection:
                kind = StoredKind.String;
                break;
            default:
                problem = $"unknown section \"{section.Name}\"";
                return false;
        }
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            problem = $"section \"{section.Name}\" is not an object";
            return false;
        }
        foreach (var entry in section.Value.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, kind, out var value))
            {
                problem = $"\"{entry.Name}\" in \"{section.Name}\" is not a {KindName(kind)}";
                return false;
            }
            values[entry.Name] = value;
        }
        problem = "";
        return true;
    }

    static bool TryReadValue(JsonElement element, StoredKind kind, out StoredValue value)
    {
        value = default;
        switch (kind)
        {
            case StoredKind.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int i):
                value = StoredValue.Of(i);
                return true;
            case StoredKind.Float when element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out float f) && float.IsFinite(f):
                value = StoredValue.Of(f);
                return true;
            case StoredKind.String when element.ValueKind == JsonValueKind.String:
                value = StoredValue.Of(element.GetString()!);
                return true;
            default:
                return false;
        }
    }

    static string KindName(StoredKind kind) => kind switch
    {
        StoredKind.Int => "32-bit integer",
        StoredKind.Float => "finite float",
        _ => "string",
    };
}
