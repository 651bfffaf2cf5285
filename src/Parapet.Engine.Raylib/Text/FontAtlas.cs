using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The UI's TTF faces (regular and bold), each rasterised at two sizes: small text samples the
/// small atlas and large text the large one, both mip-mapped, so text stays crisp from captions
/// to titles. A face that cannot be loaded falls back to the other face, or to the built-in
/// pixel font, after a log line.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    const int SmallSize = 36;
    const int LargeSize = 96;
    const float LargeFrom = 44f;

    static readonly int[] Codepoints = BuildCodepoints();

    readonly FontFace regularSmall, regularLarge, boldSmall, boldLarge;
    readonly List<Font> owned = [];

    FontAtlas(string regularPath, string boldPath)
    {
        bool regular = TryLoad(regularPath, out var rs, out var rl);
        bool bold = TryLoad(boldPath, out var bs, out var bl);
        regularSmall = new FontFace(rs);
        regularLarge = new FontFace(rl);
        boldSmall = new FontFace(bs);
        boldLarge = new FontFace(bl);
        if (!regular && bold)
        {
            (regularSmall, regularLarge) = (boldSmall, boldLarge);
        }
        else if (regular && !bold)
        {
            (boldSmall, boldLarge) = (regularSmall, regularLarge);
        }
        else if (!regular && !bold)
        {
            Log.Warning($"Font '{regularPath}' could not be loaded; texts use the built-in pixel font.");
            regularSmall = regularLarge = boldSmall = boldLarge = new FontFace(Rl.GetFontDefault());
        }
        IsTrueType = regular || bold;
    }

    /// <summary>True when a TTF loaded (false: the pixel font stands in).</summary>
    public bool IsTrueType { get; }

    public static FontAtlas Load(string fontsDirectory) =>
        new(Path.Combine(fontsDirectory, "OpenSans-Regular.ttf"), Path.Combine(fontsDirectory, "OpenSans-Bold.ttf"));

    /// <summary>The atlas to draw text of a pixel size with.</summary>
    public FontFace Select(float size, bool bold) => size >= LargeFrom
        ? (bold ? boldLarge : regularLarge)
        : (bold ? boldSmall : regularSmall);

    bool TryLoad(string path, out Font small, out Font large)
    {
        small = large = default;
        if (!File.Exists(path))
        {
            return false;
        }
        small = LoadSize(path, SmallSize);
        large = LoadSize(path, LargeSize);
        // raylib hands back its pixel font when a file does not load.
        uint fallback = Rl.GetFontDefault().Texture.Id;
        if (small.Texture.Id == fallback || large.Texture.Id == fallback || small.GlyphCount == 0 || large.GlyphCount == 0)
        {
            return false;
        }
        owned.Add(small);
        owned.Add(large);
        return true;
    }

    static Font LoadSize(string path, int size)
    {
        Font font;
        fixed (int* cps = Codepoints)
        {
            using var name = path.ToUtf8Buffer();
            font = Rl.LoadFontEx(name.AsPointer(), size, cps, Codepoints.Length);
        }
        if (font.Texture.Id != 0 && font.Texture.Id != Rl.GetFontDefault().Texture.Id)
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
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var font in owned)
        {
            Rl.UnloadFont(font);
        }
        owned.Clear();
    }
}

/// <summary>One rasterised atlas with a table from character to glyph, so text layout makes no native calls per glyph.</summary>
internal sealed unsafe class FontFace
{
    const int TableSize = 0x2200;

    readonly int[] table = new int[TableSize];

    public FontFace(Font font)
    {
        Font = font;
        for (int cp = 0; cp < TableSize; cp++)
        {
            table[cp] = -1;
        }
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if ((uint)cp < TableSize)
            {
                table[cp] = i;
            }
        }
    }

    public Font Font { get; }

    /// <summary>The glyph of a character; characters the atlas lacks show as '?' (raylib's choice too).</summary>
    public int Index(int codepoint)
    {
        int index = (uint)codepoint < TableSize ? table[codepoint] : -1;
        if (index < 0)
        {
            index = table['?'] >= 0 ? table['?'] : 0;
        }
        return index;
    }

    /// <summary>Horizontal advance of a character in pixels at a size.</summary>
    public float Advance(int codepoint, float size)
    {
        var font = Font;
        int index = Index(codepoint);
        var glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        return advance * (size / font.BaseSize);
    }
}
