namespace Parapet.Engine.Audio;

/// <summary>
/// A sound held in memory as PCM float samples in [-1, 1], interleaved when it has two channels.
/// Clips are immutable once built, so any number of sources can share one. A deferred clip
/// (<see cref="Deferred"/>) knows its length at once and makes its samples when they are first
/// read: playback with nothing listening only needs the length, so such a clip costs nothing
/// until something mixes it.
/// </summary>
public sealed class AudioClip
{
    public const int MaxSampleRate = 384_000;

    private readonly float[]? samples;
    private readonly Lazy<float[]>? deferred;

    /// <summary>
    /// Builds a clip over the given samples (the array is kept, not copied). A clip that cannot be
    /// played (no name, a channel count other than 1 or 2, a sample rate out of range, a sample
    /// count that is not a whole number of frames) is reported in the log and comes out silent.
    /// </summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = string.IsNullOrEmpty(name) ? "clip" : name;
        if (channels is < 1 or > 2 || sampleRate is < 1 or > MaxSampleRate || samples is null
            || samples.Length % channels != 0)
        {
            Log.Error($"Audio clip '{Name}' is not playable ({channels} channels, {sampleRate} Hz, "
                + $"{samples?.Length ?? 0} samples); it will be silent.");
            channels = 1;
            sampleRate = AudioMixer.SampleRate;
            samples = [];
        }

        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    private AudioClip(string name, int frameCount, int sampleRate, int channels, Func<float[]> render)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        // Once, whichever thread reads first (the start-up worker, the mixer or the device's thread).
        deferred = new Lazy<float[]>(() => Rendered(render), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// A clip of <paramref name="frameCount"/> sample frames whose samples <paramref name="render"/>
    /// makes when they are first read. Rendered samples of another length are reported and the
    /// clip plays silence of its announced length, so playback timing never depends on them.
    /// </summary>
    public static AudioClip Deferred(string name, int frameCount, int sampleRate, int channels, Func<float[]> render)
    {
        string shown = string.IsNullOrEmpty(name) ? "clip" : name;
        if (channels is < 1 or > 2 || sampleRate is < 1 or > MaxSampleRate || frameCount < 0 || render is null)
        {
            Log.Error($"Audio clip '{shown}' is not playable ({channels} channels, {sampleRate} Hz, "
                + $"{frameCount} frames); it will be silent.");
            return new AudioClip(shown, [], AudioMixer.SampleRate, 1);
        }

        return new AudioClip(shown, frameCount, sampleRate, channels, render);
    }

    /// <summary>Whether the samples exist yet (a deferred clip makes them when they are first read).</summary>
    public bool HasSamples => samples is not null || deferred!.IsValueCreated;

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public ReadOnlySpan<float> Samples => SampleArray;

    internal float[] SampleArray => samples ?? deferred!.Value;

    private float[] Rendered(Func<float[]> render)
    {
        float[] made = render();
        int expected = FrameCount * Channels;
        if (made is null || made.Length != expected)
        {
            Log.Error($"Audio clip '{Name}' made {made?.Length ?? 0} samples instead of {expected}; it plays silence.");
            return new float[expected];
        }

        return made;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
