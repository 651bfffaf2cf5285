namespace Parapet.Engine.Audio;

/// <summary>
/// A sound held in memory as PCM float samples in [-1, 1], interleaved when it has two channels.
/// Clips are immutable once built, so any number of sources can share one.
/// </summary>
public sealed class AudioClip
{
    public const int MaxSampleRate = 384_000;

    private readonly float[] samples;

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

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Number of sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    internal float[] SampleArray => samples;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
