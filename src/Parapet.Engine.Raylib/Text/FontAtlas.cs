using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The UI's TTF faces (regular and bold), each rasterised at two sizes: small text samples the
/// small atlas and large text the large one, both mip-mapped, so text stays crisp from captions
/// to titles. A face that cannot be loaded falls back to the other face, or to the built-in
/// pixel font, after a log line. The four atlases are rasterised at once on worker threads (the
/// bulk of a window's start-up otherwise); only their upload to the GPU runs on the window's thread.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    const int SmallSize = 36;
    const int LargeSize = 96;
    const float LargeFrom = 44f;

    static readonly int[] Codepoints = BuildCodepoints();

    readonly FontFace regularSmall, regularLarge, boldSmall, boldLarge;
    readonly List<Font> owned = [];

    // The padding raylib's own TTF loader leaves around each glyph in the atlas.
    const int GlyphPadding = 4;

    FontAtlas(string regularPath, string boldPath)
    {
        // Rasterising is plain CPU work on memory of its own (no GL), so the four run side by side.
        var rasters = new[]
        {
            Task.Run(() => Raster.Make(regularPath, SmallSize)),
            Task.Run(() => Raster.Make(regularPath, LargeSize)),
            Task.Run(() => Raster.Make(boldPath, SmallSize)),
            Task.Run(() => Raster.Make(boldPath, LargeSize)),
        };
        bool regular = TryLoad(rasters[0].Result, rasters[1].Result, out var rs, out var rl);
        bool bold = TryLoad(rasters[2].Result, rasters[3].Result, out var bs, out var bl);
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

    bool TryLoad(Raster? smallRaster, Raster? largeRaster, out Font small, out Font large)
    {
        small = large = default;
        if (smallRaster is null || largeRaster is null)
        {
            smallRaster?.Discard();
            largeRaster?.Discard();
            return false;
        }
        small = smallRaster.Upload();
        large = largeRaster.Upload();
        owned.Add(small);
        owned.Add(large);
        return true;
    }

    /// <summary>
    /// One face at one size rasterised into an atlas image in CPU memory, as raylib's own TTF
    /// loader does it (glyphs, their rectangles in the atlas, and each glyph's image cut from it),
    /// before any GPU work.
    /// </summary>
    internal sealed class Raster
    {
        int size;
        GlyphInfo* glyphs;
        Rectangle* recs;
        Image atlas;

        /// <summary>The raster of <paramref name="path"/> at <paramref name="size"/> pixels, or null when the file is missing or no TTF.</summary>
        public static Raster? Make(string path, int size)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            var raster = new Raster { size = size };
            fixed (byte* bytes = data)
            fixed (int* cps = Codepoints)
            {
                raster.glyphs = Rl.LoadFontData(bytes, data.Length, size, cps, Codepoints.Length, FontType.Default);
            }
            if (raster.glyphs is null)
            {
                return null;
            }
            Rectangle* rectangles = null;
            raster.atlas = Rl.GenImageFontAtlas(raster.glyphs, &rectangles, Codepoints.Length, size, GlyphPadding, 0);
            raster.recs = rectangles;
            for (int i = 0; i < Codepoints.Length; i++)
            {
                // Each glyph keeps its own image cut from the atlas, as the library's loader leaves it.
                Rl.UnloadImage(raster.glyphs[i].Image);
                raster.glyphs[i].Image = Rl.ImageFromImage(raster.atlas, raster.recs[i]);
            }
            raster.atlas = WithMipmaps(raster.atlas);
            return raster;
        }

        /// <summary>
        /// The atlas with its whole mip chain below it, each level the 2 × 2 average of the one
        /// above (the box filter the GL's own mipmap generation applies): made here on the worker,
        /// so the window's thread only uploads, and the software GL's first mipmap generation (which
        /// sets up its blitter, a sixth of a second) is never needed.
        /// </summary>
        internal static Image WithMipmaps(Image atlas)
        {
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data is null || atlas.Mipmaps != 1)
            {
                return atlas;
            }
            int levels = 1, total = 0;
            for (int w = atlas.Width, h = atlas.Height; ; w = Math.Max(w / 2, 1), h = Math.Max(h / 2, 1))
            {
                total += w * h * 2;
                if (w == 1 && h == 1)
                {
                    break;
                }
                levels++;
            }
            byte* chain = (byte*)Rl.MemAlloc((uint)total);
            int top = atlas.Width * atlas.Height * 2;
            Buffer.MemoryCopy(atlas.Data, chain, total, top);
            byte* above = chain;
            byte* level = chain + top;
            int aw = atlas.Width, ah = atlas.Height;
            for (int l = 1; l < levels; l++)
            {
                int lw = Math.Max(aw / 2, 1), lh = Math.Max(ah / 2, 1);
                for (int y = 0; y < lh; y++)
                {
                    int y0 = Math.Min(y * 2, ah - 1), y1 = Math.Min((y * 2) + 1, ah - 1);
                    for (int x = 0; x < lw; x++)
                    {
                        int x0 = Math.Min(x * 2, aw - 1), x1 = Math.Min((x * 2) + 1, aw - 1);
                        for (int c = 0; c < 2; c++)
                        {
                            int sum = above[(((y0 * aw) + x0) * 2) + c] + above[(((y0 * aw) + x1) * 2) + c]
                                + above[(((y1 * aw) + x0) * 2) + c] + above[(((y1 * aw) + x1) * 2) + c];
                            level[(((y * lw) + x) * 2) + c] = (byte)((sum + 2) / 4);
                        }
                    }
                }
                above = level;
                level += lw * lh * 2;
                aw = lw;
                ah = lh;
            }
            Rl.UnloadImage(atlas);
            return new Image { Data = chain, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
        }

        /// <summary>Uploads the atlas as a mip-mapped texture (on the window's thread) and hands over the glyphs.</summary>
        public Font Upload()
        {
            var texture = Rl.LoadTextureFromImage(atlas);
            Rl.UnloadImage(atlas);
            if (texture.Mipmaps == 1)
            {
                Rl.GenTextureMipmaps(&texture);
            }
            Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
            return new Font
            {
                BaseSize = size,
                GlyphCount = Codepoints.Length,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = recs,
                Glyphs = glyphs,
            };
        }

        /// <summary>Frees a raster that will not be uploaded.</summary>
        public void Discard()
        {
            Rl.UnloadImage(atlas);
            Rl.UnloadFontData(glyphs, Codepoints.Length);
            Rl.MemFree((void*)recs);
        }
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
