namespace Parapet.Engine.Audio;

/// <summary>
/// Plays a clip into its world's mix. Volume is kept in [0, 1]; pitch speeds the clip up or slows
/// it down (and with it the tone). A source only sounds while it is enabled on an active object;
/// disabling it stops it, and with <see cref="PlayOnStart"/> it starts whenever it becomes enabled.
/// </summary>
public sealed class AudioSource : Component, IEnabled, IDisabled
{
    private readonly AudioVoice voice = new();
    private AudioMixer? mixer;

    public AudioClip? Clip
    {
        get => voice.Clip;
        set
        {
            if (ReferenceEquals(voice.Clip, value))
            {
                return;
            }

            voice.Stop();
            voice.Clip = value;
        }
    }

    /// <summary>Linear volume; values outside [0, 1] are kept at the nearest end.</summary>
    public float Volume
    {
        get => voice.Volume;
        set => voice.Volume = value;
    }

    /// <summary>Playback rate, 1 as recorded; kept in [0, 8] (0 holds the sound silent where it is).</summary>
    public float Pitch
    {
        get => voice.Pitch;
        set => voice.Pitch = value;
    }

    public bool Loop
    {
        get => voice.Loop;
        set => voice.Loop = value;
    }

    /// <summary>Starts playing whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnStart { get; set; }

    public bool IsPlaying => voice.Playing;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float Time
    {
        get => voice.Clip is { } clip ? (float)(voice.Position / clip.SampleRate) : 0f;
        set
        {
            if (voice.Clip is { } clip && float.IsFinite(value))
            {
                voice.Position = Math.Clamp(value, 0f, clip.Length) * (double)clip.SampleRate;
            }
        }
    }

    /// <summary>Plays the clip from its start (restarting it when it already plays).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{this} cannot play while it is disabled or its object is inactive.");
            return;
        }

        if (voice.Clip is null)
        {
            Log.Warning($"{this} has no clip to play.");
            return;
        }

        voice.Start();
    }

    public void Stop() => voice.Stop();

    void IEnabled.OnEnabled()
    {
        mixer = World.Audio;
        mixer.Register(voice);
        if (PlayOnStart && voice.Clip is not null)
        {
            voice.Start();
        }
    }

    void IDisabled.OnDisabled()
    {
        voice.Stop();
        mixer?.Unregister(voice);
        mixer = null;
    }
}
