/*
 * Captures the world's mix, or writes a single clip, to a WAV file and parses the bytes back to
 * compare format, length and sample values. A capture test starts a tone with PlayTone, opens the
 * capture, steps a set number of frames and stops the capture before ReadWav opens the file. Time
 * comes only from the stepped frames, so the expected lengths are exact.
 */
using System.Buffers.Binary;
using Parapet.Engine.Audio;

namespace Parapet.Engine.Tests.Audio;

public sealed class WavCaptureTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-wav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        world.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    sealed record Wav(int Channels, int Rate, int Bits, short[] Samples);

    // Reads the file the way a strict player would: every header field must agree with the data.
    static Wav ReadWav(string path)
    {
        byte[] f = File.ReadAllBytes(path);
        Assert.True(f.Length >= WavWriter.HeaderSize);
        Assert.Equal("RIFF"u8.ToArray(), f[0..4]);
        // The RIFF size leaves out the eight bytes of the tag and the size field itself.
        Assert.Equal(f.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(4)));
        Assert.Equal("WAVE"u8.ToArray(), f[8..12]);
        Assert.Equal("fmt "u8.ToArray(), f[12..16]);
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(16)));
        // Format 1 is uncompressed PCM, which is what lets the data be read below as plain 16-bit
        // integers.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(20)));
        int channels = BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(24));
        int bits = BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(34));
        // Bytes per second: 48,000 Hz in 16-bit stereo gives 192,000, and the block size checked
        // next is 4.
        Assert.Equal(rate * channels * bits / 8, BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(28)));
        Assert.Equal(channels * bits / 8, BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(32)));
        Assert.Equal("data"u8.ToArray(), f[36..40]);
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(40));
        Assert.Equal(f.Length - WavWriter.HeaderSize, dataBytes);
        var samples = new short[dataBytes / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            // Samples stay interleaved as stored, so a stereo file yields two entries per sample
            // frame.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(WavWriter.HeaderSize + 2 * i));
        }
        return new Wav(channels, rate, bits, samples);
    }

    AudioSource PlayTone()
    {
        var source = new SceneObject(world, "tone").AddComponent<AudioSource>();
        // Two seconds outlast the longest capture here, half a second, so the tone cannot end
        // while recording.
        source.Clip = Synth.Tone("tone", 440f, 2f, Waveform.Sine, Envelope.Flat, 0.8f);
        source.Play();
        return source;
    }

    [Fact]
    public void A_capture_of_half_a_second_is_a_valid_stereo_wav_of_that_length()
    {
        string path = Path.Combine(folder, "mix.wav");
        PlayTone();
        Assert.True(world.Audio.StartCapture(path));
        world.RunFrames(30, 1f / 60f);
        world.Audio.StopCapture();

        var wav = ReadWav(path);
        Assert.Equal((2, 48_000, 16), (wav.Channels, wav.Rate, wav.Bits));
        Assert.Equal(24_000 * 2, wav.Samples.Length);
        short peak = 0;
        foreach (short s in wav.Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        // The tone's volume of 0.8 should reach the file unchanged, give or take one hundredth of
        // full scale.
        Assert.InRange(peak, (short)(0.79f * short.MaxValue), (short)(0.81f * short.MaxValue));
    }

    [Fact]
    public void A_capture_is_silent_while_the_listener_volume_is_zero()
    {
        string path = Path.Combine(folder, "muted.wav");
        PlayTone();
        // Set before the capture opens, so that even the first recorded sample is muted.
        world.Audio.ListenerVolume = 0f;
        world.Audio.StartCapture(path);
        world.RunFrames(12, 1f / 60f);
        world.Audio.StopCapture();

        var wav = ReadWav(path);
        // Silence still takes up time in the file: 12 frames of 1/60 s are 0.2 s, or 9,600 stereo
        // sample frames.
        Assert.Equal(9_600 * 2, wav.Samples.Length);
        Assert.All(wav.Samples, s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_capture_that_cannot_open_its_file_is_refused_with_a_log_line()
    {
        using var log = new LogCapture();
        Directory.CreateDirectory(folder);
        // The path is an existing directory, which cannot be opened as a file for writing.
        Assert.False(world.Audio.StartCapture(folder));
        Assert.False(world.Audio.IsCapturing);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"Audio capture to '{folder}' could not start", StringComparison.Ordinal));
        // The world must still step after the refusal; an exception here would fail the test.
        world.RunFrames(2);
    }

    [Fact]
    public void A_clip_written_whole_keeps_its_rate_channels_and_samples()
    {
        string path = Path.Combine(folder, "clip.wav");
        WavWriter.WriteClip(path, new AudioClip("c", [0f, 0.5f, -0.5f, 1f, -1f, 2f], 22_050, 1));

        var wav = ReadWav(path);
        Assert.Equal((1, 22_050), (wav.Channels, wav.Rate));
        // Samples scale by 32,767 in both directions, so 0.5 gives 16,383.5 and rounds to 16,384,
        // -1 gives -32,767, and 2 is clamped to full scale.
        Assert.Equal([0, 16384, -16384, 32767, -32767, 32767], wav.Samples);
    }
}
