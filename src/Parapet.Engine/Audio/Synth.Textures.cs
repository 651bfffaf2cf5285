namespace Parapet.Engine.Audio;

// Textured sounds built on the basic generators: grainy scrapes, shattering glass with its
// ringing fragments, and slow swells that keep a loop seamless.
public static partial class Synth
{
    /// <summary>
    /// A rough scrape (a body sliding along metal or gravel): band-limited noise broken into
    /// grains of random strength, <paramref name="grainsPerSecond"/> of them, under a swell that
    /// rises quickly and fades out.
    /// </summary>
    public static AudioClip Scrape(string name, float duration, float lowPassHz, float highPassHz, float grainsPerSecond,
        float volume = 1f, uint seed = 1)
        => Deferred(name, FrameCount(duration), frames => ScrapeSamples(frames, lowPassHz, highPassHz, grainsPerSecond, volume, seed));

    private static float[] ScrapeSamples(int frames, float lowPassHz, float highPassHz, float grainsPerSecond, float volume, uint seed)
    {
        float[] data = FilteredNoise(frames, lowPassHz, highPassHz, seed);
        var grains = new NoiseSource(seed * 2654435761u + 1u);
        int grainLength = Math.Max((int)(Rate / MathF.Max(grainsPerSecond, 1f)), 1);
        float len = data.Length / (float)Rate;
        var swell = new Envelope(MathF.Min(0.04f, len * 0.2f), len * 0.6f, 0.35f, MathF.Min(0.12f, len * 0.4f));
        float from = 0.5f;
        float to = 0.5f;
        for (int i = 0; i < data.Length; i++)
        {
            int inGrain = i % grainLength;
            if (inGrain == 0)
            {
                from = to;
                to = 0.35f + (0.65f * MathF.Abs(grains.Next()));
            }

            // Grain strengths glide into each other, so the roughness never clicks.
            float u = inGrain / (float)grainLength;
            float strength = from + ((to - from) * u * u * (3f - (2f * u)));
            data[i] *= strength * swell.At(i / (float)Rate, len);
        }

        Normalize(data, Volume(volume));
        return data;
    }

    /// <summary>
    /// Breaking glass: a bright crack of noise and a shower of small fragments, each a short high
    /// ring at its own pitch and moment, scattered over <paramref name="duration"/> seconds.
    /// </summary>
    public static AudioClip Shatter(string name, float duration, int fragments, float volume = 1f, uint seed = 1)
        => Deferred(name, FrameCount(duration), frames => ShatterSamples(frames, fragments, volume, seed));

    private static float[] ShatterSamples(int frames, int fragments, float volume, uint seed)
    {
        float[] data = FilteredNoise(frames, 9000f, 1800f, seed);
        float len = frames / (float)Rate;
        var crack = Envelope.Percussive(0.0015f, 0.035f);
        for (int i = 0; i < frames; i++)
        {
            data[i] *= crack.At(i / (float)Rate, len) * 0.9f;
        }

        var pick = new NoiseSource(seed + 101u);
        for (int f = 0; f < fragments; f++)
        {
            // Fragments crowd the start and thin out, as pieces land one after another.
            float at = len * 0.7f * MathF.Pow(MathF.Abs(pick.Next()), 1.6f);
            double hz = 2600.0 + (4200.0 * MathF.Abs(pick.Next()));
            float ring = 0.03f + (0.07f * MathF.Abs(pick.Next()));
            float gain = 0.25f + (0.35f * MathF.Abs(pick.Next()));
            int start = (int)(at * Rate);
            var strike = Envelope.Percussive(0.0008f, ring);
            int end = Math.Min(frames, start + (int)(ring * 6f * Rate));
            float fragmentLength = (end - start) / (float)Rate;
            for (int i = start; i < end; i++)
            {
                float t = (i - start) / (float)Rate;
                float partials = (float)(Math.Sin(2 * Math.PI * hz * t) + (0.4 * Math.Sin(2 * Math.PI * hz * 2.43 * t)));
                data[i] += partials * strike.At(t, fragmentLength) * gain;
            }
        }

        // A last few milliseconds of fade, so the clip ends in silence.
        int fade = Math.Min(frames, Rate / 200);
        for (int i = 0; i < fade; i++)
        {
            data[frames - 1 - i] *= i / (float)fade;
        }

        Normalize(data, Volume(volume));
        return data;
    }

    /// <summary>
    /// A loop whose loudness swells and ebbs <paramref name="cycles"/> whole times over its length
    /// (gusts of wind, a hiss that breathes). Whole cycles keep the seam of a seamless loop intact.
    /// </summary>
    public static AudioClip Swell(string name, AudioClip loop, int cycles, float depth, float volume = 1f)
    {
        if (loop.SampleRate != Rate || loop.Channels != 1)
        {
            Log.Warning($"Synth swell '{name}' keeps '{loop.Name}' as it is: only mono clips at {Rate} Hz can be shaped.");
            return loop;
        }

        return Deferred(name, loop.FrameCount, _ =>
        {
            float[] data = loop.Samples.ToArray();
            float d = Math.Clamp(depth, 0f, 1f);
            int n = Math.Max(cycles, 1);
            for (int i = 0; i < data.Length; i++)
            {
                float phase = i / (float)data.Length * n * MathF.Tau;
                // Two swells at different rates make the gusts less regular, both whole over the loop.
                float shape = (0.65f * MathF.Sin(phase)) + (0.35f * MathF.Sin((phase * 3f) + 1.3f));
                data[i] *= 1f - (d * 0.5f) + (d * 0.5f * shape);
            }

            Normalize(data, Volume(volume));
            return data;
        });
    }
}
