using System.Numerics;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// A TTF face rasterised at two sizes (small text samples the small atlas, large text the large
/// one, both mip-mapped), with measuring and drawing that take text as UTF-16 spans and allocate
/// nothing. Without the font file the built-in pixel font stands in, after a log line.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    const int SmallSize = 36;
    const int LargeSize = 96;
    const float LargeFrom = 44f;
    const int MaxCodepoints = 4096;

    static readonly int[] Codepoints = BuildCodepoints();

    readonly Font small;
    readonly Font large;
    readonly bool owned;

    FontAtlas(Font small, Font large, bool owned)
    {
        this.small = small;
        this.large = large;
        this.owned = owned;
    }

    /// <summary>True when the TTF loaded (false: the pixel font stands in).</summary>
    public bool IsTrueType => owned;

    public static FontAtlas Load(string path)
    {
        if (File.Exists(path))
        {
            var small = LoadSize(path, SmallSize);
            var large = LoadSize(path, LargeSize);
            if (small.GlyphCount > 0 && large.GlyphCount > 0 && small.Texture.Id != 0)
            {
                return new FontAtlas(small, large, owned: true);
            }
        }
        Log.Warning($"Font '{path}' could not be loaded; texts use the built-in pixel font.");
        var fallback = Rl.GetFontDefault();
        return new FontAtlas(fallback, fallback, owned: false);
    }

    static Font LoadSize(string path, int size)
    {
        Font font;
        fixed (int* cps = Codepoints)
        {
            using var name = path.ToUtf8Buffer();
            font = Rl.LoadFontEx(name.AsPointer(), size, cps, Codepoints.Length);
        }
        if (font.Texture.Id != 0)
        {
            var texture = font.Texture;
            Rl.GenTextureMipmaps(&texture);
            font.Texture = texture;
            Rl.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
        }
        return font;
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }
        // Punctuation and signs that shop and result texts use.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x00D7]);
        return [.. list];
    }

    public Font FontFor(float size) => size >= LargeFrom ? large : small;

    /// <summary>Width and height in pixels of one line of text at a size.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing = 0f)
    {
        var font = FontFor(size);
        float scale = size / font.BaseSize;
        float width = 0f;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            width += Advance(font, cp) * scale;
            count++;
        }
        if (count > 1)
        {
            width += spacing * (count - 1);
        }
        return new Vector2(width, size);
    }

    /// <summary>The advance of one character in pixels at a size.</summary>
    public float Advance(int codepoint, float size)
    {
        var font = FontFor(size);
        return Advance(font, codepoint) * (size / font.BaseSize);
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (y down, in window pixels).</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, float spacing, RlColor tint)
    {
        if (text.IsEmpty)
        {
            return;
        }
        var font = FontFor(size);
        int length = Math.Min(text.Length, MaxCodepoints);
        int* cps = stackalloc int[length];
        int count = 0;
        for (int i = 0; i < length; i++)
        {
            cps[count++] = NextCodepoint(text, ref i);
        }
        Rl.DrawTextCodepoints(font, cps, count, position, size, spacing, tint);
    }

    static float Advance(Font font, int codepoint)
    {
        int index = Rl.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
    }

    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    public void Dispose()
    {
        if (owned)
        {
            Rl.UnloadFont(small);
            Rl.UnloadFont(large);
        }
    }
}
