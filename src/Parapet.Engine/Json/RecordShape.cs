using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Parapet.Engine;

/// <summary>Trims the serializer's view of a type down to a record: its public fields in declaration order.</summary>
internal static class RecordShape
{
    public static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        var nullability = new NullabilityInfoContext();
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            if (property.AttributeProvider is not FieldInfo field || !IsPersisted(field))
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            property.Order = DeclarationOrder(field);
            if (NullKeepsDefault(nullability, field) && property.Set is { } set)
            {
                property.Set = (record, value) =>
                {
                    if (value is not null)
                    {
                        set(record, value);
                    }
                };
            }
        }
    }

    /// <summary>Whether the field is part of the stored record.</summary>
    internal static bool IsPersisted(FieldInfo field) => !field.IsDefined(typeof(NotPersistedAttribute), inherit: true);

    /// <summary>Whether a null read for the field leaves its default: a reference field declared non-null.</summary>
    internal static bool NullKeepsDefault(NullabilityInfoContext nullability, FieldInfo field) =>
        !field.FieldType.IsValueType && nullability.Create(field).WriteState == NullabilityState.NotNull;

    /// <summary>Base-class fields first, then each class's fields in the order they are declared.</summary>
    internal static int DeclarationOrder(FieldInfo field)
    {
        int depth = 0;
        for (var t = field.DeclaringType?.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }
        // Metadata tokens of one type's fields rise in declaration order; the row number is the low 24 bits.
        return (depth << 24) | (field.MetadataToken & 0x00FFFFFF);
    }
}
