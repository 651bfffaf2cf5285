/*
 * Turns the bytes of a PNG file into a texture with four bytes per pixel. TryDecode wraps Decode,
 * which walks the chunks, checks their checksums and gathers the joined compressed data, then
 * inflates it into one buffer sized from the header. The rows are then taken in file order, pass
 * by pass: Unfilter restores a row in place, and WritePixel expands its samples to RGBA. That
 * order matters, because a row's filter can refer to the restored row above it. Header.TryRead
 * must accept the header first, since the later size and bit arithmetic relies on its limits.
 */
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;

namespace Parapet.Engine.Rendering;

/// <summary>
/// Reads a PNG file into a <see cref="Texture"/> of the image's size: every colour type and bit
/// depth, palettes and transparency chunks, and interlaced images. 16-bit samples keep their high
/// byte. Damaged or unsupported data is refused with a reason, never half read.
/// </summary>
public static class PngDecoder
{
    /// <summary>The most pixels an image may have: a downloaded file can't make us allocate without bound.</summary>
    public const int MaxPixels = 4096 * 4096;

    /// <summary>
    /// The length of this signature is also the offset at which the first chunk starts.
    /// </summary>
    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Built once and only read afterwards, so Crc does one lookup per byte instead of eight bit
    /// steps.
    /// </summary>
    static readonly uint[] CrcTable = MakeCrcTable();

    // Interlaced images come in seven passes: start column, start row, column step, row step.
    static readonly (int X, int Y, int DX, int DY)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// A plain image is treated as one pass that starts at 0, 0 and steps by 1, so both layouts
    /// share the same loops in Decode.
    /// </summary>
    static readonly (int X, int Y, int DX, int DY)[] SinglePass = [(0, 0, 1, 1)];

    /// <summary>Whether <paramref name="data"/> starts like a PNG file.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>
    /// Returns false with a reason in error when the data is refused, and the texture is then null.
    /// On success error is empty.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, string name, [NotNullWhen(true)] out Texture? texture, out string error)
    {
        texture = null;
        try
        {
            return Decode(data, name, out texture, out error);
        }
        catch (InvalidDataException e)
        {
            // Decode reports its own findings by returning false; this exception comes from the
            // inflater when the compressed stream is malformed. The texture is still null here,
            // because Decode assigns it only once every row is done.
            error = $"the compressed image data is damaged ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Works in three stages: collect the chunks, inflate exactly as many bytes as the header
    /// implies, then unfilter and expand the rows. A failure at any stage returns before the
    /// texture is handed out.
    /// </summary>
    static bool Decode(ReadOnlySpan<byte> data, string name, out Texture? texture, out string error)
    {
        texture = null;
        if (!IsPng(data))
        {
            error = "not a PNG file";
            return false;
        }
        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        bool ended = false;
        for (int at = Signature.Length; !ended;)
        {
            // A chunk takes at least 12 bytes, even with an empty body: 4 for the length, 4 for
            // the type and 4 for the checksum.
            if (data.Length - at < 12)
            {
                error = "the file ends inside a chunk";
                return false;
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            // The check above keeps the right-hand side from going negative, and passing this one
            // makes the casts of length to int below lossless. With 30 bytes left, the longest
            // body accepted is 18.
            if (length > int.MaxValue || length > data.Length - at - 12)
            {
                error = "a chunk runs past the end of the file";
                return false;
            }
            var typeAndBody = data.Slice(at + 4, 4 + (int)length);
            var type = typeAndBody[..4];
            var body = typeAndBody[4..];
            // The checksum covers the type and the body but not the length, and is stored right
            // after the body.
            if (Crc(typeAndBody) != BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]))
            {
                error = $"the checksum of chunk {System.Text.Encoding.ASCII.GetString(type)} is wrong";
                return false;
            }
            // Moves to the next chunk before this one is interpreted; the type and body spans stay
            // valid because they are already sliced.
            at += 12 + (int)length;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (!Header.TryRead(body, out var h, out error))
                {
                    return false;
                }
                header = h;
            }
            else if (header is null)
            {
                error = "the header chunk is not first";
                return false;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                transparency = body.ToArray();
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The compressed stream may be split across chunks at any byte, so the bodies are
                // joined in file order and inflated as one.
                compressed.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                // Stops the walk, so bytes after the end chunk are not looked at. An unknown chunk
                // whose type starts in lower case matches no branch and is skipped.
                ended = true;
            }
            else if ((type[0] & 0x20) == 0)
            {
                // Upper case first letter: a chunk the image can't be read without.
                error = $"the file needs chunk {System.Text.Encoding.ASCII.GetString(type)}, which is not supported";
                return false;
            }
        }
        if (header is not { } hdr)
        {
            error = "the file has no header chunk";
            return false;
        }
        // Checked after the loop, when the palette chunk has had its chance to appear. Entries are
        // three bytes each, hence the multiple of 3. Other colour types ignore a palette.
        if (hdr.ColorType == 3 && (palette is null || palette.Length % 3 != 0 || palette.Length == 0))
        {
            error = "a palette image without a valid palette";
            return false;
        }

        var passes = hdr.Interlaced ? Adam7 : SinglePass;
        // Each row is stored as one filter byte plus its packed samples. A plain 5 x 5 image with
        // three 8-bit channels needs 5 * (1 + 15) = 80 bytes.
        long expected = 0;
        foreach (var p in passes)
        {
            var (w, h) = PassSize(hdr, p);
            // A pass without columns has no rows in the data either, so not even filter bytes are
            // counted for it. The pixel loop below has to skip the same passes or its offset would
            // drift.
            if (w > 0 && h > 0)
            {
                expected += (long)h * (1 + hdr.RowBytes(w));
            }
        }
        var raw = new byte[expected];
        compressed.Position = 0;
        using (var inflater = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            int filled = 0;
            // A single Read may return fewer bytes than asked for, so this repeats until the
            // buffer is full. Inflated bytes beyond the expected size are never requested.
            while (filled < raw.Length)
            {
                int n = inflater.Read(raw, filled, raw.Length - filled);
                if (n == 0)
                {
                    error = "the image data is shorter than the image";
                    return false;
                }
                filled += n;
            }
        }

        var result = new Texture(hdr.Width, hdr.Height, name);
        var pixels = result.Pixels;
        int offset = 0;
        foreach (var p in passes)
        {
            var (w, h) = PassSize(hdr, p);
            if (w == 0 || h == 0)
            {
                continue;
            }
            int rowBytes = hdr.RowBytes(w);
            // The distance in bytes to the matching byte of the pixel to the left. Pixels smaller
            // than a byte use 1: 48 bits give 6, while 1 bit gives 0, raised to 1.
            int bpp = Math.Max(1, hdr.BitsPerPixel / 8);
            for (int row = 0; row < h; row++)
            {
                int filter = raw[offset];
                var line = raw.AsSpan(offset + 1, rowBytes);
                // The row above starts rowBytes + 1 earlier, already restored by the preceding
                // turn of the loop. The first row of a pass has none, even when an earlier pass
                // came before it.
                var previous = row == 0 ? default : raw.AsSpan(offset + 1 - (rowBytes + 1), rowBytes);
                if (!Unfilter(filter, line, previous, bpp))
                {
                    // For an interlaced image this row number counts within the pass, not within
                    // the whole image.
                    error = $"row {row} uses unknown filter {filter}";
                    return false;
                }
                // Maps a pass row back to the image: in the pass starting at row 4 with step 8,
                // row 2 lands on 4 + 2 * 8 = 20.
                int y = p.Y + row * p.DY;
                for (int col = 0; col < w; col++)
                {
                    int x = p.X + col * p.DX;
                    WritePixel(hdr, line, col, palette, transparency, pixels.AsSpan((y * hdr.Width + x) * 4, 4));
                }
                offset += rowBytes + 1;
            }
        }
        result.MarkChanged();
        texture = result;
        error = "";
        return true;
    }

    /// <summary>
    /// Counts the columns and rows a pass touches, rounding up. For the pass starting at column 4
    /// with step 8, a width of 5 gives (5 - 4 + 7) / 8 = 1 and a width of 4 gives 0.
    /// </summary>
    static (int W, int H) PassSize(Header h, (int X, int Y, int DX, int DY) p) =>
        ((h.Width - p.X + p.DX - 1) / p.DX, (h.Height - p.Y + p.DY - 1) / p.DY);

    /// <summary>
    /// Undoes a row's filter in place by adding a prediction to each byte, wrapping at 256. Going
    /// left to right matters, since bytes to the left must already be restored when they are read.
    /// Neighbours outside the pass count as 0. Returns false for an unknown filter.
    /// </summary>
    static bool Unfilter(int filter, Span<byte> line, ReadOnlySpan<byte> previous, int bpp)
    {
        bool hasPrevious = !previous.IsEmpty;
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                // The first pixel has nothing to its left, so its bytes are already final.
                for (int i = bpp; i < line.Length; i++)
                {
                    line[i] += line[i - bpp];
                }
                return true;
            case 2:
                if (hasPrevious)
                {
                    for (int i = 0; i < line.Length; i++)
                    {
                        line[i] += previous[i];
                    }
                }
                return true;
            case 3:
                for (int i = 0; i < line.Length; i++)
                {
                    int left = i >= bpp ? line[i - bpp] : 0;
                    int up = hasPrevious ? previous[i] : 0;
                    // The sum is taken as an int, so it can't wrap before it is halved: 200 and
                    // 100 give 150.
                    line[i] += (byte)((left + up) >> 1);
                }
                return true;
            case 4:
                for (int i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0;
                    int b = hasPrevious ? previous[i] : 0;
                    int c = i >= bpp && hasPrevious ? previous[i - bpp] : 0;
                    line[i] += (byte)Paeth(a, b, c);
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Picks whichever of left (a), above (b) and above left (c) is closest to a + b - c; ties
    /// prefer a, then b. For 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and
    /// the result is 20.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WritePixel(Header h, ReadOnlySpan<byte> line, int col, byte[]? palette, byte[]? transparency, Span<byte> rgba)
    {
        switch (h.ColorType)
        {
            case 0:
                {
                    int sample = Sample(line, col, h.BitDepth);
                    byte gray = ToByte(sample, h.BitDepth);
                    rgba[0] = rgba[1] = rgba[2] = gray;
                    // Compares the sample before it is scaled to a byte, so two 16-bit greys that
                    // differ only in their low byte stay distinct.
                    rgba[3] = transparency is { Length: >= 2 } && sample == BinaryPrimitives.ReadUInt16BigEndian(transparency) ? (byte)0 : (byte)255;
                    break;
                }
            case 2:
                {
                    int r = Sample(line, col * 3, h.BitDepth), g = Sample(line, col * 3 + 1, h.BitDepth), b = Sample(line, col * 3 + 2, h.BitDepth);
                    rgba[0] = ToByte(r, h.BitDepth);
                    rgba[1] = ToByte(g, h.BitDepth);
                    rgba[2] = ToByte(b, h.BitDepth);
                    // All three unscaled samples must match the stored colour, which takes two
                    // bytes per channel at every bit depth.
                    bool clear = transparency is { Length: >= 6 }
                        && r == BinaryPrimitives.ReadUInt16BigEndian(transparency)
                        && g == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2))
                        && b == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4));
                    rgba[3] = clear ? (byte)0 : (byte)255;
                    break;
                }
            case 3:
                {
                    int index = Sample(line, col, h.BitDepth);
                    // Tests the entry's last byte: a 6-byte palette holds indexes 0 and 1, as 1 *
                    // 3 + 2 = 5 fits and 2 * 3 + 2 = 8 does not.
                    if (index * 3 + 2 < palette!.Length)
                    {
                        rgba[0] = palette[index * 3];
                        rgba[1] = palette[index * 3 + 1];
                        rgba[2] = palette[index * 3 + 2];
                        // The transparency list may be shorter than the palette; entries beyond
                        // its end are opaque.
                        rgba[3] = transparency is not null && index < transparency.Length ? transparency[index] : (byte)255;
                    }
                    else
                    {
                        // An index past the palette reads as opaque black rather than failing the image.
                        rgba[0] = rgba[1] = rgba[2] = 0;
                        rgba[3] = 255;
                    }
                    break;
                }
            case 4:
                rgba[0] = rgba[1] = rgba[2] = ToByte(Sample(line, col * 2, h.BitDepth), h.BitDepth);
                rgba[3] = ToByte(Sample(line, col * 2 + 1, h.BitDepth), h.BitDepth);
                break;
            // Only colour type 6 gets here, because Header.TryRead refuses all types but 0, 2, 3,
            // 4 and 6.
            default:
                for (int c = 0; c < 4; c++)
                {
                    rgba[c] = ToByte(Sample(line, col * 4 + c, h.BitDepth), h.BitDepth);
                }
                break;
        }
    }

    /// <summary>The <paramref name="index"/>th sample of a row, at its own bit depth.</summary>
    static int Sample(ReadOnlySpan<byte> line, int index, int bitDepth)
    {
        switch (bitDepth)
        {
            case 8:
                return line[index];
            case 16:
                return (line[index * 2] << 8) | line[index * 2 + 1];
            default:
                // Small samples are packed from the high bits down. At depth 2, index 5 starts at
                // bit 10, which is byte 1 with a shift of 8 - 2 - 2 = 4.
                int bit = index * bitDepth;
                int shift = 8 - bitDepth - (bit & 7);
                return (line[bit >> 3] >> shift) & ((1 << bitDepth) - 1);
        }
    }

    /// <summary>
    /// Spreads small samples over the full range so that the largest becomes 255: at depth 2,
    /// sample 2 gives 2 * 255 / 3 = 170. Palette indexes must not go through this.
    /// </summary>
    static byte ToByte(int sample, int bitDepth) => bitDepth switch
    {
        8 => (byte)sample,
        16 => (byte)(sample >> 8),
        _ => (byte)(sample * 255 / ((1 << bitDepth) - 1)),
    };

    /// <summary>
    /// The standard CRC-32, with the register inverted at the start and the end. It has to match
    /// what the file stores bit for bit.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Entry n is the effect of shifting the byte n out of the register, one bit per step, low bit
    /// first. Entry 128 only meets a set bit on the eighth step, so it equals the constant itself.
    /// </summary>
    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Holds values that TryRead has checked; the members below do no checks of their own.
    /// </summary>
    readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
    {
        /// <summary>
        /// Palette images count as one channel, because a pixel stores just its index.
        /// </summary>
        public int Channels => ColorType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };

        public int BitsPerPixel => Channels * BitDepth;

        /// <summary>
        /// Rounds up to whole bytes, as each row starts on a byte boundary: 9 pixels of 1 bit take
        /// (9 + 7) / 8 = 2 bytes. The product is computed as a long so it can't overflow before the
        /// division.
        /// </summary>
        public int RowBytes(int width) => (int)(((long)width * BitsPerPixel + 7) / 8);

        public static bool TryRead(ReadOnlySpan<byte> body, out Header header, out string error)
        {
            header = default;
            // Two 4-byte sizes followed by five single bytes: depth, colour type, compression,
            // filter and interlace.
            if (body.Length != 13)
            {
                error = "the header chunk has the wrong size";
                return false;
            }
            uint width = BinaryPrimitives.ReadUInt32BigEndian(body);
            uint height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
            int depth = body[8], colorType = body[9];
            // Tested while still unsigned, so a huge size can't turn into a negative int in the
            // casts further down.
            if (width is < 1 or > Texture.MaxSize || height is < 1 or > Texture.MaxSize)
            {
                error = $"the image is {width} x {height}; textures are 1 to {Texture.MaxSize} pixels a side";
                return false;
            }
            // Both sides can be within their own limit while the area is not, so the product is
            // checked separately, as a long.
            if ((long)width * height > MaxPixels)
            {
                error = $"the image is {width} x {height}, more than {MaxPixels} pixels";
                return false;
            }
            bool validDepth = colorType switch
            {
                0 => depth is 1 or 2 or 4 or 8 or 16,
                3 => depth is 1 or 2 or 4 or 8,
                2 or 4 or 6 => depth is 8 or 16,
                _ => false,
            };
            if (!validDepth)
            {
                error = $"colour type {colorType} with bit depth {depth} is not a valid PNG format";
                return false;
            }
            if (body[10] != 0 || body[11] != 0 || body[12] > 1)
            {
                error = "the header names an unknown compression, filter or interlace method";
                return false;
            }
            header = new Header((int)width, (int)height, depth, colorType, body[12] == 1);
            error = "";
            return true;
        }
    }
}
