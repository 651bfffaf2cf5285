using System.Globalization;
using System.Text;

namespace Parapet.Engine.UI;

/// <summary>
/// A piece of text with one style. <see cref="Size"/> is the size a &lt;size&gt; tag asked for in
/// canvas units (world units for world texts), or 0 for the text's own size; <see cref="Color"/>
/// holds a &lt;color&gt; tag's colour when <see cref="HasColor"/> is set, otherwise the text's own
/// colour applies.
/// </summary>
public readonly record struct TextRun(string Text, float Size, bool Bold, bool Italic, bool HasColor, Color Color);

/// <summary>
/// Splits text with the tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=#RRGGBB&gt; (or #RRGGBBAA)
/// and their closing tags into runs. Tags nest; a tag left open lasts to the end; anything that
/// is not a well-formed known tag, and a closing tag with nothing open, stays as literal text.
/// </summary>
public static class RichText
{
    [ThreadStatic]
    static Parser? scratch;

    /// <summary>Replaces the contents of <paramref name="runs"/> with the runs of <paramref name="text"/>.</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        var parser = scratch ??= new Parser();
        parser.Run(text, runs);
    }

    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    sealed class Parser
    {
        readonly StringBuilder pending = new();
        readonly List<float> sizes = [];
        readonly List<Color> colors = [];
        int bold;
        int italic;

        public void Run(string text, List<TextRun> runs)
        {
            pending.Clear();
            sizes.Clear();
            colors.Clear();
            bold = italic = 0;
            int i = 0;
            while (i < text.Length)
            {
                if (text[i] == '<')
                {
                    int close = text.IndexOf('>', i + 1);
                    if (close > i && TryApply(text.AsSpan(i + 1, close - i - 1), runs))
                    {
                        i = close + 1;
                        continue;
                    }
                }
                pending.Append(text[i]);
                i++;
            }
            Flush(runs);
        }

        bool TryApply(ReadOnlySpan<char> tag, List<TextRun> runs)
        {
            // Every accepted tag ends the run before it; a rejected one is left as text.
            if (Is(tag, "b"))
            {
                Flush(runs);
                bold++;
                return true;
            }
            if (Is(tag, "i"))
            {
                Flush(runs);
                italic++;
                return true;
            }
            if (Is(tag, "/b") && bold > 0)
            {
                Flush(runs);
                bold--;
                return true;
            }
            if (Is(tag, "/i") && italic > 0)
            {
                Flush(runs);
                italic--;
                return true;
            }
            if (Is(tag, "/size") && sizes.Count > 0)
            {
                Flush(runs);
                sizes.RemoveAt(sizes.Count - 1);
                return true;
            }
            if (Is(tag, "/color") && colors.Count > 0)
            {
                Flush(runs);
                colors.RemoveAt(colors.Count - 1);
                return true;
            }
            if (StartsWith(tag, "size=")
                && float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out float size)
                && size > 0f && float.IsFinite(size))
            {
                Flush(runs);
                sizes.Add(size);
                return true;
            }
            if (StartsWith(tag, "color=") && TryParseColor(Unquote(tag[6..]), out var color))
            {
                Flush(runs);
                colors.Add(color);
                return true;
            }
            return false;
        }

        static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
        {
            color = Color.White;
            return value.Length > 0 && value[0] == '#' && Color.TryParseHex(value, out color);
        }

        void Flush(List<TextRun> runs)
        {
            if (pending.Length == 0)
            {
                return;
            }
            bool hasColor = colors.Count > 0;
            runs.Add(new TextRun(
                pending.ToString(),
                sizes.Count > 0 ? sizes[^1] : 0f,
                bold > 0,
                italic > 0,
                hasColor,
                hasColor ? colors[^1] : Color.White));
            pending.Clear();
        }

        static bool Is(ReadOnlySpan<char> tag, string name) => tag.Trim().Equals(name, StringComparison.OrdinalIgnoreCase);

        static bool StartsWith(ReadOnlySpan<char> tag, string prefix) => tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

        static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
        {
            value = value.Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
            {
                value = value[1..^1];
            }
            return value;
        }
    }
}

/// <summary>The parsed runs of a text, parsed again only when the text or the rich-text switch changes.</summary>
internal sealed class RunCache
{
    readonly List<TextRun> runs = [];
    string? parsedText;
    bool parsedRich;
    bool valid;

    public ReadOnlySpan<TextRun> Get(string text, bool rich)
    {
        if (!valid || !ReferenceEquals(text, parsedText) || rich != parsedRich)
        {
            if (rich)
            {
                RichText.Parse(text, runs);
            }
            else
            {
                runs.Clear();
                if (text.Length > 0)
                {
                    runs.Add(new TextRun(text, 0f, false, false, false, Color.White));
                }
            }
            parsedText = text;
            parsedRich = rich;
            valid = true;
        }
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs);
    }
}
