using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Parapet.Engine;

/// <summary>
/// Writes a flat record (fields of numbers, booleans, text, and lists or arrays of those) straight
/// to a JSON writer, with the same keys, order and spelling as the serializer gives it through
/// <see cref="RecordShape"/>. The serializer builds its whole metadata for a type on first use,
/// which costs a short run more than everything else its save does; a flat record needs none of
/// it. A record with any other field, or with serializer attributes, is not planned (null) and
/// goes through the serializer as before.
/// </summary>
internal sealed class RecordWriter
{
    internal enum Kind
    {
        Bool,
        Int32,
        Int64,
        Single,
        Double,
        Text,
    }

    internal readonly record struct Field(FieldInfo Info, JsonEncodedText Name, Kind Kind, bool IsList);

    readonly Field[] fields;

    RecordWriter(Field[] fields) => this.fields = fields;

    /// <summary>The record's persisted fields in the order they are written.</summary>
    internal ReadOnlySpan<Field> Fields => fields;

    /// <summary>The writer for <paramref name="type"/>, or null when the serializer must write it.</summary>
    public static RecordWriter? Plan([DynamicallyAccessedMembers(RecordShape.Members)] Type type, JsonSerializerOptions options)
    {
        // Only the records the serializer writes as plain objects: not texts, collections or the framework's own types.
        if (!type.IsClass || type.IsAbstract || typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
            || (type.Namespace is { } space && space.StartsWith("System", StringComparison.Ordinal)) || HasSerializerAttributes(type))
        {
            return null;
        }
        var orders = RecordShape.DeclarationOrders(type);
        var found = new List<(int Order, Field Field)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var info in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!RecordShape.IsPersisted(info))
            {
                continue;
            }
            if (!names.Add(info.Name) || !TryKindOf(info.FieldType, out var kind, out bool isList))
            {
                return null;
            }
            found.Add((orders[(info.DeclaringType, info.Name)], new Field(info, JsonEncodedText.Encode(info.Name, options.Encoder), kind, isList)));
        }
        found.Sort((a, b) => a.Order.CompareTo(b.Order));
        var planned = new Field[found.Count];
        for (int i = 0; i < planned.Length; i++)
        {
            planned[i] = found[i].Field;
        }
        return new RecordWriter(planned);
    }

    /// <summary>
    /// The record as one line, or null when a value is one the serializer refuses (a number that is
    /// not finite), so the caller lets the serializer say so in its own words.
    /// </summary>
    public string? TryWrite(object record, JsonSerializerOptions options)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = options.Encoder, Indented = false, SkipValidation = true }))
        {
            writer.WriteStartObject();
            foreach (var field in fields)
            {
                writer.WritePropertyName(field.Name);
                object? value = field.Info.GetValue(record);
                if (!(field.IsList ? TryWriteList(writer, field.Kind, value) : TryWriteValue(writer, field.Kind, value)))
                {
                    return null;
                }
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    static bool TryWriteList(Utf8JsonWriter writer, Kind kind, object? value)
    {
        if (value is not System.Collections.IEnumerable items)
        {
            writer.WriteNullValue();
            return true;
        }
        writer.WriteStartArray();
        foreach (object? item in items)
        {
            if (!TryWriteValue(writer, kind, item))
            {
                return false;
            }
        }
        writer.WriteEndArray();
        return true;
    }

    static bool TryWriteValue(Utf8JsonWriter writer, Kind kind, object? value)
    {
        switch (kind)
        {
            case Kind.Bool:
                writer.WriteBooleanValue((bool)value!);
                return true;
            case Kind.Int32:
                writer.WriteNumberValue((int)value!);
                return true;
            case Kind.Int64:
                writer.WriteNumberValue((long)value!);
                return true;
            case Kind.Single:
                float f = (float)value!;
                if (!float.IsFinite(f))
                {
                    return false;
                }
                writer.WriteNumberValue(f);
                return true;
            case Kind.Double:
                double d = (double)value!;
                if (!double.IsFinite(d))
                {
                    return false;
                }
                writer.WriteNumberValue(d);
                return true;
            default:
                if (value is string text)
                {
                    writer.WriteStringValue(text);
                }
                else
                {
                    writer.WriteNullValue();
                }
                return true;
        }
    }

    static bool TryKindOf(Type type, out Kind kind, out bool isList)
    {
        isList = false;
        if (TryScalarKindOf(type, out kind))
        {
            return true;
        }
        Type? element = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        isList = element is not null;
        return element is not null && TryScalarKindOf(element, out kind);
    }

    static bool TryScalarKindOf(Type type, out Kind kind)
    {
        // Exact types only: an enum or a nullable number is the serializer's to write.
        kind = type == typeof(bool) ? Kind.Bool
            : type == typeof(int) ? Kind.Int32
            : type == typeof(long) ? Kind.Int64
            : type == typeof(float) ? Kind.Single
            : type == typeof(double) ? Kind.Double
            : Kind.Text;
        return kind != Kind.Text || type == typeof(string);
    }

    /// <summary>Any serializer attribute on the type or its members changes what the serializer writes; those stay with it.</summary>
    static bool HasSerializerAttributes([DynamicallyAccessedMembers(RecordShape.Members)] Type type)
    {
        if (type.IsDefined(typeof(JsonAttribute), inherit: true))
        {
            return true;
        }
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var member in t.GetMembers(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (member.IsDefined(typeof(JsonAttribute), inherit: false))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
