/*
 * Checks ImageDecoder, which takes PNG and JPEG through one entry point, against the files in
 * PngFixtures. Intact PNG files must match stored pixels exactly, while JPEG files are held only
 * to size and rough colours. Damaged input is built from good files by the helpers at the end,
 * which repair the chunk checksum where the test is about a later check. A refusal must give
 * false, no texture and a reason.
 */
using System.Buffers.Binary;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Tests.Rendering;

public sealed class ImageDecoderTests
{
    /// <summary>
    /// Supplies names only, so each image shows up as its own readable test case and the test looks
    /// the data up again.
    /// </summary>
    public static TheoryData<string> ImageNames()
    {
        var names = new TheoryData<string>();
        foreach (var image in PngFixtures.Images)
        {
            names.Add(image.Name);
        }
        return names;
    }

    static byte[] Png(string name) => Convert.FromBase64String(PngFixtures.Images.Single(i => i.Name == name).Png);

    [Theory]
    [MemberData(nameof(ImageNames))]
    public void Every_format_reads_to_the_pixels_another_decoder_reads(string name)
    {
        var (_, png, pixels) = PngFixtures.Images.Single(i => i.Name == name);

        // Passing error as the message makes a failed run print the decoder's own reason.
        Assert.True(ImageDecoder.TryDecode(Convert.FromBase64String(png), name, out var texture, out string error), error);

        Assert.Equal((PngFixtures.Width, PngFixtures.Height), (texture.Width, texture.Height));
        Assert.Equal(name, texture.Name);
        Assert.Equal(Convert.FromBase64String(pixels), texture.Pixels);
    }

    [Fact]
    public void Damaged_files_are_refused_with_a_reason()
    {
        var good = Png("Rgb");
        // Reasons are compared in full, so each file must fail at exactly the intended check. The
        // first JPEG case declares a 16-byte segment, of which 2 are the length itself, but only 4
        // of the other 14 bytes follow. In the flipped case, the last 30 bytes hold the 12-byte
        // end chunk, the 4-byte checksum and the last 14 data bytes of IDAT, so the flip lands in
        // IDAT data. 5000 x 5000 is 25,000,000 pixels, above the limit of 4096 x 4096.
        var cases = new (string Why, byte[] Data, string Reason)[]
        {
            ("no image", [(byte)'G', (byte)'I', (byte)'F', (byte)'8', (byte)'9', (byte)'a', 1, 0, 1, 0], "not a PNG or JPEG file"),
            ("a JPEG whose first segment runs past its end", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F'], "a segment runs past the end of the file"),
            ("a JPEG cut inside its coded data", Jpeg(PngFixtures.BaselineJpeg)[..^2], "the file ends before its end marker"),
            ("a JPEG cut inside a segment", Jpeg(PngFixtures.BaselineJpeg)[..200], "a segment runs past the end of the file"),
            ("cut short", good[..(good.Length / 2)], "a chunk runs past the end of the file"),
            ("a flipped bit", Flip(good, good.Length - 30), "the checksum of chunk IDAT is wrong"),
            ("too large", WithHeader(good, 5000, 5000), "the image is 5000 x 5000, more than 16777216 pixels"),
            ("an unknown critical chunk", WithChunkAfterHeader(good, "ABCD"), "the file needs chunk ABCD, which is not supported"),
        };
        foreach (var (why, data, reason) in cases)
        {
            Assert.False(ImageDecoder.TryDecode(data, why, out var texture, out string error), why);
            Assert.Null(texture);
            Assert.Equal(reason, error);
        }
    }

    [Theory]
    [InlineData(nameof(PngFixtures.BaselineJpeg))]
    [InlineData(nameof(PngFixtures.ProgressiveJpeg))]
    public void Jpeg_files_read_to_their_size_and_colours(string which)
    {
        var data = Jpeg(which == nameof(PngFixtures.BaselineJpeg) ? PngFixtures.BaselineJpeg : PngFixtures.ProgressiveJpeg);

        Assert.True(ImageDecoder.TryDecode(data, which, out var texture, out string error), error);

        Assert.Equal((PngFixtures.JpegWidth, PngFixtures.JpegHeight), (texture.Width, texture.Height));
        var top = texture.Pixels.AsSpan(0, 4).ToArray();
        // Offset of the first pixel in the last row: (12 - 1) * 16 * 4 = 704.
        var bottom = texture.Pixels.AsSpan(((PngFixtures.JpegHeight - 1) * PngFixtures.JpegWidth) * 4, 4).ToArray();
        // JPEG is lossy, so wide thresholds stand in for exact values. Alpha must be 255 because
        // the format carries none.
        Assert.True(top[0] > 200 && top[2] < 60 && top[3] == 255, $"top left is {string.Join(", ", top)}");
        Assert.True(bottom[2] > 200 && bottom[0] < 60 && bottom[3] == 255, $"bottom left is {string.Join(", ", bottom)}");
    }

    [Fact]
    public void Every_cut_and_every_flipped_byte_is_read_or_refused_without_an_exception()
    {
        foreach (var file in new[] { Jpeg(PngFixtures.BaselineJpeg), Jpeg(PngFixtures.ProgressiveJpeg), Png("Palette") })
        {
            // Covers every proper prefix, starting with the empty file. None may pass as a
            // complete image.
            for (int length = 0; length < file.Length; length++)
            {
                Assert.False(ImageDecoder.TryDecode(file.AsSpan(0, length), "cut", out _, out string error));
                Assert.NotEqual("", error);
            }
            for (int at = 0; at < file.Length; at++)
            {
                // A fresh copy for each position keeps the damage to a single byte.
                var damaged = (byte[])file.Clone();
                damaged[at] ^= 0x5A;
                bool read = ImageDecoder.TryDecode(damaged, "flipped", out var texture, out string error);
                // A changed byte may still decode, as JPEG data has no checksum. What must hold is
                // that success, a texture and an empty error go together.
                Assert.Equal(read, texture is not null);
                Assert.Equal(read, error == "");
            }
        }
    }

    [Fact]
    public void Unknown_ancillary_chunks_are_skipped()
    {
        // PNG marks a chunk as ancillary by a lower-case first letter, so zzZz may be ignored
        // while ABCD in the refusal test may not.
        Assert.True(ImageDecoder.TryDecode(WithChunkAfterHeader(Png("Rgb"), "zzZz"), "ok", out var texture, out _));
        Assert.Equal(PngFixtures.Width, texture.Width);
    }

    static byte[] Jpeg(string base64) => Convert.FromBase64String(base64);

    static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>
    /// Rewrites the size in the header chunk: width at byte 16, height at 20. The checksum at 29
    /// covers the 4 type bytes and 13 data bytes from 12 on. Without renewing it, the file would be
    /// refused for its checksum before its size mattered.
    /// </summary>
    static byte[] WithHeader(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc(copy.AsSpan(12, 17)));
        return copy;
    }

    static byte[] WithChunkAfterHeader(byte[] png, string type)
    {
        // Signature (8) and header chunk (25) stay first.
        var chunk = new byte[12 + 3];
        BinaryPrimitives.WriteInt32BigEndian(chunk, 3);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        chunk[8] = 1;
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(11), Crc(chunk.AsSpan(4, 7)));
        return [.. png[..33], .. chunk, .. png[33..]];
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit from the lowest bit: start with all ones, fold
    /// in each byte, invert at the end. No bytes give 0.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}
