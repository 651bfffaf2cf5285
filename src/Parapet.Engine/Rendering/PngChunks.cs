/*
 * Walks a PNG byte span chunk by chunk without inflating any pixel data, and reports the image
 * size or the first problem found. ImageDecoder calls IsPng to pick the format, then Check, and
 * decodes only if Check succeeds. Check verifies each chunk's extent and then its checksum before
 * looking at its contents, and hands the header body to Header.TryRead. The only shared state is
 * the checksum table, built once and then only read.
 */
using System.Buffers.Binary;

namespace Parapet.Engine.Rendering;

/// <summary>
/// Checks the structure of a PNG file before its pixels are decoded: the signature, every chunk's
/// length and checksum, a valid header first (within the size limits), and no critical chunk we
/// don't know. Damaged files are refused here with a reason that names what is wrong.
/// </summary>
internal static class PngChunks
{
    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Whether <paramref name="data"/> starts like a PNG file.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(Signature);

    /// <summary>Whether the file is whole and readable; on success <paramref name="width"/> and <paramref name="height"/> are the header's.</summary>
    public static bool Check(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        // Both sizes stay 0 on every failure, even one found after the header was read; they are
        // set only once all checks have passed.
        width = height = 0;
        if (!IsPng(data))
        {
            error = "not a PNG file";
            return false;
        }
        Header? header = null;
        bool palette = false;
        bool ended = false;
        // Each pass either returns or moves forward by at least 12 bytes, so the loop ends on any
        // input. It stops at IEND, and bytes after that chunk are not examined.
        for (int at = Signature.Length; !ended;)
        {
            // Twelve bytes is the smallest chunk: 4 of length, 4 of type, an empty body and 4 of
            // checksum.
            if (data.Length - at < 12)
            {
                error = "the file ends inside a chunk";
                return false;
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            // This must come before the casts to int below: it keeps them lossless and the slices
            // inside the data. The subtraction can't go negative after the check above.
            if (length > int.MaxValue || length > data.Length - at - 12)
            {
                error = "a chunk runs past the end of the file";
                return false;
            }
            // The checksum covers type and body but not the length field. A 13-byte header at
            // offset 8 has its type at 12, body at 16 and checksum at 29, and the next chunk
            // starts at 33.
            var typeAndBody = data.Slice(at + 4, 4 + (int)length);
            var type = typeAndBody[..4];
            var body = typeAndBody[4..];
            if (Crc(typeAndBody) != BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + (int)length)..]))
            {
                error = $"the checksum of chunk {System.Text.Encoding.ASCII.GetString(type)} is wrong";
                return false;
            }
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
                // Entries are three bytes each, so 6 bytes make two colours while 7 are not a
                // valid palette.
                palette = body.Length > 0 && body.Length % 3 == 0;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                ended = true;
            }
            else if ((type[0] & 0x20) == 0 && !type.SequenceEqual("IDAT"u8))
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
        // Judged after the loop because PLTE follows the header; other colour types don't need a
        // palette.
        if (hdr.ColorType == 3 && !palette)
        {
            error = "a palette image without a valid palette";
            return false;
        }
        (width, height) = (hdr.Width, hdr.Height);
        error = "";
        return true;
    }

    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            // The low byte picks the table entry that stands for eight single-bit steps of
            // MakeCrcTable.
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc ^ 0xFFFFFFFF;
    }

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

    readonly record struct Header(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
    {
        public static bool TryRead(ReadOnlySpan<byte> body, out Header header, out string error)
        {
            header = default;
            if (body.Length != 13)
            {
                error = "the header chunk has the wrong size";
                return false;
            }
            uint width = BinaryPrimitives.ReadUInt32BigEndian(body);
            uint height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
            int depth = body[8], colorType = body[9];
            // Also rejects values above int.MaxValue, so the casts to int at the end lose nothing.
            if (width is < 1 or > Texture.MaxSize || height is < 1 or > Texture.MaxSize)
            {
                error = $"the image is {width} x {height}; textures are 1 to {Texture.MaxSize} pixels a side";
                return false;
            }
            // Widened to long so that the product can't wrap around and slip under the limit.
            if ((long)width * height > ImageDecoder.MaxPixels)
            {
                error = $"the image is {width} x {height}, more than {ImageDecoder.MaxPixels} pixels";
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
