using System.Buffers.Binary;

namespace Parapet.Engine.Rendering;

/// <summary>
/// Checks the structure of a JPEG file before its pixels are decoded: every marker segment lies
/// inside the file, a frame header comes before the first scan, and the file ends with its end
/// marker. A segment whose length runs past the end is refused here, because the decoder would
/// read on past the end looking for the next marker.
/// </summary>
internal static class JpegSegments
{
    const byte StartOfImage = 0xD8;
    const byte EndOfImage = 0xD9;
    const byte StartOfScan = 0xDA;

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == StartOfImage && data[2] == 0xFF;

    /// <summary>Whether the file is whole; on success <paramref name="width"/> and <paramref name="height"/> are the frame's.</summary>
    public static bool Check(ReadOnlySpan<byte> data, out int width, out int height, out string error)
    {
        width = height = 0;
        bool frame = false;
        int at = 2;
        while (true)
        {
            if (at >= data.Length || data[at] != 0xFF)
            {
                error = "the file ends before its end marker";
                return false;
            }
            while (at < data.Length && data[at] == 0xFF)
            {
                at++;
            }
            if (at >= data.Length)
            {
                error = "the file ends before its end marker";
                return false;
            }
            byte marker = data[at++];
            if (marker == EndOfImage)
            {
                break;
            }
            if (marker is StartOfImage or 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue;
            }
            int length = data.Length - at < 2 ? -1 : BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
            if (length < 2 || length > data.Length - at)
            {
                error = "a segment runs past the end of the file";
                return false;
            }
            var body = data.Slice(at + 2, length - 2);
            if (IsFrameHeader(marker))
            {
                if (body.Length < 5)
                {
                    error = "the frame header is too short";
                    return false;
                }
                height = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
                frame = true;
            }
            at += length;
            if (marker == StartOfScan)
            {
                if (!frame)
                {
                    error = "a scan comes before the frame header";
                    return false;
                }
                at = AfterEntropyData(data, at);
            }
        }
        if (!frame)
        {
            error = "the file has no frame header";
            return false;
        }
        error = "";
        return true;
    }

    // Frame headers of every coding process: 0xC0 to 0xCF, except the table and colour markers among them.
    static bool IsFrameHeader(byte marker) => marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);

    /// <summary>The position of the marker that ends a scan's coded data (a 0xFF not followed by a stuffed zero or a restart).</summary>
    static int AfterEntropyData(ReadOnlySpan<byte> data, int at)
    {
        while (at < data.Length - 1)
        {
            if (data[at] == 0xFF && data[at + 1] != 0x00 && data[at + 1] is not (>= 0xD0 and <= 0xD7))
            {
                return at;
            }
            at++;
        }
        return data.Length;
    }
}
