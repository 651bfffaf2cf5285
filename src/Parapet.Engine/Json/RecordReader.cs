using System.Reflection;
using System.Text.Json;

namespace Parapet.Engine;

/// <summary>
/// Reads the fields of a flat record (the shapes <see cref="RecordWriter"/> plans) straight from
/// JSON values, accepting and refusing exactly the values the serializer does through
/// <see cref="RecordShape"/>: strict numbers that fit the field, true or false, text, arrays of
/// those, and null only where the field's type takes one (a null for a field declared non-null
/// keeps its default). The serializer would first build its whole metadata for the type, which a
/// short run's start-up pays for in full just to read the save record.
/// </summary>
internal sealed class RecordReader
{
    readonly record struct Slot(FieldInfo Info, RecordWriter.Kind Kind, bool IsList, bool IsArray, bool NullKeepsDefault);

    readonly Dictionary<string, Slot> slots;

    RecordReader(Dictionary<string, Slot> slots) => this.slots = slots;

    /// <summary>The reader for the fields <paramref name="plan"/> writes; read-only fields are never set, as with the serializer.</summary>
    public static RecordReader From(RecordWriter plan)
    {
        var nullability = new NullabilityInfoContext();
        var slots = new Dictionary<string, Slot>(StringComparer.Ordinal);
        foreach (var field in plan.Fields)
        {
            var info = field.Info;
            if (info.IsInitOnly)
            {
                continue;
            }
            slots[info.Name] = new Slot(info, field.Kind, field.IsList, info.FieldType.IsArray, RecordShape.NullKeepsDefault(nullability, info));
        }
        return new RecordReader(slots);
    }

    /// <summary>
    /// Sets field <paramref name="name"/> of <paramref name="record"/> from <paramref name="value"/>; false, with the
    /// field unchanged, when the serializer would refuse the value. Keys that name no field are ignored (true).
    /// </summary>
    public bool TrySet(object record, string name, JsonElement value)
    {
        if (!slots.TryGetValue(name, out var slot))
        {
            return true;
        }
        if (value.ValueKind == JsonValueKind.Null && !slot.Info.FieldType.IsValueType)
        {
            if (!slot.NullKeepsDefault)
            {
                slot.Info.SetValue(record, null);
            }
            return true;
        }
        if (!(slot.IsList ? TryReadList(slot, value, out object? read) : TryReadValue(slot.Kind, value, out read)))
        {
            return false;
        }
        slot.Info.SetValue(record, read);
        return true;
    }

    static bool TryReadList(Slot slot, JsonElement value, out object? read)
    {
        read = null;
        if (value.ValueKind != JsonValueKind.Array)
        {
            return false;
        }
        var items = new List<object?>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray())
        {
            if (!TryReadValue(slot.Kind, item, out object? element))
            {
                return false;
            }
            items.Add(element);
        }
        read = slot.Kind switch
        {
            RecordWriter.Kind.Bool => Collect<bool>(items, slot.IsArray),
            RecordWriter.Kind.Int32 => Collect<int>(items, slot.IsArray),
            RecordWriter.Kind.Int64 => Collect<long>(items, slot.IsArray),
            RecordWriter.Kind.Single => Collect<float>(items, slot.IsArray),
            RecordWriter.Kind.Double => Collect<double>(items, slot.IsArray),
            _ => Collect<string?>(items, slot.IsArray),
        };
        return true;
    }

    static object Collect<T>(List<object?> items, bool asArray)
    {
        var list = new List<T>(items.Count);
        foreach (object? item in items)
        {
            list.Add((T)item!);
        }
        return asArray ? list.ToArray() : list;
    }

    static bool TryReadValue(RecordWriter.Kind kind, JsonElement value, out object? read)
    {
        read = null;
        switch (kind)
        {
            case RecordWriter.Kind.Bool:
                if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    return false;
                }
                read = value.ValueKind == JsonValueKind.True;
                return true;
            case RecordWriter.Kind.Text:
                if (value.ValueKind == JsonValueKind.Null)
                {
                    return true;
                }
                if (value.ValueKind != JsonValueKind.String)
                {
                    return false;
                }
                try
                {
                    read = value.GetString();
                    return true;
                }
                catch (InvalidOperationException)
                {
                    // An escaped half of a surrogate pair is no text; the serializer refuses it too.
                    return false;
                }
        }
        if (value.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        switch (kind)
        {
            case RecordWriter.Kind.Int32 when value.TryGetInt32(out int i):
                read = i;
                return true;
            case RecordWriter.Kind.Int64 when value.TryGetInt64(out long l):
                read = l;
                return true;
            case RecordWriter.Kind.Single when value.TryGetSingle(out float f):
                read = f;
                return true;
            case RecordWriter.Kind.Double when value.TryGetDouble(out double d):
                read = d;
                return true;
            default:
                return false;
        }
    }
}
