using Parapet.Engine;
using Parapet.Engine.Audio;

/// <summary>
/// The game's sound effects, synthesised once per process (no recorded audio ships), and the
/// level's <see cref="SoundsManager"/> with one source per effect. The clips are deferred: their
/// lengths are known at once, and their samples are made only when something will hear them (a
/// sound device or a capture), on a worker thread while start-up goes on. A run with nothing
/// listening plays every sound for its full length without ever computing one.
/// </summary>
public static class GameSounds
{
    const float GlassSlideVolume = 0.6f;

    static readonly Lazy<Clips> Shared = new(Synthesise);
    static readonly Lock RenderGate = new();
    static Task? rendering;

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
        AudioClip Win)
    {
        public IEnumerable<AudioClip> All => [.. Coins, .. Glass, Jump, Land, Running, SlideUnderPipe, GlassSlide, Wind, Click, Win];
    }

    /// <summary>
    /// When <paramref name="world"/> has something listening, starts making the samples in the
    /// background (once per process), so the first level finds them ready.
    /// </summary>
    public static void Prepare(World world)
    {
        if (Listens(world))
        {
            _ = Render();
        }
    }

    static bool Listens(World world) => world.Audio.OutputAttached || world.Audio.IsCapturing;

    // Synthesis is pure maths on clips of its own, so it runs on a worker thread while start-up goes on.
    static Task Render()
    {
        lock (RenderGate)
        {
            return rendering ??= Task.Run(() =>
            {
                foreach (var clip in Shared.Value.All)
                {
                    _ = clip.Samples;
                }
            });
        }
    }

    /// <summary>Builds the sound manager of a level scene on its own object, under <paramref name="parent"/> or at the root of the current world.</summary>
    public static SoundsManager Build(Transform? parent = null) => Build(parent?.SceneObject.World ?? World.Current, parent);

    /// <summary>Builds the sound manager of a level scene on its own object in <paramref name="world"/>.</summary>
    public static SoundsManager Build(World world, Transform? parent = null)
    {
        var clips = Shared.Value;
        if (Listens(world))
        {
            // The device's thread must not be the one that makes a sound's samples on its first play.
            Render().GetAwaiter().GetResult();
        }
        // Built as one piece, so the sources that play from the start see their authored fields.
        using var construction = world.Construct();
        var host = new SceneObject(world, "SoundsManager", parent);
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
        // The glass hiss loops for as long as the slide lasts; leaving the slide fades it out.
        manager.glassSlide = Source(host, clips.GlassSlide, GlassSlideVolume, loop: true);
        manager.glassSlideVolume = GlassSlideVolume;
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
        // A coin is a bright two- or three-note bell with a tiny tick on the pickup; the four differ
        // in pitch and shape so a run of coins sparkles instead of repeating one beep.
        AudioClip[] coins =
        [
            Coin("coin-a", [1318.5f, 1975.5f], 0.055f, seed: 31),
            Coin("coin-b", [1396.9f, 2093f], 0.055f, seed: 32),
            Coin("coin-c", [1174.7f, 1760f, 2349.3f], 0.045f, seed: 33),
            Coin("coin-d", [1568f, 2349.3f], 0.06f, seed: 34),
        ];
        AudioClip[] glass =
        [
            Synth.Shatter("glass-a", 0.75f, 16, 0.9f, seed: 11),
            Synth.Shatter("glass-b", 0.65f, 13, 0.9f, seed: 23),
            Synth.Shatter("glass-c", 0.8f, 18, 0.9f, seed: 37),
        ];
        // A jump is a rush of air rising in pitch over a soft upward glide.
        var air = Synth.Whoosh("jump-air", 0.34f, 450f, 3200f, 1f, seed: 41);
        var lift = Synth.Sweep("jump-lift", 190f, 460f, 0.2f, Waveform.Sine, Envelope.Percussive(0.004f, 0.06f), 0.6f);
        var jump = Synth.Layer("jump", [(air, 0f), (lift, 0f)], 0.75f);
        // A landing is a low thud with the scuff of shoes on the roof.
        var thud = Synth.Sweep("land-body", 150f, 45f, 0.28f, Waveform.Sine, Envelope.Percussive(0.002f, 0.075f), 1f);
        var scuff = Synth.NoiseBurst("land-scuff", 0.18f, Envelope.Percussive(0.002f, 0.035f), 2200f, 160f, 0.55f, seed: 5);
        var land = Synth.Layer("land", [(thud, 0f), (scuff, 0.004f)], 0.9f);
        var running = RunningLoop();
        // Sliding under a pipe: clothes scraping over the roof with a rush of air as the body drops.
        var scrape = Synth.Scrape("slide-scrape", 0.55f, 3400f, 420f, 42f, 1f, seed: 7);
        var rush = Synth.Whoosh("slide-rush", 0.5f, 900f, 2600f, 0.5f, seed: 8);
        var slide = Synth.Layer("slide-under-pipe", [(scrape, 0f), (rush, 0.02f)], 0.7f);
        // Sliding on glass: a bright hiss that breathes a little, looped for as long as the slide lasts.
        var glassSlide = Synth.Swell("glass-slide", Synth.NoiseLoop("glass-hiss", 2f, 8500f, 2600f, 1f, seed: 9), 3, 0.35f, 0.5f);
        // Wind: a low roar with slow gusts.
        var wind = Synth.Swell("wind", Synth.NoiseLoop("wind-roar", 4f, 750f, 90f, 1f, seed: 13), 2, 0.6f, 0.6f);
        var pop = Synth.Sweep("click-pop", 2300f, 1200f, 0.035f, Waveform.Sine, Envelope.Percussive(0.0005f, 0.007f), 1f);
        var tick = Synth.NoiseBurst("click-tick", 0.012f, Envelope.Percussive(0.0003f, 0.002f), 9000f, 3000f, 0.35f, seed: 17);
        var click = Synth.Layer("click", [(pop, 0f), (tick, 0f)], 0.45f);
        return new Clips(coins, glass, jump, land, running, slide, glassSlide, wind, click, WinJingle());
    }

    static AudioClip Coin(string name, float[] notes, float spacing, uint seed)
    {
        var bell = Synth.Chime(name + "-bell", notes, spacing, 0.38f, 1f);
        var tick = Synth.NoiseBurst(name + "-tick", 0.015f, Envelope.Percussive(0.0005f, 0.003f), 11000f, 4000f, 0.25f, seed);
        return Synth.Layer(name, [(bell, 0f), (tick, 0f)], 0.8f);
    }

    /// <summary>A rising arpeggio that lands on a ringing chord, with a sparkle on top.</summary>
    static AudioClip WinJingle()
    {
        var run = Synth.Chime("win-run", [523.3f, 659.3f, 784f], 0.11f, 0.45f, 0.8f);
        var chord = Synth.Chime("win-chord", [1046.5f, 1318.5f, 1568f], 0f, 1.3f, 1f);
        var sparkle = Synth.Chime("win-sparkle", [2093f, 2637f, 3136f, 4186f], 0.06f, 0.35f, 0.35f);
        return Synth.Layer("win", [(run, 0f), (chord, 0.33f), (sparkle, 0.42f)], 0.9f);
    }

    /// <summary>Footfalls at a sprinter's cadence: two soft thuds with a scuff, one a shade lower than the other, looped.</summary>
    static AudioClip RunningLoop()
    {
        var left = Synth.Sweep("step-left", 120f, 62f, 0.09f, Waveform.Sine, Envelope.Percussive(0.002f, 0.025f), 0.9f);
        var right = Synth.Sweep("step-right", 108f, 56f, 0.09f, Waveform.Sine, Envelope.Percussive(0.002f, 0.025f), 0.8f);
        var grit = Synth.NoiseBurst("step-grit", 0.06f, Envelope.Percussive(0.001f, 0.015f), 3500f, 400f, 0.35f, seed: 3);
        var grit2 = Synth.NoiseBurst("step-grit-2", 0.06f, Envelope.Percussive(0.001f, 0.015f), 3000f, 350f, 0.3f, seed: 4);
        var silence = new AudioClip("pad", new float[Synth.Rate * 36 / 100], Synth.Rate, 1);
        // Quiet under everything else: a landing after a jump must stand out over the feet.
        return Synth.Layer("running", [(silence, 0f), (left, 0f), (grit, 0.002f), (right, 0.18f), (grit2, 0.182f)], 0.22f);
    }
}
