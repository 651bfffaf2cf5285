/*
 * Checks PngDecoder when called directly, without the choice of format that ImageDecoder makes
 * first. Intact files from PngFixtures must decode to the stored RGBA bytes, and files altered by
 * the private helpers must be refused with one exact reason. Extra chunks are accepted or refused
 * according to their type.
 */
using System.Buffers.Binary;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Tests.Rendering;

public sealed class PngDecoderTests
{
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

        Assert.True(PngDecoder.TryDecode(Convert.FromBase64String(png), name, out var texture, out string error), error);

        Assert.Equal((PngFixtures.Width, PngFixtures.Height), (texture.Width, texture.Height));
        Assert.Equal(name, texture.Name);
        // Compares the whole buffer, 9 * 7 * 4 = 252 bytes, so a wrong filter, pass order or
        // channel order shows up.
        Assert.Equal(Convert.FromBase64String(pixels), texture.Pixels);
    }

    [Fact]
    public void Damaged_files_are_refused_with_a_reason()
    {
        var good = Png("Rgb");
        // A JPEG is refused by its signature here, since this decoder reads PNG only. The other
        // cases keep a valid signature and so reach the chunk checks. The two with an altered
        // header or an added chunk also carry correct checksums, leaving the size or the chunk
        // type as the only ground for refusal.
        var cases = new (string Why, byte[] Data, string Reason)[]
        {
            ("a JPEG", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F'], "not a PNG file"),
            ("cut short", good[..(good.Length / 2)], "a chunk runs past the end of the file"),
            ("a flipped bit", Flip(good, good.Length - 30), "the checksum of chunk IDAT is wrong"),
            ("too large", WithHeader(good, 5000, 5000), "the image is 5000 x 5000, more than 16777216 pixels"),
            ("an unknown critical chunk", WithChunkAfterHeader(good, "ABCD"), "the file needs chunk ABCD, which is not supported"),
        };
        foreach (var (why, data, reason) in cases)
        {
            Assert.False(PngDecoder.TryDecode(data, why, out var texture, out string error), why);
            Assert.Null(texture);
            Assert.Equal(reason, error);
        }
    }

    [Fact]
    public void Unknown_ancillary_chunks_are_skipped()
    {
        // The added chunk is well formed with a valid checksum, so the decoder must step over its
        // 15 bytes and still find the image data.
        Assert.True(PngDecoder.TryDecode(WithChunkAfterHeader(Png("Rgb"), "zzZz"), "ok", out var texture, out _));
        Assert.Equal(PngFixtures.Width, texture.Width);
    }

    static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        // Changes one bit, which CRC-32 is certain to detect.
        copy[at] ^= 0x10;
        return copy;
    }

    static byte[] WithHeader(byte[] png, int width, int height)
    {
        var copy = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(copy.AsSpan(20), height);
        // Must come after both size writes, because the checksum covers them.
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), Crc(copy.AsSpan(12, 17)));
        return copy;
    }

    static byte[] WithChunkAfterHeader(byte[] png, string type)
    {
        // Signature (8) and header chunk (25) stay first.
        var chunk = new byte[12 + 3];
        // The length field counts the 3 data bytes only. Type and checksum are outside it, which
        // makes the chunk 4 + 4 + 3 + 4 = 15 bytes.
        BinaryPrimitives.WriteInt32BigEndian(chunk, 3);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        chunk[8] = 1;
        // Covers type and data, bytes 4 to 10, and leaves out the length.
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(11), Crc(chunk.AsSpan(4, 7)));
        return [.. png[..33], .. chunk, .. png[33..]];
    }

    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // When the lowest bit is set, the shifted value is combined with the reversed
                // CRC-32 polynomial.
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}
