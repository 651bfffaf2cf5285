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
/// <para>
/// Flat records (numbers, booleans, text and lists of those) are written and read directly; any
/// other shape goes through the serializer, whose metadata is built by reflection. A native build
/// has no reflection serializer (the switch <see cref="JsonSerializer.IsReflectionEnabledByDefault"/>
/// is off there, as a constant, so the compiler leaves that code out): there a record outside the
/// direct shapes is refused with a log line, and a whole-record read goes through the direct reader.
/// </para>
/// </summary>
public static class RecordJson
{
    /// <summary>What the direct writer needs of the options: the encoder that spells the keys and texts.</summary>
    static readonly JsonSerializerOptions WriterOptions = new()
    {
        // Texts such as rich-text tags stay readable; the JSON is never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The record as JSON, or null (with a log line) if it holds something JSON can't express.</summary>
    public static string? Write<[DynamicallyAccessedMembers(RecordShape.Members)] T>(T record)
    {
        if (record is not null && Planned<T>.Writer?.TryWrite(record, WriterOptions) is { } line)
        {
            return line;
        }
        if (!JsonSerializer.IsReflectionEnabledByDefault)
        {
            Log.Error($"Could not write {typeof(T).Name} as JSON: {(Planned<T>.Writer is null ? "this build writes only flat records" : "it holds a number JSON cannot express")}.");
            return null;
        }
        return WriteWithSerializer(record);
    }

    /// <summary>The record as the serializer writes it; the direct writer must give the same line.</summary>
    [RequiresUnreferencedCode(Serializer.Reason)]
    [RequiresDynamicCode(Serializer.Reason)]
    internal static string? WriteWithSerializer<T>(T record)
    {
        try
        {
            return JsonSerializer.Serialize(record, Serializer.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Could not write {typeof(T).Name} as JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a record; on bad input logs why, gives a record with its defaults and returns false.</summary>
    public static bool TryRead<[DynamicallyAccessedMembers(RecordShape.Members)] T>(string? json, out T record)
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
    public static bool TryReadSalvaging<[DynamicallyAccessedMembers(RecordShape.Members)] T>(string? json, out T record, List<string> badKeys)
        where T : new()
    {
        if (Planned<T>.Reader is { } direct)
        {
            return TryReadSalvaging(json, out record, badKeys, direct);
        }
        if (!JsonSerializer.IsReflectionEnabledByDefault)
        {
            record = new T();
            badKeys.Clear();
            Log.Error($"Could not read {typeof(T).Name} from JSON: this build reads only flat records.");
            return false;
        }
        return TryReadSalvagingWithSerializer(json, out record, badKeys);
    }

    /// <summary>Reads a record field by field as the serializer reads it; the direct reader must read it the same.</summary>
    [RequiresUnreferencedCode(Serializer.Reason)]
    [RequiresDynamicCode(Serializer.Reason)]
    internal static bool TryReadSalvagingWithSerializer<T>(string? json, out T record, List<string> badKeys)
        where T : new() => TryReadFields(json, out record, badKeys, () =>
        {
            // The serializer's metadata is built only for a record the direct reader cannot read.
            var info = Serializer.Options.GetTypeInfo(typeof(T));
            return (target, name, value) => ReadField(info, name, value, target!);
        });

    static bool TryReadSalvaging<T>(string? json, out T record, List<string> badKeys, RecordReader direct)
        where T : new() => TryReadFields(json, out record, badKeys, () => (target, name, value) => direct.TrySet(target!, name, value));

    /// <summary>Sets the field a key names from its value; false, with the field unchanged, when the value does not fit it.</summary>
    delegate bool FieldReader<T>(T record, string name, JsonElement value);

    /// <summary>The field-by-field read, with the field reader that <paramref name="start"/> gives once the text is an object.</summary>
    static bool TryReadFields<T>(string? json, out T record, List<string> badKeys, Func<FieldReader<T>> start)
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
            var read = start();
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (NameOf(entry, badKeys) is { } name && !read(record, name, entry.Value))
                {
                    badKeys.Add(name);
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

    [RequiresUnreferencedCode(Serializer.Reason)]
    [RequiresDynamicCode(Serializer.Reason)]
    static bool ReadField(JsonTypeInfo info, string name, JsonElement value, object record)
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
            return true;
        }
        try
        {
            set(record, value.Deserialize(field.PropertyType, Serializer.Options));
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Reads a record, or gives null (with a log line) on bad input.</summary>
    public static T? Read<[DynamicallyAccessedMembers(RecordShape.Members)] T>(string? json)
        where T : class, new() => TryParse(json, out T? parsed) ? parsed : null;

    static bool TryParse<[DynamicallyAccessedMembers(RecordShape.Members)] T>(string? json, [NotNullWhen(true)] out T? record)
        where T : new()
    {
        record = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"Could not read {typeof(T).Name} from JSON: the text is empty.");
            return false;
        }
        if (!JsonSerializer.IsReflectionEnabledByDefault)
        {
            return TryParseDirect(json, out record);
        }
        try
        {
            record = JsonSerializer.Deserialize<T>(json, Serializer.Options);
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

    /// <summary>
    /// A whole-record read without the serializer (a native build's): the direct reader's
    /// field-by-field read, where any field it refuses (the serializer would throw there) fails
    /// the whole read.
    /// </summary>
    internal static bool TryParseDirect<[DynamicallyAccessedMembers(RecordShape.Members)] T>(string json, [NotNullWhen(true)] out T? record)
        where T : new()
    {
        record = default;
        if (Planned<T>.Reader is null)
        {
            Log.Error($"Could not read {typeof(T).Name} from JSON: this build reads only flat records.");
            return false;
        }
        var badKeys = new List<string>();
        if (!TryReadSalvaging(json, out T read, badKeys, Planned<T>.Reader))
        {
            return false;
        }
        if (badKeys.Count > 0)
        {
            Log.Error($"Could not read {typeof(T).Name} from JSON: the value of \"{badKeys[0]}\" does not fit its field.");
            return false;
        }
        record = read!;
        return true;
    }

    /// <summary>The direct writer and reader for records of type <typeparamref name="T"/>, planned once per type (null: the serializer does it).</summary>
    static class Planned<[DynamicallyAccessedMembers(RecordShape.Members)] T>
    {
        public static readonly RecordWriter? Writer = RecordWriter.Plan(typeof(T), WriterOptions);
        public static readonly RecordReader? Reader = Writer is { } plan ? RecordReader.From(plan) : null;
    }

    /// <summary>The serializer's options, built on first use: only builds that have the reflection serializer reach them.</summary>
    [RequiresUnreferencedCode(Serializer.Reason)]
    [RequiresDynamicCode(Serializer.Reason)]
    static class Serializer
    {
        internal const string Reason = "The serializer builds its metadata for the record's type by reflection.";

        internal static readonly JsonSerializerOptions Options = CreateOptions();

        static JsonSerializerOptions CreateOptions()
        {
            var resolver = new DefaultJsonTypeInfoResolver();
            resolver.Modifiers.Add(RecordShape.Apply);
            var options = new JsonSerializerOptions
            {
                IncludeFields = true,
                WriteIndented = false,
                Encoder = WriterOptions.Encoder,
                TypeInfoResolver = resolver,
            };
            options.MakeReadOnly();
            return options;
        }
    }
}
