using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Parapet.Engine;

/// <summary>
/// JSON of plain records: a record's public instance fields (properties are not part of it), in
/// declaration order (a base class's fields first), as one line without whitespace. Reading
/// starts from a new record, so keys that are absent keep the record's defaults; unknown keys
/// are ignored; a null where the field's type does not allow one also keeps the default.
/// Fields marked <see cref="NotPersistedAttribute"/> are skipped both ways. Bad input gives
/// false or null and a log line, never an exception.
/// </summary>
public static class RecordJson
{
    static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The record as JSON, or null (with a log line) if it holds something JSON can't express.</summary>
    public static string? Write<T>(T record)
    {
        if (record is not null && Planned<T>.Writer?.TryWrite(record, Options) is { } line)
        {
            return line;
        }
        return WriteWithSerializer(record);
    }

    /// <summary>The record as the serializer writes it; the direct writer must give the same line.</summary>
    internal static string? WriteWithSerializer<T>(T record)
    {
        try
        {
            return JsonSerializer.Serialize(record, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Could not write {typeof(T).Name} as JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a record; on bad input logs why, gives a record with its defaults and returns false.</summary>
    public static bool TryRead<T>(string? json, out T record)
        where T : new()
    {
        if (TryParse(json, out T? parsed))
        {
            record = parsed;
            return true;
        }
        record = new T();
        return false;
    }

    /// <summary>
    /// Reads a record field by field: every key whose value reads correctly sets its field, and
    /// each key whose value does not is named in <paramref name="badKeys"/> while its field keeps
    /// the default. False (with a log line and a default record) only when the text is not a JSON
    /// object at all. Never throws.
    /// </summary>
    public static bool TryReadSalvaging<T>(string? json, out T record, List<string> badKeys)
        where T : new() => TryReadSalvaging(json, out record, badKeys, Planned<T>.Reader);

    /// <summary>Reads a record field by field as the serializer reads it; the direct reader must read it the same.</summary>
    internal static bool TryReadSalvagingWithSerializer<T>(string? json, out T record, List<string> badKeys)
        where T : new() => TryReadSalvaging(json, out record, badKeys, direct: null);

    static bool TryReadSalvaging<T>(string? json, out T record, List<string> badKeys, RecordReader? direct)
        where T : new()
    {
        record = new T();
        badKeys.Clear();
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"Could not read {typeof(T).Name} from JSON: the text is empty.");
            return false;
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Could not read {typeof(T).Name} from JSON: the text is not an object.");
                return false;
            }
            // The serializer's metadata is built only for a record the direct reader cannot read.
            var info = direct is null ? Options.GetTypeInfo(typeof(T)) : null;
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (NameOf(entry, badKeys) is not { } name)
                {
                    continue;
                }
                if (direct is not null)
                {
                    if (!direct.TrySet(record!, name, entry.Value))
                    {
                        badKeys.Add(name);
                    }
                }
                else
                {
                    ReadField(info!, name, entry.Value, record!, badKeys);
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Log.Error($"Could not read {typeof(T).Name} from JSON: {e.Message}");
            return false;
        }
    }

    /// <summary>The entry's key, or null (named in <paramref name="badKeys"/>) when it is not valid text.</summary>
    static string? NameOf(JsonProperty entry, List<string> badKeys)
    {
        try
        {
            return entry.Name;
        }
        catch (InvalidOperationException)
        {
            badKeys.Add("(a key that is not valid text)");
            return null;
        }
    }

    static void ReadField(JsonTypeInfo info, string name, JsonElement value, object record, List<string> badKeys)
    {
        JsonPropertyInfo? field = null;
        foreach (var candidate in info.Properties)
        {
            if (candidate.Name == name)
            {
                field = candidate;
                break;
            }
        }
        if (field?.Set is not { } set)
        {
            // Keys that name no field are ignored, as in a whole-record read.
            return;
        }
        try
        {
            set(record, value.Deserialize(field.PropertyType, Options));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            badKeys.Add(name);
        }
    }

    /// <summary>Reads a record, or gives null (with a log line) on bad input.</summary>
    public static T? Read<T>(string? json)
        where T : class, new() => TryParse(json, out T? parsed) ? parsed : null;

    static bool TryParse<T>(string? json, [NotNullWhen(true)] out T? record)
        where T : new()
    {
        record = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"Could not read {typeof(T).Name} from JSON: the text is empty.");
            return false;
        }
        try
        {
            record = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Could not read {typeof(T).Name} from JSON: {e.Message}");
            return false;
        }
        if (record is null)
        {
            Log.Error($"Could not read {typeof(T).Name} from JSON: the text is null.");
            return false;
        }
        return true;
    }

    /// <summary>The direct writer and reader for records of type <typeparamref name="T"/>, planned once per type (null: the serializer does it).</summary>
    static class Planned<T>
    {
        public static readonly RecordWriter? Writer = RecordWriter.Plan(typeof(T), Options);
        public static readonly RecordReader? Reader = Writer is { } plan ? RecordReader.From(plan) : null;
    }

    static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(RecordShape.Apply);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            // Texts such as rich-text tags stay readable; the JSON is never embedded in a web page.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        options.MakeReadOnly();
        return options;
    }
}
