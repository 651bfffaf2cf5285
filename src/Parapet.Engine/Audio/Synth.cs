namespace Parapet.Engine.Audio;

/// <summary>
/// Builds the game's sound clips from maths at start-up, so no recorded audio has to ship: tones
/// and glides, bell-like chimes, noise bursts, swept-filter whooshes and seamless noise loops.
/// Every clip is mono at the mixer's rate, and noise is seeded, so a clip is the same every run.
/// Clips come out deferred (<see cref="AudioClip.Deferred"/>): the length is known at once, the
/// samples are made when first read, so a game with nothing listening never computes them.
/// </summary>
public static partial class Synth
{
    public const int Rate = AudioMixer.SampleRate;

    // Partials of a small bell: frequency ratios and their strengths.
    private static readonly float[] BellRatios = [1f, 2f, 2.76f, 5.4f];
    private static readonly float[] BellWeights = [1f, 0.5f, 0.3f, 0.12f];

    /// <summary>A steady tone.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Waveform wave, Envelope envelope, float volume = 1f)
        => Sweep(name, frequency, frequency, duration, wave, envelope, volume);

    /// <summary>A tone gliding exponentially from one frequency to another (rising jumps, falling thuds).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float duration, Waveform wave, Envelope envelope, float volume = 1f)
        => Deferred(name, FrameCount(duration), frames => SweepSamples(frames, fromHz, toHz, wave, envelope, volume));

    private static float[] SweepSamples(int frames, float fromHz, float toHz, Waveform wave, Envelope envelope, float volume)
    {
        float[] data = new float[frames];
        float from = PositiveFrequency(fromHz);
        float to = PositiveFrequency(toHz);
        float len = data.Length / (float)Rate;
        double phase = 0;
        for (int i = 0; i < data.Length; i++)
        {
            float t = i / (float)Rate;
            float u = len > 0f ? t / len : 0f;
            double f = from * Math.Pow(to / from, u);
            data[i] = Oscillator(wave, phase) * envelope.At(t, len) * Volume(volume);
            phase += f / Rate;
            phase -= Math.Floor(phase);
        }

        return data;
    }

    /// <summary>
    /// Bell-like notes struck one after another, <paramref name="spacing"/> seconds apart, each
    /// ringing for <paramref name="ring"/> seconds (a coin pickup is two rising notes).
    /// </summary>
    public static AudioClip Chime(string name, ReadOnlySpan<float> notesHz, float spacing, float ring, float volume = 1f)
    {
        float[] notesCopy = notesHz.ToArray();
        float duration = (MathF.Max(notesCopy.Length - 1, 0) * MathF.Max(spacing, 0f)) + MathF.Max(ring, 0f);
        return Deferred(name, FrameCount(duration), frames => ChimeSamples(frames, notesCopy, spacing, ring, volume));
    }

    private static float[] ChimeSamples(int frames, float[] notesHz, float spacing, float ring, float volume)
    {
        int notes = notesHz.Length;
        float[] data = new float[frames];
        Envelope strike = Envelope.Percussive(0.002f, MathF.Max(ring, 0.01f) / 4f);
        for (int n = 0; n < notes; n++)
        {
            float f0 = PositiveFrequency(notesHz[n]);
            int start = (int)(n * MathF.Max(spacing, 0f) * Rate);
            for (int p = 0; p < BellRatios.Length; p++)
            {
                double f = f0 * BellRatios[p];
                if (f >= Rate / 2.0)
                {
                    continue;
                }

                // Higher partials die away sooner, as in a real bell.
                float decayScale = 1f / (1f + p);
                for (int i = start; i < data.Length; i++)
                {
                    float t = (i - start) / (float)Rate;
                    float gain = strike.At(t * (1f + (p * 0.5f)), ring) * BellWeights[p] * decayScale;
                    data[i] += (float)Math.Sin(2 * Math.PI * f * t) * gain;
                }
            }
        }

        Normalize(data, Volume(volume));
        return data;
    }

    /// <summary>White noise through a band of one-pole filters, shaped by an envelope (glass, impacts).</summary>
    public static AudioClip NoiseBurst(string name, float duration, Envelope envelope, float lowPassHz, float highPassHz,
        float volume = 1f, uint seed = 1)
        => Deferred(name, FrameCount(duration), frames =>
        {
            float[] data = FilteredNoise(frames, lowPassHz, highPassHz, seed);
            float len = data.Length / (float)Rate;
            for (int i = 0; i < data.Length; i++)
            {
                data[i] *= envelope.At(i / (float)Rate, len);
            }

            Normalize(data, Volume(volume));
            return data;
        });

    /// <summary>Noise whose brightness sweeps from one cutoff to another under a swell (slides, rushes of air).</summary>
    public static AudioClip Whoosh(string name, float duration, float fromHz, float toHz, float volume = 1f, uint seed = 1)
        => Deferred(name, FrameCount(duration), frames => WhooshSamples(frames, fromHz, toHz, volume, seed));

    private static float[] WhooshSamples(int frames, float fromHz, float toHz, float volume, uint seed)
    {
        float[] data = new float[frames];
        var noise = new NoiseSource(seed);
        float from = PositiveFrequency(fromHz);
        float to = PositiveFrequency(toHz);
        float len = data.Length / (float)Rate;
        float y1 = 0f;
        float y2 = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float u = len > 0f ? i / (float)data.Length : 0f;
            float a = OnePoleCoefficient(from * MathF.Pow(to / from, u));
            y1 += a * (noise.Next() - y1);
            y2 += a * (y1 - y2);
            data[i] = y2 * MathF.Sin(MathF.PI * u);
        }

        Normalize(data, Volume(volume));
        return data;
    }

    /// <summary>
    /// Band-limited noise that loops without a seam (running feet, wind): the tail is cross-faded
    /// into the head, so the last sample leads smoothly into the first.
    /// </summary>
    public static AudioClip NoiseLoop(string name, float duration, float lowPassHz, float highPassHz, float volume = 1f,
        uint seed = 1)
        => Deferred(name, Math.Max(FrameCount(duration), 2), frames => NoiseLoopSamples(frames, lowPassHz, highPassHz, volume, seed));

    private static float[] NoiseLoopSamples(int frames, float lowPassHz, float highPassHz, float volume, uint seed)
    {
        int fade = Math.Max(frames / 4, 1);
        float[] raw = FilteredNoise(frames + fade, lowPassHz, highPassHz, seed);
        float[] data = new float[frames];
        Array.Copy(raw, data, frames);
        for (int i = 0; i < fade; i++)
        {
            // Equal-power fade from the extra tail (which continues past the end) into the head.
            float w = (i + 0.5f) / fade;
            float tailGain = MathF.Cos(w * MathF.PI / 2f);
            float headGain = MathF.Sin(w * MathF.PI / 2f);
            data[i] = (raw[frames + i] * tailGain) + (raw[i] * headGain);
        }

        Normalize(data, Volume(volume));
        return data;
    }

    /// <summary>Sums clips of the mixer's rate into one, each starting at its offset in seconds.</summary>
    public static AudioClip Layer(string name, ReadOnlySpan<(AudioClip Clip, float Offset)> parts, float volume = 1f)
    {
        int length = 0;
        var usable = new List<(AudioClip Clip, int Start)>(parts.Length);
        foreach ((AudioClip clip, float offset) in parts)
        {
            length = Math.Max(length, OffsetFrames(offset) + clip.FrameCount);
            if (clip.SampleRate != Rate || clip.Channels != 1)
            {
                Log.Warning($"Synth layer '{name}' skips '{clip.Name}': only mono clips at {Rate} Hz can be layered.");
                continue;
            }

            usable.Add((clip, OffsetFrames(offset)));
        }

        return Deferred(name, length, frames =>
        {
            float[] data = new float[frames];
            foreach ((AudioClip clip, int start) in usable)
            {
                ReadOnlySpan<float> src = clip.Samples;
                for (int i = 0; i < src.Length; i++)
                {
                    data[start + i] += src[i];
                }
            }

            Normalize(data, Volume(volume));
            return data;
        });
    }

    private static AudioClip Deferred(string name, int frames, Func<int, float[]> render)
        => AudioClip.Deferred(name, frames, Rate, 1, () => render(frames));

    internal static float Oscillator(Waveform wave, double phase)
    {
        float p = (float)phase;
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => p < 0.5f ? (4f * p) - 1f : 3f - (4f * p),
            Waveform.Saw => (2f * p) - 1f,
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }

    private static float[] FilteredNoise(int frames, float lowPassHz, float highPassHz, uint seed)
    {
        float[] data = new float[frames];
        var noise = new NoiseSource(seed);
        float lowA = OnePoleCoefficient(PositiveFrequency(lowPassHz));
        float highA = highPassHz > 0f ? OnePoleCoefficient(PositiveFrequency(highPassHz)) : 0f;
        float low1 = 0f;
        float low2 = 0f;
        float rumble = 0f;
        for (int i = 0; i < frames; i++)
        {
            // Two low-pass poles for a softer top; the high-pass removes what sits under its cutoff.
            low1 += lowA * (noise.Next() - low1);
            low2 += lowA * (low1 - low2);
            rumble += highA * (low2 - rumble);
            data[i] = low2 - rumble;
        }

        return data;
    }

    private static float OnePoleCoefficient(float cutoffHz)
        => 1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoffHz, Rate / 2f) / Rate);

    private static void Normalize(float[] data, float peak)
    {
        float max = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(data[i]));
        }

        if (max <= 0f)
        {
            return;
        }

        float scale = peak / max;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] *= scale;
        }
    }

    private static int FrameCount(float seconds)
        => float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Ceiling(MathF.Min(seconds, 60f) * Rate) : 0;

    private static int OffsetFrames(float seconds)
        => float.IsFinite(seconds) && seconds > 0f ? (int)(MathF.Min(seconds, 60f) * Rate) : 0;

    private static float PositiveFrequency(float hz) => float.IsFinite(hz) && hz > 1f ? hz : 1f;

    private static float Volume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>A tiny seeded generator (xorshift) so noise does not touch the shared random state.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}
