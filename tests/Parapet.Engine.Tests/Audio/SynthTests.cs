/*
 * Measures synthesised clips by their samples rather than by stored values, since most waveforms
 * are impractical to list. RisingZeroCrossings turns a stretch of samples into a cycle count, and
 * Peak gives the loudest absolute value. The envelope is checked directly, as a gain at a time
 * within a sound of known length.
 */
using Parapet.Engine.Audio;

namespace Parapet.Engine.Tests.Audio;

public sealed class SynthTests
{
    static float Peak(AudioClip clip)
    {
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        return peak;
    }

    static int RisingZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            // Needing a strictly negative sample before a non-negative one counts a sample of
            // exactly zero once, and leaves out a wave that merely starts at zero.
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                n++;
            }
        }
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_frequency_length_and_volume(Waveform wave)
    {
        var clip = Synth.Tone("t", 440f, 0.5f, wave, Envelope.Flat, 0.6f);
        Assert.Equal((48_000, 1, 24_000), (clip.SampleRate, clip.Channels, clip.FrameCount));
        // 440 Hz for half a second is 220 cycles; one either way allows for where the wave starts
        // and is cut off.
        Assert.InRange(RisingZeroCrossings(clip.Samples), 219, 221);
        Assert.InRange(Peak(clip), 0.55f, 0.6f);
    }

    [Fact]
    public void A_sweep_glides_between_its_frequencies()
    {
        var clip = Synth.Sweep("s", 200f, 800f, 1f, Waveform.Sine, Envelope.Flat);
        var first = clip.Samples[..4_800];
        var last = clip.Samples[^4_800..];
        // A tenth of a second at each end: about 20 cycles at the start, about 80 at the end.
        Assert.InRange(RisingZeroCrossings(first), 19, 23);
        // A straight-line glide would average 770 Hz over this last tenth, 77 cycles, and 230 Hz
        // over the first, 23 cycles.
        Assert.InRange(RisingZeroCrossings(last), 74, 81);
    }

    [Fact]
    public void A_noise_loop_runs_on_across_its_seam()
    {
        var loop = Synth.NoiseLoop("wind", 1f, 800f, 100f, 0.5f, seed: 7);
        var s = loop.Samples;
        float typicalStep = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            typicalStep += MathF.Abs(s[i] - s[i - 1]);
        }
        typicalStep /= s.Length - 1;
        // A looping voice steps from the last sample to the first, so that step is held against
        // the average step inside the loop.
        Assert.True(MathF.Abs(s[0] - s[^1]) < 6f * typicalStep, "the loop jumps where it wraps");
        Assert.Equal(0.5f, Peak(loop), 4);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var env = Envelope.Percussive(0.001f, 0.05f);
        // The first two differ only in name, so equal samples also show that the name does not
        // feed the noise.
        var a = Synth.NoiseBurst("a", 0.2f, env, 4000f, 200f, 1f, seed: 3);
        var b = Synth.NoiseBurst("b", 0.2f, env, 4000f, 200f, 1f, seed: 3);
        var c = Synth.NoiseBurst("c", 0.2f, env, 4000f, 200f, 1f, seed: 4);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
    }

    [Fact]
    public void A_chime_rings_each_note_after_the_last_and_fades_out()
    {
        var chime = Synth.Chime("coin", [988f, 1319f], 0.08f, 0.4f, 0.7f);
        // The second note starts at 0.08 s and rings for 0.4 s, so the clip lasts 0.48 s, or
        // 23,040 frames.
        Assert.Equal((int)MathF.Ceiling(0.48f * 48_000), chime.FrameCount);
        Assert.Equal(0.7f, Peak(chime), 4);
        float tail = 0f;
        foreach (float v in chime.Samples[^480..])
        {
            tail = MathF.Max(tail, MathF.Abs(v));
        }
        Assert.True(tail < 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.6f, 0.5f + 0.5f * 0.36787944f)]
    [InlineData(1.95f, 0.25f)]
    [InlineData(2.5f, 0f)]
    public void An_envelope_rises_decays_to_its_sustain_and_releases(float t, float gain)
    {
        // Attack 0.1 s, decay time constant 0.5 s toward half level, release over the last 0.2 s of 2 s.
        var env = new Envelope(0.1f, 0.5f, 0.5f, 0.2f);
        // For 1.95 s the row holds only the release factor: 0.05 s left of 0.2 s is 0.25. The
        // decay has reached about 0.512 by then, so the expected gain is about 0.128. It is worked
        // out here because an attribute argument must be a constant and cannot call MathF.Exp.
        float expected = t == 1.95f ? (0.5f + 0.5f * MathF.Exp(-1.85f / 0.5f)) * 0.25f : gain;
        Assert.Equal(expected, env.At(t, 2f), 4);
    }

    [Fact]
    public void A_clip_that_cannot_play_is_logged_and_silent()
    {
        using var log = new LogCapture();
        // Three samples cannot be split evenly between two channels.
        var clip = new AudioClip("odd", [0.1f, 0.2f, 0.3f], 48_000, 2);
        Assert.Equal(0, clip.FrameCount);
        Assert.Single(log.Messages(LogLevel.Error));
    }
}
