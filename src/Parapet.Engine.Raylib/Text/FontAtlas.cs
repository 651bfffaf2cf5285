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

    readonly Font regularSmall, regularLarge, boldSmall, boldLarge;
    readonly List<Font> owned = [];

    FontAtlas(string regularPath, string boldPath)
    {
        bool regular = TryLoad(regularPath, out regularSmall, out regularLarge);
        bool bold = TryLoad(boldPath, out boldSmall, out boldLarge);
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
            regularSmall = regularLarge = boldSmall = boldLarge = Rl.GetFontDefault();
        }
        IsTrueType = regular || bold;
    }

    /// <summary>True when a TTF loaded (false: the pixel font stands in).</summary>
    public bool IsTrueType { get; }

    public static FontAtlas Load(string fontsDirectory) =>
        new(Path.Combine(fontsDirectory, "OpenSans-Regular.ttf"), Path.Combine(fontsDirectory, "OpenSans-Bold.ttf"));

    /// <summary>The atlas to draw text of a pixel size with.</summary>
    public Font Select(float size, bool bold) => size >= LargeFrom
        ? (bold ? boldLarge : regularLarge)
        : (bold ? boldSmall : regularSmall);

    /// <summary>Horizontal advance of a character in pixels at a size.</summary>
    public static float Advance(in Font font, int codepoint, float size)
    {
        int index = Rl.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
        return advance * (size / font.BaseSize);
    }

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
