/*
 * Turns styled text into positioned quads in two stages, over two growing buffers that belong to
 * the instance. The caller resets with Begin, adds its runs in reading order, then asks for the
 * size, the drawing, or both. Adding flattens the runs into one glyph list with advances already
 * scaled to pixels, so line breaking is plain addition. Measuring and drawing both rebuild the
 * line list from those glyphs, so a text can be measured unwrapped and then drawn without adding
 * it again. The glyphs stay until the next Begin, so an instance holds one text at a time.
 */
using System.Numerics;
using Parapet.Engine.UI;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Lays styled runs of text into a rectangle (wrapping at spaces, breaking at new lines, aligned
/// nine ways, baselines shared across sizes) and draws the glyphs as textured quads, with a
/// slant for italics. Works in window pixels with y down; reuses its buffers, so a frame of text
/// allocates nothing.
/// </summary>
internal sealed unsafe class TextLayout
{
    /// <summary>Share of a line's height above the baseline for the shipped face.</summary>
    const float Ascent = 0.785f;
    /// <summary>
    /// Extra space above every line but the first, as a share of that line's own size: two lines of
    /// size 20 stand 20 + 22.4 = 42.4 pixels tall.
    /// </summary>
    const float LineGap = 0.12f;
    /// <summary>
    /// Sideways shift of an italic quad's top edge per pixel of its height: a quad 30 pixels tall
    /// leans 6 pixels to the right.
    /// </summary>
    const float ItalicSlant = 0.2f;

    readonly FontAtlas fonts;
    Glyph[] glyphs = new Glyph[256];
    Line[] lines = new Line[16];
    int glyphCount;
    int lineCount;

    public TextLayout(FontAtlas fonts) => this.fonts = fonts;

    struct Glyph
    {
        public int Codepoint;
        public float Size;
        public float Advance;
        public float X;
        public bool Bold;
        public bool Italic;
        public RlColor Color;
    }

    /// <summary>
    /// A range of the glyph buffer, with End exclusive. The range may end in spaces that Width
    /// leaves out, and Size is the largest glyph size in it.
    /// </summary>
    struct Line
    {
        public int Start;
        public int End;
        public float Width;
        public float Size;
    }

    /// <summary>Starts a new text; then <see cref="Add"/> each styled run.</summary>
    public void Begin() => glyphCount = 0;

    public void Add(ReadOnlySpan<char> text, float size, bool bold, bool italic, Color color)
    {
        var tint = RaylibColor.ToBytes(color);
        var face = fonts.Select(size, bold);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (glyphCount == glyphs.Length)
            {
                // Doubling keeps the larger array for later texts, so growth stops once the
                // longest text has been seen.
                Array.Resize(ref glyphs, glyphs.Length * 2);
            }
            glyphs[glyphCount++] = new Glyph
            {
                Codepoint = cp,
                Size = size,
                Advance = cp == '\n' ? 0f : face.Advance(cp, size),
                Bold = bold,
                Italic = italic,
                Color = tint,
            };
        }
    }

    /// <summary>Lays the added text into a rectangle (top-left origin, y down) and draws it.</summary>
    public void Draw(float left, float top, float width, float height, TextAlignment alignment, bool wrap)
    {
        // Lines are rebuilt here because an earlier Measure broke them without a width limit.
        BreakLines(wrap ? width : float.PositiveInfinity);
        float total = 0f;
        for (int i = 0; i < lineCount; i++)
        {
            total += lines[i].Size * (i == 0 ? 1f : 1f + LineGap);
        }
        // Text taller than the rectangle is not clipped: with height 30 and total 50, middle
        // alignment starts 10 pixels above the top.
        float y = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => top,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => top + height - total,
            _ => top + (height - total) * 0.5f,
        };
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            if (l > 0)
            {
                y += line.Size * LineGap;
            }
            float x = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => left,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => left + width - line.Width,
                _ => left + (width - line.Width) * 0.5f,
            };
            float baseline = y + line.Size * Ascent;
            for (int g = line.Start; g < line.End; g++)
            {
                ref var glyph = ref glyphs[g];
                // Glyphs of mixed sizes meet on one baseline: on a line of size 40 it lies 31.4
                // below the line's top, so a glyph of size 20 starts 31.4 - 15.7 = 15.7 down.
                DrawGlyph(glyph, x, baseline - glyph.Size * Ascent);
                x += glyph.Advance;
            }
            y += line.Size;
        }
    }

    /// <summary>The size the added text needs on one line per explicit line break.</summary>
    public Vector2 Measure()
    {
        BreakLines(float.PositiveInfinity);
        float width = 0f, height = 0f;
        for (int i = 0; i < lineCount; i++)
        {
            width = Math.Max(width, lines[i].Width);
            height += lines[i].Size * (i == 0 ? 1f : 1f + LineGap);
        }
        return new Vector2(width, height);
    }

    /// <summary>
    /// Fills the line list greedily. With advances of 10 and a limit of 35, "aa bb" reaches 30
    /// after the space, the first b would make 40, so the line ends at the space and "bb" starts
    /// the next. A new line that ends the text adds no empty line after it.
    /// </summary>
    void BreakLines(float maxWidth)
    {
        lineCount = 0;
        int start = 0;
        while (start < glyphCount)
        {
            float width = 0f;
            int lastSpace = -1;
            int end = start;
            while (end < glyphCount)
            {
                ref var g = ref glyphs[end];
                if (g.Codepoint == '\n')
                {
                    break;
                }
                // Spaces may overhang the limit, as they are invisible at a line's end. Requiring
                // end > start puts at least one glyph on a line, so a glyph wider than the limit
                // cannot stall the loop.
                if (g.Codepoint != ' ' && width + g.Advance > maxWidth && end > start)
                {
                    // Without a space past the line's start, the word itself is cut before the
                    // glyph that does not fit.
                    if (lastSpace > start)
                    {
                        end = lastSpace;
                    }
                    break;
                }
                if (g.Codepoint == ' ')
                {
                    lastSpace = end;
                }
                width += g.Advance;
                end++;
            }
            AddLine(start, end);
            // Skip the break itself: a new line, or the space the line was wrapped at.
            start = end < glyphCount && (glyphs[end].Codepoint == '\n' || glyphs[end].Codepoint == ' ') ? end + 1 : end;
            if (end == glyphCount)
            {
                break;
            }
        }
        if (lineCount == 0)
        {
            // Empty text still gets one line, of zero width and size, so measuring it gives zero.
            AddLine(0, 0);
        }
    }

    /// <summary>
    /// Sums the width afresh, since the break may have moved back to an earlier space. Trailing
    /// spaces are left out of it so that right-aligned and centred lines sit by their visible edge,
    /// yet they still count towards the line's size.
    /// </summary>
    void AddLine(int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && glyphs[visibleEnd - 1].Codepoint == ' ')
        {
            visibleEnd--;
        }
        float width = 0f, size = 0f;
        for (int i = start; i < end; i++)
        {
            if (i < visibleEnd)
            {
                width += glyphs[i].Advance;
            }
            size = Math.Max(size, glyphs[i].Size);
        }
        if (size == 0f)
        {
            // A blank line has no glyphs of its own and takes its height from the new line
            // character at its start.
            size = start < glyphCount ? glyphs[start].Size : (glyphCount > 0 ? glyphs[0].Size : 0f);
        }
        if (lineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }
        lines[lineCount++] = new Line { Start = start, End = end, Width = width, Size = size };
    }

    void DrawGlyph(in Glyph glyph, float penX, float top)
    {
        if (glyph.Codepoint is ' ' or '\t' or '\n' || glyph.Color.A == 0)
        {
            return;
        }
        // Must select by the same size and weight as Add did, or the quads would not match the
        // stored advances.
        var face = fonts.Select(glyph.Size, glyph.Bold);
        var font = face.Font;
        int index = face.Index(glyph.Codepoint);
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        float scale = glyph.Size / font.BaseSize;
        float pad = font.GlyphPadding;
        // The atlas rectangle excludes the padding, so quad and texture coordinates both grow by
        // it on each side, keeping soft edges without stretching. At size 18 from a 36 pixel atlas
        // the scale is 0.5, and a padding of 4 adds 2 pixels per side.
        float x0 = penX + (info.OffsetX - pad) * scale;
        float y0 = top + (info.OffsetY - pad) * scale;
        float x1 = x0 + (rec.Width + 2f * pad) * scale;
        float y1 = y0 + (rec.Height + 2f * pad) * scale;
        float slant = glyph.Italic ? (y1 - y0) * ItalicSlant : 0f;
        float tw = font.Texture.Width, th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
        float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        // Makes room for the quad's four vertices before it begins, as a full batch has to be
        // flushed between quads.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(glyph.Color.R, glyph.Color.G, glyph.Color.B, glyph.Color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Corners run top-left, bottom-left, bottom-right, top-right, which is counter-clockwise
        // on screen; the reverse order would be dropped by back-face culling.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0 + slant, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1 + slant, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Reads one character and leaves i on its last UTF-16 unit, so the caller's own increment
    /// moves past a surrogate pair. An unpaired surrogate is returned as it is and, being outside
    /// the face's table, shows as '?'.
    /// </summary>
    static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }
}
