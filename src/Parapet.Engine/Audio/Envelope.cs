namespace Parapet.Engine.Audio;

/// <summary>
/// The loudness contour of a synthesised sound: a linear rise over <see cref="Attack"/> seconds,
/// an exponential fall toward <see cref="Sustain"/> with time constant <see cref="Decay"/>, and a
/// linear fade to silence over the last <see cref="Release"/> seconds of the sound.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level from start to end, with a few milliseconds of fade at both ends against clicks.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.005f);

    /// <summary>A struck sound: quick rise, then dying away (chimes, thuds, plucks).</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, decay, 0f, 0.01f);

    /// <summary>Gain in [0, 1] at <paramref name="t"/> seconds into a sound lasting <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t > length)
        {
            return 0f;
        }

        float sustain = Math.Clamp(Sustain, 0f, 1f);
        float gain;
        if (Attack > 0f && t < Attack)
        {
            gain = t / Attack;
        }
        else
        {
            float after = t - MathF.Max(Attack, 0f);
            gain = Decay > 0f ? sustain + ((1f - sustain) * MathF.Exp(-after / Decay)) : sustain;
            if (Decay <= 0f && sustain == 0f)
            {
                // No decay and no sustain would be silence; read it as "hold the peak".
                gain = 1f;
            }
        }

        float left = length - t;
        if (Release > 0f && left < Release)
        {
            gain *= left / Release;
        }

        return gain;
    }
}
