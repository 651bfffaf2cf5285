using KestroTools;
using Parapet.Engine;
using Parapet.Engine.Audio;

/// <summary>
/// The level's sound effects: one audio source per effect (lists for the interchangeable coin
/// and glass sounds). Every operation first checks the player's sounds setting.
/// </summary>
public sealed class SoundsManager : Component, ICreated
{
    public const float RunningFadeRate = 10f;
    public const float WindFullSpeed = 10f;
    public const float WindPitchGain = 2.5f;
    public const float GlassSlideFadeOut = 0.1f;

    public static SoundsManager? Instance { get; private set; }

    public List<AudioSource> coinCollect = [];
    public List<AudioSource> glassBreak = [];
    public AudioSource? jump;
    public AudioSource? land;
    public AudioSource? running;
    public AudioSource? slideUnderPipe;
    public AudioSource? glassSlide;
    public AudioSource? wind;
    public AudioSource? buttonClick;
    public AudioSource? winSound;

    /// <summary>
    /// The glass hiss's authored volume: a glass slide starts at it again, since leaving the last
    /// slide faded the hiss to 0. Zero or less plays the hiss at whatever volume it has.
    /// </summary>
    public float glassSlideVolume;

    public void OnCreated() => Instance = this;

    static bool SoundsEnabled() => SaveDataManager.SaveData.sounds;

    public void PlayCoinSound()
    {
        if (SoundsEnabled() && coinCollect.Count > 0)
        {
            coinCollect.GetRandomItem().Play();
        }
    }

    public void PlayGlassBreakSound()
    {
        if (SoundsEnabled() && glassBreak.Count > 0)
        {
            glassBreak.GetRandomItem().Play();
        }
    }

    public void PlayJumpSound() => PlayIfOn(jump);

    public void PlayLandSound(float volume)
    {
        if (SoundsEnabled() && land is not null)
        {
            land.Volume = volume;
            land.Play();
        }
    }

    public void PlayRunnningSound() => PlayIfOn(running);

    public void PlaySlideUnderPipeSound() => PlayIfOn(slideUnderPipe);

    public void PlayButtonClickSound() => PlayIfOn(buttonClick);

    public void PlayWinSound() => PlayIfOn(winSound);

    public void PlaySlideOnGlassSound()
    {
        if (!SoundsEnabled() || glassSlide is null)
        {
            return;
        }
        if (glassSlideVolume > 0f)
        {
            Tweens.Complete(glassSlide, withCallbacks: false);
            glassSlide.Volume = glassSlideVolume;
        }
        glassSlide.Play();
    }

    public void StopSlideOnGlassSound()
    {
        if (!SoundsEnabled() || glassSlide is null)
        {
            return;
        }
        Tweens.Complete(glassSlide, withCallbacks: false);
        glassSlide.TweenVolume(0f, GlassSlideFadeOut);
    }

    /// <summary>Moves the running loop's volume one smoothing step towards on or off.</summary>
    public void SetRunningSoundActive(bool active)
    {
        if (!SoundsEnabled() || running is null)
        {
            return;
        }
        float target = active ? 1f : 0f;
        float k = Math.Clamp(Time.DeltaTime * RunningFadeRate, 0f, 1f);
        running.Volume += (target - running.Volume) * k;
    }

    /// <summary>Wind grows louder and higher with vertical speed (the argument is speed ÷ 5).</summary>
    public void SetWindSoundVolume(float fallVelocity)
    {
        if (!SoundsEnabled() || wind is null)
        {
            return;
        }
        float x = MathF.Min(MathF.Abs(fallVelocity) / WindFullSpeed, 1f);
        wind.Volume = x * x;
        wind.Pitch = 1f + WindPitchGain * x * x;
    }

    static void PlayIfOn(AudioSource? source)
    {
        if (SoundsEnabled())
        {
            source?.Play();
        }
    }
}
