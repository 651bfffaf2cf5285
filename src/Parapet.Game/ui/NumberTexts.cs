using System.Globalization;

/// <summary>
/// Whole numbers as the HUD writes them, each text made once: a counter that shows the same
/// counts run after run (coins go up in the same steps) allocates nothing once warm.
/// </summary>
public static class NumberTexts
{
    /// <summary>Past this many different numbers the cache starts afresh, so it never grows without bound.</summary>
    public const int MostKept = 4096;

    [ThreadStatic]
    static Dictionary<int, string>? texts;

    /// <summary><paramref name="value"/> in the invariant culture ("-12", "0", "1500").</summary>
    public static string Of(int value)
    {
        texts ??= [];
        if (texts.TryGetValue(value, out var text))
        {
            return text;
        }
        if (texts.Count >= MostKept)
        {
            texts.Clear();
        }
        text = value.ToString(CultureInfo.InvariantCulture);
        texts[value] = text;
        return text;
    }
}
