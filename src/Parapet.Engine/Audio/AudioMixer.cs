namespace Parapet.Engine.Audio;

/// <summary>
/// Sums the playing sources of a world into one interleaved stereo float stream at 48 kHz. A
/// backend with a sound device pulls from it (<see cref="Read"/>); without one, the world pumps
/// a frame's worth of time every frame (<see cref="Pump"/>): a capture gets the full mix, and with
/// nothing listening the voices only move on, so playback still advances (one-shots end, loops
/// wrap) without producing a sample. Everything runs on the main thread.
/// </summary>
public sealed class AudioMixer : IAudioStream
{
    public const int SampleRate = 48_000;
    public const int Channels = 2;

    // The headless pump mixes in slices of this many frames, so it needs one small buffer only.
    private const int PumpSliceFrames = 1024;

    private readonly List<AudioVoice> voices = [];
    private readonly float[] pumpBuffer = new float[PumpSliceFrames * Channels];
    private double pumpDebt;
    private float listenerVolume = 1f;
    private WavWriter? capture;

    /// <summary>The master volume applied to the whole mix, kept in [0, 1].</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The player's own level for the whole mix, in [0, 1], on top of the listener volume the game sets.</summary>
    public float OutputGain
    {
        get;
        set => field = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>The player's level for one-shot sounds (not loops such as the run or the weather), in [0, 1].</summary>
    public float EffectsGain
    {
        get;
        set => field = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>True while a backend's sound device pulls the stream; the world then leaves mixing to it.</summary>
    public bool OutputAttached { get; private set; }

    public bool IsCapturing => capture is not null;

    /// <summary>Path of the capture in progress, or null.</summary>
    public string? CapturePath { get; private set; }

    /// <summary>Sources currently registered (enabled), playing or not.</summary>
    public int SourceCount => voices.Count;

    /// <summary>Hands the stream to a sound device, which from now on decides when mixing happens.</summary>
    public IAudioStream AttachOutput()
    {
        OutputAttached = true;
        return this;
    }

    /// <summary>The device went away: the world's frame pump takes over again.</summary>
    public void DetachOutput()
    {
        OutputAttached = false;
        pumpDebt = 0;
    }

    /// <summary>Mixes the next block of sound into the buffer and returns the floats written (an even count).</summary>
    public int Read(Span<float> interleavedStereo)
    {
        int count = interleavedStereo.Length & ~1;
        Span<float> mix = interleavedStereo[..count];
        mix.Clear();
        for (int i = 0; i < voices.Count; i++)
        {
            var voice = voices[i];
            float gain = listenerVolume * OutputGain * (voice.Loop ? 1f : EffectsGain);
            voice.MixInto(mix, SampleRate, gain);
        }

        for (int i = 0; i < mix.Length; i++)
        {
            float s = mix[i];
            mix[i] = s > 1f ? 1f : (s < -1f ? -1f : s);
        }

        if (capture is not null)
        {
            WriteCapture(mix);
        }

        return count;
    }

    /// <summary>
    /// Moves playback on by <paramref name="seconds"/> of real time when no device pulls the
    /// stream, mixing only into a capture in progress. Fractions of a sample frame carry over, so
    /// 60 frames of 1/60 s advance exactly one second.
    /// </summary>
    public void Pump(float seconds)
    {
        if (OutputAttached || !(seconds > 0f))
        {
            return;
        }

        pumpDebt += seconds * (double)SampleRate;
        int frames = (int)pumpDebt;
        pumpDebt -= frames;
        if (capture is null)
        {
            for (int i = 0; i < voices.Count; i++)
            {
                voices[i].Advance(frames, SampleRate);
            }

            return;
        }

        while (frames > 0)
        {
            int slice = Math.Min(frames, PumpSliceFrames);
            Read(pumpBuffer.AsSpan(0, slice * Channels));
            frames -= slice;
        }
    }

    /// <summary>
    /// Starts recording everything mixed from now on to a 16-bit stereo WAV file, replacing a
    /// capture in progress. Returns false (and logs why) when the file cannot be opened.
    /// </summary>
    public bool StartCapture(string path)
    {
        StopCapture();
        try
        {
            capture = WavWriter.Create(path, SampleRate, Channels);
            CapturePath = path;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Audio capture to '{path}' could not start: {e.Message}");
            return false;
        }
    }

    /// <summary>Finishes the capture file (its header gets the final lengths).</summary>
    public void StopCapture()
    {
        WavWriter? writer = capture;
        capture = null;
        CapturePath = null;
        if (writer is null)
        {
            return;
        }

        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio capture could not be finished: {e.Message}");
        }
    }

    /// <summary>A mixer that the world pumps once a frame, by the frame's real time, while no device pulls it.</summary>
    internal static AudioMixer ForWorld(World world)
    {
        var mixer = new AudioMixer();
        world.AddFrameSystem(new FramePump(world, mixer), FrameSystemOrder.Audio);
        world.App.Quitting += mixer.StopCapture;
        return mixer;
    }

    internal void Register(AudioVoice voice)
    {
        if (!voices.Contains(voice))
        {
            voices.Add(voice);
        }
    }

    internal void Unregister(AudioVoice voice) => voices.Remove(voice);

    private void WriteCapture(ReadOnlySpan<float> mix)
    {
        try
        {
            capture!.Write(mix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio capture stopped: {e.Message}");
            capture = null;
            CapturePath = null;
        }
    }

    private sealed class FramePump(World world, AudioMixer mixer) : IFrameSystem
    {
        public void FrameStep() => mixer.Pump(world.Clock.UnscaledDeltaTime);
    }
}
