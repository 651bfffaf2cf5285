namespace Parapet.Engine;

/// <summary>The kinds of value the key-value store keeps.</summary>
public enum StoredKind
{
    Int,
    Float,
    String,
}

/// <summary>One value of the key-value store: an int, a float or a string, never boxed.</summary>
public readonly struct StoredValue
{
    readonly int intValue;
    readonly float floatValue;
    readonly string? text;

    StoredValue(StoredKind kind, int i, float f, string? s)
    {
        Kind = kind;
        intValue = i;
        floatValue = f;
        text = s;
    }

    public StoredKind Kind { get; }

    public int Int => Kind == StoredKind.Int ? intValue : 0;

    public float Float => Kind == StoredKind.Float ? floatValue : 0f;

    public string String => Kind == StoredKind.String ? text ?? "" : "";

    public static StoredValue Of(int value) => new(StoredKind.Int, value, 0f, null);

    public static StoredValue Of(float value) => new(StoredKind.Float, 0, value, null);

    public static StoredValue Of(string value) => new(StoredKind.String, 0, 0f, value);

    public bool SameAs(StoredValue other) => Kind == other.Kind && Kind switch
    {
        StoredKind.Int => intValue == other.intValue,
        // Bitwise, so a stored -0 or a changed NaN payload still counts as a change.
        StoredKind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
        _ => string.Equals(text, other.text, StringComparison.Ordinal),
    };

    public override string ToString() => Kind switch
    {
        StoredKind.Int => intValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoredKind.Float => floatValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => text ?? "",
    };
}
