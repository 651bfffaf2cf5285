using Parapet.Engine;
using Parapet.Engine.Audio;

/// <summary>
/// The game's sound effects, synthesised once per process (no recorded audio ships), and the
/// level's <see cref="SoundsManager"/> with one source per effect.
/// </summary>
public static class GameSounds
{
    static readonly Lazy<Clips> Shared = new(Synthesise);

    sealed record Clips(
        AudioClip[] Coins,
        AudioClip[] Glass,
        AudioClip Jump,
        AudioClip Land,
        AudioClip Running,
        AudioClip SlideUnderPipe,
        AudioClip GlassSlide,
        AudioClip Wind,
        AudioClip Click,
        AudioClip Win);

    /// <summary>Builds the sound manager of a level scene on its own object.</summary>
    public static SoundsManager Build(Transform? parent = null)
    {
        var clips = Shared.Value;
        var host = new SceneObject("SoundsManager", parent);
        var manager = host.AddComponent<SoundsManager>();
        foreach (var clip in clips.Coins)
        {
            manager.coinCollect.Add(Source(host, clip, 0.45f));
        }
        foreach (var clip in clips.Glass)
        {
            manager.glassBreak.Add(Source(host, clip, 0.55f));
        }
        manager.jump = Source(host, clips.Jump, 0.5f);
        manager.land = Source(host, clips.Land, 1f);
        // The running loop starts silent and fades in while the runner has ground underfoot.
        manager.running = Source(host, clips.Running, 0f, loop: true);
        manager.slideUnderPipe = Source(host, clips.SlideUnderPipe, 0.7f);
        manager.glassSlide = Source(host, clips.GlassSlide, 0.6f);
        manager.wind = Source(host, clips.Wind, 0f, loop: true, playOnStart: true);
        manager.buttonClick = Source(host, clips.Click, 0.6f);
        manager.winSound = Source(host, clips.Win, 0.6f);
        return manager;
    }

    static AudioSource Source(SceneObject host, AudioClip clip, float volume, bool loop = false, bool playOnStart = false)
    {
        var source = host.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        source.PlayOnStart = playOnStart;
        return source;
    }

    static Clips Synthesise()
    {
        AudioClip[] coins =
        [
            Synth.Chime("coin-a", [1318.5f, 1975.5f], 0.06f, 0.35f, 0.8f),
            Synth.Chime("coin-b", [1396.9f, 2093f], 0.06f, 0.35f, 0.8f),
            Synth.Chime("coin-c", [1174.7f, 1760f], 0.05f, 0.3f, 0.8f),
        ];
        AudioClip[] glass =
        [
            Synth.NoiseBurst("glass-a", 0.6f, Envelope.Percussive(0.001f, 0.12f), 9000f, 2500f, 0.9f, seed: 11),
            Synth.NoiseBurst("glass-b", 0.5f, Envelope.Percussive(0.001f, 0.1f), 10000f, 3000f, 0.9f, seed: 23),
        ];
        var jump = Synth.Sweep("jump", 220f, 520f, 0.22f, Waveform.Triangle, Envelope.Percussive(0.005f, 0.08f), 0.7f);
        var thud = Synth.Sweep("land-body", 140f, 55f, 0.25f, Waveform.Sine, Envelope.Percussive(0.002f, 0.07f), 1f);
        var scuff = Synth.NoiseBurst("land-scuff", 0.15f, Envelope.Percussive(0.001f, 0.03f), 2500f, 200f, 0.5f, seed: 5);
        var land = Synth.Layer("land", [(thud, 0f), (scuff, 0f)], 0.7f);
        var running = RunningLoop();
        var slide = Synth.Whoosh("slide-under-pipe", 0.45f, 600f, 2400f, 0.7f, seed: 7);
        var glassSlide = Synth.NoiseLoop("glass-slide", 1.5f, 7000f, 1800f, 0.5f);
        var wind = Synth.NoiseLoop("wind", 2f, 900f, 120f, 0.6f);
        var click = Synth.Tone("click", 1100f, 0.05f, Waveform.Square, Envelope.Percussive(0.001f, 0.012f), 0.4f);
        var win = Synth.Chime("win", [523.3f, 659.3f, 784f, 1046.5f], 0.12f, 0.9f, 0.9f);
        return new Clips(coins, glass, jump, land, running, slide, glassSlide, wind, click, win);
    }

    /// <summary>Footfalls at a sprinter's cadence: two soft thuds with a scuff, looped.</summary>
    static AudioClip RunningLoop()
    {
        var step = Synth.Sweep("step", 110f, 60f, 0.09f, Waveform.Sine, Envelope.Percussive(0.002f, 0.025f), 0.9f);
        var grit = Synth.NoiseBurst("step-grit", 0.06f, Envelope.Percussive(0.001f, 0.015f), 3500f, 400f, 0.35f, seed: 3);
        var silence = new AudioClip("pad", new float[Synth.Rate * 36 / 100], Synth.Rate, 1);
        return Synth.Layer("running", [(silence, 0f), (step, 0f), (grit, 0f), (step, 0.18f), (grit, 0.18f)], 0.4f);
    }
}
