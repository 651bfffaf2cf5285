namespace Parapet.Engine.Audio;

/// <summary>
/// The playback state of one source as the mixer sees it: which clip, where in it, how loud and
/// how fast. Kept apart from the component so the mixing maths runs without a world.
/// </summary>
internal sealed class AudioVoice
{
    public const float MaxPitch = 8f;

    private float volume = 1f;
    private float pitch = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Playing { get; set; }

    /// <summary>Read position in frames of the clip; fractional while resampling.</summary>
    public double Position { get; set; }

    /// <summary>Linear gain, kept in [0, 1]; not-a-number counts as silence.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate (1 = as recorded, 2 = an octave up and twice as fast), kept in [0, 8].</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch);
    }

    public void Start()
    {
        Position = 0;
        Playing = Clip is not null && Clip.FrameCount > 0;
    }

    public void Stop()
    {
        Playing = false;
        Position = 0;
    }

    /// <summary>Whether playback moves at all: a playing voice with a clip of some length at a pitch above 0.</summary>
    private bool Moves(out AudioClip clip, out int frames)
    {
        clip = Clip!;
        frames = clip?.FrameCount ?? 0;
        if (!Playing || clip is null)
        {
            return false;
        }

        if (frames == 0)
        {
            Playing = false;
            return false;
        }

        // A stopped tape: no sound and no progress, rather than a held sample (a click and DC).
        return pitch > 0f;
    }

    /// <summary>
    /// Moves this voice on by <paramref name="outFrames"/> frames at the mixer's rate without
    /// producing any sound, as if it had been mixed: a one-shot voice that reaches the end of its
    /// clip stops, a looping one wraps.
    /// </summary>
    public void Advance(int outFrames, int outputRate)
    {
        if (outFrames <= 0 || !Moves(out AudioClip clip, out int frames))
        {
            return;
        }

        double pos = Position + (pitch * clip.SampleRate / (double)outputRate * outFrames);
        if (pos < frames)
        {
            Position = pos;
        }
        else if (Loop)
        {
            Position = pos % frames;
        }
        else
        {
            Stop();
        }
    }

    /// <summary>
    /// Adds this voice into an interleaved stereo buffer at the mixer's rate, scaled by
    /// <paramref name="gain"/> on top of the voice's own volume, and advances it. A one-shot voice
    /// that reaches the end of its clip stops.
    /// </summary>
    public void MixInto(Span<float> stereo, int outputRate, float gain)
    {
        if (!Moves(out AudioClip clip, out int frames))
        {
            return;
        }

        double step = pitch * clip.SampleRate / (double)outputRate;
        float g = volume * gain;
        float[] data = clip.SampleArray;
        double pos = Position;
        bool loop = Loop;
        int outFrames = stereo.Length / 2;

        if (clip.Channels == 1)
        {
            for (int k = 0; k < outFrames; k++)
            {
                if (pos >= frames)
                {
                    if (!loop)
                    {
                        Stop();
                        return;
                    }

                    pos %= frames;
                }

                int i = (int)pos;
                float frac = (float)(pos - i);
                float a = data[i];
                int next = i + 1;
                float b = next < frames ? data[next] : (loop ? data[0] : 0f);
                float s = (a + ((b - a) * frac)) * g;
                stereo[2 * k] += s;
                stereo[(2 * k) + 1] += s;
                pos += step;
            }
        }
        else
        {
            for (int k = 0; k < outFrames; k++)
            {
                if (pos >= frames)
                {
                    if (!loop)
                    {
                        Stop();
                        return;
                    }

                    pos %= frames;
                }

                int i = (int)pos;
                float frac = (float)(pos - i);
                int next = i + 1;
                int n = next < frames ? next : (loop ? 0 : -1);
                float l0 = data[2 * i];
                float r0 = data[(2 * i) + 1];
                float l1 = n >= 0 ? data[2 * n] : 0f;
                float r1 = n >= 0 ? data[(2 * n) + 1] : 0f;
                stereo[2 * k] += (l0 + ((l1 - l0) * frac)) * g;
                stereo[(2 * k) + 1] += (r0 + ((r1 - r0) * frac)) * g;
                pos += step;
            }
        }

        Position = pos;
        if (!loop && pos >= frames)
        {
            Stop();
        }
    }
}
