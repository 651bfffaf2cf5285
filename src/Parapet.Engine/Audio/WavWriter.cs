/*
 * Converts float samples to 16-bit PCM and appends them to a stream behind a 44-byte header. The
 * constructor writes that header at once, each write adds to a running byte count, and disposal
 * goes back to put the final lengths in. A stream that cannot seek therefore keeps the zero data
 * length. Disposal has to come last, since later writes throw.
 */
using System.Buffers.Binary;

namespace Parapet.Engine.Audio;

/// <summary>
/// Streams float samples into a 16-bit PCM WAV file. The header is written first with zero
/// lengths and patched on <see cref="Dispose"/>, so a capture of any length needs no buffering.
/// </summary>
public sealed class WavWriter : IDisposable
{
    public const int HeaderSize = 44;
    private const int BytesPerSample = 2;

    private readonly Stream stream;
    private readonly bool ownsStream;
    /// <summary>
    /// Reused between writes and only ever grown, so steady block sizes stop allocating.
    /// </summary>
    private byte[] buffer = new byte[4096];
    private long dataBytes;
    private bool disposed;

    public WavWriter(Stream stream, int sampleRate, int channels, bool ownsStream = true)
    {
        if (channels is < 1 or > 2 || sampleRate < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A WAV capture takes 1 or 2 channels at a positive rate.");
        }

        this.stream = stream;
        this.ownsStream = ownsStream;
        SampleRate = sampleRate;
        Channels = channels;
        WriteHeader(0);
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames written so far.</summary>
    public long FramesWritten => dataBytes / (BytesPerSample * Channels);

    /// <summary>Opens (and replaces) a file for writing.</summary>
    public static WavWriter Create(string path, int sampleRate, int channels)
    {
        // The full path gives a bare file name a folder too, the current directory.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // FileShare.Read lets others open the file for reading during the capture.
        return new WavWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), sampleRate, channels);
    }

    /// <summary>Writes a whole clip to a file in one go.</summary>
    public static void WriteClip(string path, AudioClip clip)
    {
        using WavWriter writer = Create(path, clip.SampleRate, clip.Channels);
        // Leaving the method disposes the writer, which fills in the header lengths.
        writer.Write(clip.Samples);
    }

    /// <summary>Appends interleaved samples; values outside [-1, 1] are clipped.</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int needed = samples.Length * BytesPerSample;
        if (buffer.Length < needed)
        {
            // At least doubles: 3000 samples need 6000 bytes, so the first 4096 become 8192.
            buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        }

        Span<byte> bytes = buffer.AsSpan(0, needed);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(bytes.Slice(i * BytesPerSample), ToPcm16(samples[i]));
        }

        stream.Write(bytes);
        dataBytes += needed;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before the work, so a second call does nothing even if a step below throws.
        disposed = true;
        if (stream.CanSeek)
        {
            // The header is rewritten at position 0, so the capture has to begin at the start of
            // the stream.
            stream.Position = 0;
            WriteHeader(dataBytes);
            // Back to the end, so a stream left open for its owner is not positioned inside the
            // samples.
            stream.Position = stream.Length;
        }

        stream.Flush();
        if (ownsStream)
        {
            stream.Dispose();
        }
    }

    internal static short ToPcm16(float sample)
    {
        // Clamp passes NaN through, and casting NaN to an integer has no dependable result, so it
        // becomes silence.
        if (float.IsNaN(sample))
        {
            return 0;
        }

        // Scaling by 32767 keeps both ends within a short: 1 gives 32767 and -1 gives -32767.
        return (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
    }

    /// <summary>
    /// Writes at the current stream position, so the caller must seek first when patching.
    /// </summary>
    private void WriteHeader(long dataLength)
    {
        // RIFF sizes are 32-bit; a capture that outgrows them keeps the largest valid length.
        uint data = (uint)Math.Min(dataLength, uint.MaxValue - HeaderSize);
        Span<byte> h = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 1000 data bytes give 1036. The cap above
        // keeps this sum from wrapping.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], data + HeaderSize - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        // Bytes per second: 48000 Hz stereo gives 48000 * 2 * 2 = 192000.
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(Channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BytesPerSample * 8);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
        stream.Write(h);
    }
}
