using System.Globalization;
using System.Text;

namespace KestroTools;

public static partial class ExtensionMethods
{
    /// <summary>The number with thousands grouped by the current locale's separator and no decimals ("1,234,567").</summary>
    public static string ConvertToCurrency(this int source) => source.ToString("#,##0", CultureInfo.CurrentCulture);

    /// <summary>A new string builder holding <paramref name="source"/> followed by the text of <paramref name="value"/>.</summary>
    public static StringBuilder Append<T>(this string source, T value) => new StringBuilder(source).Append(value?.ToString());

    public static string Bold(this string source) => source.Contains("<b>", StringComparison.Ordinal) ? source : "<b>" + source + "</b>";

    public static string Italic(this string source) => source.Contains("<i>", StringComparison.Ordinal) ? source : "<i>" + source + "</i>";

    public static string Size(this string source, int size) =>
        source.Contains("<size", StringComparison.Ordinal) ? source : "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + source + "</size>";

    /// <summary>Wraps the text in a colour tag "#RRGGBB" (channels × 255, truncated; alpha is not written).</summary>
    public static string Color(this string source, Parapet.Engine.Color color)
    {
        if (source.Contains("<color", StringComparison.Ordinal))
        {
            return source;
        }
        return "<color=#" + Hex(color.R) + Hex(color.G) + Hex(color.B) + ">" + source + "</color>";
    }

    static string Hex(float channel) => ((int)(channel * 255f)).ToString("X2", CultureInfo.InvariantCulture);
}
