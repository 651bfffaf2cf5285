using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json.Serialization.Metadata;

namespace Parapet.Engine;

/// <summary>Trims the serializer's view of a type down to a record: its public fields in declaration order.</summary>
internal static class RecordShape
{
    /// <summary>
    /// What a record type must keep for a native build: the direct writer reads its public fields
    /// and looks for serializer attributes on every member of it and its base classes.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.All;

    [RequiresUnreferencedCode("Reads the fields of whatever type the serializer describes.")]
    public static void Apply(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }
        var orders = DeclarationOrders(info.Type);
        var nullability = new NullabilityInfoContext();
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var property = info.Properties[i];
            if (property.AttributeProvider is not FieldInfo field || !IsPersisted(field)
                || !orders.TryGetValue((field.DeclaringType, field.Name), out int order))
            {
                info.Properties.RemoveAt(i);
                continue;
            }
            property.Order = order;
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

    /// <summary>
    /// The sort key of each instance field of the type and its base classes: base-class fields
    /// first, then each class's fields in the order they are declared (reflection lists one class's
    /// own fields in declaration order). Metadata tokens would say the same, but a native build has none.
    /// </summary>
    internal static Dictionary<(Type? Declaring, string Name), int> DeclarationOrders([DynamicallyAccessedMembers(Members)] Type type)
    {
        var orders = new Dictionary<(Type?, string), int>();
        int depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }
        for (var t = type; t is not null; t = t.BaseType, depth--)
        {
            var declared = t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            for (int i = 0; i < declared.Length; i++)
            {
                orders[(t, declared[i].Name)] = (depth << 24) | i;
            }
        }
        return orders;
    }
}
