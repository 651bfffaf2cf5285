using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Parapet.Engine;

/// <summary>
/// The store's file: one indented UTF-8 JSON object with a section per kind of value, keys
/// sorted, so a person can read and diff it:
/// <c>{"ints": {"AdsPlayed": 3}, "floats": {"Volume": 0.5}, "strings": {"SaveData": "{...}"}}</c>.
/// A file that is not JSON at all is a bad file; in one that is, every entry that reads correctly
/// is kept and the others are reported (the store keeps a copy of the file before it saves).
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

    /// <summary>
    /// Reads a whole file's bytes into <paramref name="values"/>, keeping every entry that reads
    /// correctly. An entry that does not (a wrong kind, a number out of range, text that is not
    /// valid Unicode, a section the store does not know) is left out and described in
    /// <paramref name="leftOut"/>. Returns null, or why the file as a whole can't be read (then the
    /// map is empty). Never throws on any input.
    /// </summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, Dictionary<string, StoredValue> values, List<string> leftOut)
    {
        values.Clear();
        leftOut.Clear();
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }
        if (bytes.IsEmpty)
        {
            return "the file is empty";
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException e)
        {
            return $"the file is not valid JSON ({e.Message})";
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "the top level is not an object";
            }
            foreach (var section in document.RootElement.EnumerateObject())
            {
                ReadSection(section, values, leftOut);
            }
        }
        return null;
    }

    static void ReadSection(JsonProperty section, Dictionary<string, StoredValue> values, List<string> leftOut)
    {
        string? name = NameOf(section);
        StoredKind kind;
        switch (name)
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
                leftOut.Add(name is null ? "a section whose name is not valid text" : $"the unknown section \"{name}\"");
                return;
        }
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            leftOut.Add($"the section \"{name}\", which is not an object");
            return;
        }
        foreach (var entry in section.Value.EnumerateObject())
        {
            string? key = NameOf(entry);
            if (key is null)
            {
                leftOut.Add($"an entry of \"{name}\" whose key is not valid text");
            }
            else if (TryReadValue(entry.Value, kind, out var value))
            {
                values[key] = value;
            }
            else
            {
                leftOut.Add($"\"{key}\" in \"{name}\", which is not a {KindName(kind)}");
            }
        }
    }

    /// <summary>The entry's name, or null when its bytes are not valid UTF-8 or it escapes a lone surrogate.</summary>
    static string? NameOf(JsonProperty property)
    {
        if (!Utf8.IsValid(JsonMarshal.GetRawUtf8PropertyName(property)))
        {
            return null;
        }
        try
        {
            return property.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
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
            case StoredKind.String when element.ValueKind == JsonValueKind.String && Utf8.IsValid(JsonMarshal.GetRawUtf8Value(element)):
                try
                {
                    value = StoredValue.Of(element.GetString()!);
                    return true;
                }
                catch (InvalidOperationException)
                {
                    // An escaped lone surrogate ("\ud800") has no UTF-16 string to become.
                    return false;
                }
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
