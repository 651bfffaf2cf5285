namespace Parapet.Tests.Shared;

/// <summary>
/// Measures a recorded mix the way a listener would: how loud it is over time, and where the
/// sounds of one kind begin, told apart by the pitches they ring at or the band they fill.
/// </summary>
internal static class SoundAnalysis
{
    public const float Window = 0.01f;

    /// <summary>The fundamentals of the coin chimes (their second notes ring higher still).</summary>
    public static readonly float[] CoinPitches = [1174.7f, 1318.5f, 1396.9f, 1568f, 1760f, 1975.5f, 2093f, 2349.3f];

    public static float Peak(ReadOnlySpan<float> s)
    {
        float peak = 0f;
        foreach (float v in s)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s)
        {
            sum += v * v;
        }
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// The samples with every run of exact silence of at least <paramref name="minRun"/> samples
    /// taken out. A sound server fills a stream that ran dry with exact silence, and a mix at rest
    /// is exact silence too; without both, a recording and the mix it came from line up again.
    /// </summary>
    public static float[] WithoutSilence(float[] mono, int minRun) => WithoutSilence(mono, minRun, out _);

    /// <summary>
    /// <see cref="WithoutSilence(float[], int)"/>, also giving for each kept sample its index in
    /// <paramref name="mono"/>, so a time found in the whole recording can be placed in the cut one
    /// (<see cref="CutTime"/>).
    /// </summary>
    public static float[] WithoutSilence(float[] mono, int minRun, out int[] origins)
    {
        var kept = new List<float>(mono.Length);
        var from = new List<int>(mono.Length);
        int i = 0;
        while (i < mono.Length)
        {
            int j = i;
            while (j < mono.Length && mono[j] == 0f)
            {
                j++;
            }
            if (j - i < minRun)
            {
                for (int k = i; k < j; k++)
                {
                    kept.Add(0f);
                    from.Add(k);
                }
            }
            if (j < mono.Length)
            {
                kept.Add(mono[j]);
                from.Add(j);
            }
            i = j + 1;
        }
        origins = [.. from];
        return [.. kept];
    }

    /// <summary>Where <paramref name="seconds"/> of the whole recording falls in the cut one (a cut-out stretch maps to where it was cut).</summary>
    public static float CutTime(int[] origins, float seconds, int rate)
    {
        int index = Array.BinarySearch(origins, (int)(seconds * rate));
        return (index < 0 ? ~index : index) / (float)rate;
    }

    /// <summary>Per window of <see cref="Window"/> seconds: the strongest of the given pitches (Goertzel amplitude).</summary>
    public static float[] ToneLevel(float[] mono, int rate, ReadOnlySpan<float> pitches)
    {
        int n = (int)(Window * rate);
        var level = new float[mono.Length / n];
        for (int w = 0; w < level.Length; w++)
        {
            var span = mono.AsSpan(w * n, n);
            float best = 0f;
            foreach (float hz in pitches)
            {
                best = MathF.Max(best, Goertzel(span, rate, hz));
            }
            level[w] = best;
        }
        return level;
    }

    /// <summary>Per window: the RMS of what lies below <paramref name="cutoffHz"/> (thuds and landings).</summary>
    public static float[] LowLevel(float[] mono, int rate, float cutoffHz)
    {
        int n = (int)(Window * rate);
        var level = new float[mono.Length / n];
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate);
        float y1 = 0f, y2 = 0f;
        for (int w = 0; w < level.Length; w++)
        {
            double sum = 0;
            for (int i = w * n; i < (w + 1) * n; i++)
            {
                y1 += a * (mono[i] - y1);
                y2 += a * (y1 - y2);
                sum += y2 * y2;
            }
            level[w] = (float)Math.Sqrt(sum / n);
        }
        return level;
    }

    /// <summary>Per window: the RMS of what lies between <paramref name="lowHz"/> and <paramref name="highHz"/> (rushes of air, scrapes, hiss).</summary>
    public static float[] BandLevel(float[] mono, int rate, float lowHz, float highHz)
    {
        int n = (int)(Window * rate);
        var level = new float[mono.Length / n];
        float high = 1f - MathF.Exp(-2f * MathF.PI * highHz / rate);
        float low = 1f - MathF.Exp(-2f * MathF.PI * lowHz / rate);
        float top = 0f, bottom1 = 0f, bottom2 = 0f;
        for (int w = 0; w < level.Length; w++)
        {
            double sum = 0;
            for (int i = w * n; i < (w + 1) * n; i++)
            {
                top += high * (mono[i] - top);
                bottom1 += low * (top - bottom1);
                bottom2 += low * (bottom1 - bottom2);
                float band = top - bottom2;
                sum += band * band;
            }
            level[w] = (float)Math.Sqrt(sum / n);
        }
        return level;
    }

    /// <summary>Times (s) where the level rises through <paramref name="threshold"/>, at least <paramref name="gap"/> s apart.</summary>
    public static List<float> Onsets(float[] level, float threshold, float gap)
    {
        var onsets = new List<float>();
        float last = float.NegativeInfinity;
        for (int w = 1; w < level.Length; w++)
        {
            float t = w * Window;
            if (level[w] >= threshold && level[w - 1] < threshold && t - last >= gap)
            {
                onsets.Add(t);
                last = t;
            }
        }
        return onsets;
    }

    /// <summary>
    /// Onsets that break a quiet spell: the level rises through <paramref name="threshold"/> after
    /// at least <paramref name="quiet"/> seconds below a third of it (a landing after the air time,
    /// when the footfalls have faded out).
    /// </summary>
    public static List<float> OnsetsAfterQuiet(float[] level, float threshold, float quiet)
    {
        var onsets = new List<float>();
        int need = (int)(quiet / Window);
        // A sound takes a few windows to rise: the quiet spell must end at most that long before it.
        const int Rise = 4;
        for (int w = need + Rise; w < level.Length; w++)
        {
            if (level[w] < threshold || level[w - 1] >= threshold)
            {
                continue;
            }
            bool calm = true;
            for (int k = w - Rise - need; k < w - Rise && calm; k++)
            {
                calm = level[k] < threshold / 3f;
            }
            if (calm)
            {
                onsets.Add(w * Window);
            }
        }
        return onsets;
    }

    /// <summary>The largest level within <paramref name="radius"/> seconds of <paramref name="time"/>.</summary>
    public static float LevelNear(float[] level, float time, float radius)
    {
        int from = Math.Max(0, (int)((time - radius) / Window));
        int to = Math.Min(level.Length - 1, (int)((time + radius) / Window));
        float best = 0f;
        for (int w = from; w <= to; w++)
        {
            best = MathF.Max(best, level[w]);
        }
        return best;
    }

    /// <summary>The median of the level, the floor that events stand out from.</summary>
    public static float Median(float[] level) => Percentile(level, 0.5f);

    public static float Percentile(float[] level, float fraction)
    {
        var sorted = (float[])level.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0f : sorted[Math.Clamp((int)(fraction * sorted.Length), 0, sorted.Length - 1)];
    }

    /// <summary>
    /// The level an event must reach: well above the floor, and at least a third of the loudest
    /// events, so quieter sounds that share the band (footfalls' grit, a click) are not taken for it.
    /// </summary>
    public static float EventThreshold(float[] level) => MathF.Max(4f * Median(level) + 0.01f, 0.35f * Percentile(level, 0.99f));

    static float Goertzel(ReadOnlySpan<float> s, int rate, float hz)
    {
        double w = 2 * Math.PI * hz / rate;
        double coeff = 2 * Math.Cos(w);
        double q1 = 0, q2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // A Hann window keeps the neighbouring pitches and the noise from leaking in.
            double hann = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / (s.Length - 1)));
            double q0 = (coeff * q1) - q2 + (s[i] * hann);
            q2 = q1;
            q1 = q0;
        }
        double power = (q1 * q1) + (q2 * q2) - (q1 * q2 * coeff);
        return (float)(2 * Math.Sqrt(Math.Max(power, 0)) / (s.Length * 0.5));
    }
}
