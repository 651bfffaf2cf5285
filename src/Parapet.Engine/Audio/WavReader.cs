/*
 * Turns the bytes of a WAV file into interleaved floats. Reading from a path loads the whole file
 * and hands it to the parser, which walks the RIFF chunks, remembers the format chunk and decodes
 * the first data chunk it meets, so the format has to come first. Expected failures come back as
 * null with the reason in the out parameter, which is null on success. The resulting record
 * derives frame count, length and a mono mix from its samples.
 */
using System.Buffers.Binary;

namespace Parapet.Engine.Audio;

/// <summary>A WAV file's samples as floats in [-1, 1], interleaved, with its rate and channel count.</summary>
public sealed record WavData(float[] Samples, int SampleRate, int Channels)
{
    public int FrameCount => Channels > 0 ? Samples.Length / Channels : 0;

    public float Seconds => SampleRate > 0 ? FrameCount / (float)SampleRate : 0f;

    /// <summary>The channels averaged into one.</summary>
    public float[] Mono()
    {
        // FrameCount is 0 without channels, so the division below is never reached with zero. A
        // stereo frame of 0.2 and 0.6 becomes 0.4.
        var mono = new float[FrameCount];
        for (int f = 0; f < mono.Length; f++)
        {
            float sum = 0f;
            for (int c = 0; c < Channels; c++)
            {
                sum += Samples[f * Channels + c];
            }
            mono[f] = sum / Channels;
        }
        return mono;
    }
}

/// <summary>
/// Reads 16-bit PCM and 32-bit float WAV files (the mix captures, and recordings of a sound
/// server). A recording cut off mid-stream often declares more data than the file holds; the
/// reader takes what is there.
/// </summary>
public static class WavReader
{
    public static WavData? Read(string path, out string? problem)
    {
        byte[] bytes;
        try
        {
            // Only I/O and access errors become a problem text; others, such as an invalid path
            // argument, reach the caller.
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        return Parse(bytes, out problem);
    }

    public static WavData? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "not a RIFF/WAVE file";
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        int at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            // Held as a long so that a declared size above int.MaxValue stays positive until it is
            // cut to the bytes present.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            int body = at + 8;
            int available = (int)Math.Min(size, bytes.Length - body);
            if (id.SequenceEqual("fmt "u8) && available >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                // A rate above int.MaxValue turns negative in this cast and is refused at the data
                // chunk.
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format == 0xFFFE && available >= 26)
                {
                    // An extensible header keeps the real format in the first bytes of its sub-format.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is < 1 or > 8 || rate <= 0)
                {
                    problem = "the data comes before a usable format";
                    return null;
                }
                return Decode(bytes.Slice(body, available), format, bits, rate, channels, out problem);
            }
            // Chunks are padded to an even length: a 5-byte body is followed by one pad byte, so
            // the next header starts 6 bytes on.
            at = body + available + (available & 1);
        }
        problem = "no data";
        return null;
    }

    static WavData? Decode(ReadOnlySpan<byte> data, int format, int bits, int rate, int channels, out string? problem)
    {
        problem = null;
        if (format == 1 && bits == 16)
        {
            // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2
            // frames, and the last 2 bytes are ignored.
            int frames = data.Length / 2 / channels;
            var samples = new float[frames * channels];
            for (int i = 0; i < samples.Length; i++)
            {
                // Dividing by 32768 maps -32768 to exactly -1, while 32767 ends just below 1.
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
            }
            return new WavData(samples, rate, channels);
        }
        if (format == 3 && bits == 32)
        {
            int frames = data.Length / 4 / channels;
            var samples = new float[frames * channels];
            for (int i = 0; i < samples.Length; i++)
            {
                // Float samples are taken as stored, with no scaling or clamping.
                samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));
            }
            return new WavData(samples, rate, channels);
        }
        problem = $"unsupported sample format {format} with {bits} bits";
        return null;
    }
}
