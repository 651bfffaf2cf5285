using Parapet.Engine;
using Parapet.Engine.Audio;
using Parapet.Tests.Shared;
using Xunit.Abstractions;

namespace Parapet.Game.Tests.Presentation;

/// <summary>
/// Plays a level with the autopilot, records the mix to a WAV file and listens to it: each coin
/// and each landing the game played must be heard at the moment it happened, and nothing clips.
/// </summary>
public sealed class SoundCaptureTests(ITestOutputHelper output) : IDisposable
{
    const float Frame = 1f / 60f;
    const float Tolerance = 0.04f;
    readonly World world = new();
    readonly string wav = Path.Combine(Path.GetTempPath(), $"parapet-mix-{Guid.NewGuid():N}.wav");

    public void Dispose()
    {
        GameStatics.Reset();
        world.Dispose();
        File.Delete(wav);
    }

    readonly record struct Played(float Time, string Kind, float Volume);

    /// <summary>
    /// The sound tour (shared with the sound server test): coins on three roofs, a jump pad up to
    /// the second, a slide under a pipe, a long slide down glass to the third.
    /// </summary>
    static readonly string Tour = Path.Combine(AppContext.BaseDirectory, "Shared", "sound-tour.json");

    List<Played> RunAndRecord(int levelNumber, int maxFrames) => RunAndRecord(() => LevelLaunch.Start(world, levelNumber), maxFrames);

    List<Played> RunAndRecord(Action launch, int maxFrames)
    {
        world.Store = KeyValueStore.InMemory();
        // A player who has answered the consent question: the run starts at once, with no button clicks in it.
        world.Store.SetInt(GDPRPanel.consentKey, 1);
        GameManager.gameState = GameState.Paused;
        Rng.Shared.Reseed(HeadlessRun.RandomSeed);
        bool finished = false;
        void OnResults(bool win) => finished = true;
        GameEvents.OnResults += OnResults;
        var played = new List<Played>();
        var lastTime = new Dictionary<AudioSource, float>();
        try
        {
            launch();
            Autopilot.Attach(world, AutopilotGoal.Finish);
            Assert.True(world.Audio.StartCapture(wav));
            float elapsed = 0f;
            for (int frame = 0; frame < maxFrames && !finished; frame++)
            {
                world.Step(Frame);
                if (SoundsManager.Instance is { } sounds)
                {
                    Watch(sounds.coinCollect, "coin", elapsed, played, lastTime);
                    Watch([sounds.land], "land", elapsed, played, lastTime);
                    Watch([sounds.jump], "jump", elapsed, played, lastTime);
                    Watch([sounds.slideUnderPipe], "pipe", elapsed, played, lastTime);
                    Watch([sounds.glassSlide], "hiss", elapsed, played, lastTime);
                }
                elapsed += Frame;
            }
            // A second more, so the last sounds ring out into the file.
            for (int frame = 0; frame < 60; frame++)
            {
                world.Step(Frame);
            }
            Assert.True(finished, "the autopilot should finish the level");
        }
        finally
        {
            world.Audio.StopCapture();
            GameEvents.OnResults -= OnResults;
        }
        return played;
    }

    /// <summary>The recorded mix as one channel, after checking that it sounds and never clips.</summary>
    (float[] Mono, int Rate) Recording()
    {
        var recording = WavReader.Read(wav, out var problem);
        Assert.True(recording is not null, problem);
        float peak = SoundAnalysis.Peak(recording!.Samples);
        output.WriteLine($"{recording.Seconds:0.00} s recorded, peak {peak:0.000}, RMS {SoundAnalysis.Rms(recording.Samples):0.0000}");
        Assert.InRange(peak, 0.05f, 0.98f);
        return (recording.Mono(), recording.SampleRate);
    }

    // A source started this frame when it plays and its position went back (or it was silent before).
    static void Watch(IEnumerable<AudioSource?> sources, string kind, float at, List<Played> played, Dictionary<AudioSource, float> lastTime)
    {
        foreach (var source in sources)
        {
            if (source is null)
            {
                continue;
            }
            float before = lastTime.GetValueOrDefault(source, float.MaxValue);
            if (source.IsPlaying && (source.Time < before || !lastTime.ContainsKey(source)) && source.Time <= Frame * 1.5f)
            {
                played.Add(new Played(at, kind, source.Volume));
            }
            lastTime[source] = source.IsPlaying ? source.Time : float.MaxValue;
        }
    }

    [Fact]
    public void A_jump_pad_the_slides_coins_and_landings_each_sound_in_their_own_band_when_they_happen()
    {
        var played = RunAndRecord(() => LevelLaunch.StartFile(world, Tour), 60 * 30);
        // Off the glass, the hiss has faded away for good.
        Assert.Equal(0f, SoundsManager.Instance!.glassSlide!.Volume);
        var (mono, rate) = Recording();

        // Each kind of sound is looked for where it is loudest: bells at the coin pitches, thuds
        // under 180 Hz, rushes of air and scrapes from 500 Hz to 3 kHz, the glass hiss from 3 to 9 kHz.
        var bands = new Dictionary<string, float[]>
        {
            ["coin"] = SoundAnalysis.ToneLevel(mono, rate, SoundAnalysis.CoinPitches),
            ["land"] = SoundAnalysis.LowLevel(mono, rate, 180f),
            ["jump"] = SoundAnalysis.BandLevel(mono, rate, 500f, 3000f),
            ["pipe"] = SoundAnalysis.BandLevel(mono, rate, 500f, 3000f),
            ["hiss"] = SoundAnalysis.BandLevel(mono, rate, 3000f, 9000f),
        };
        foreach (string kind in (string[])["coin", "land", "jump", "pipe", "hiss"])
        {
            Assert.Contains(played, p => p.Kind == kind);
        }
        foreach (var p in played)
        {
            var band = bands[p.Kind];
            float floor = SoundAnalysis.Median(band);
            // The level in the 150 ms before the sound against its loudest in the 300 ms after it started.
            float before = SoundAnalysis.LevelNear(band, p.Time - 0.09f, 0.06f);
            float after = SoundAnalysis.LevelNear(band, p.Time + 0.15f, 0.15f);
            output.WriteLine($"{p.Time,7:0.000} s  {p.Kind,-4} volume {p.Volume:0.00}  before {before:0.0000}  after {after:0.0000}  floor {floor:0.0000}");
            if (p.Kind == "land" && p.Volume < 0.3f)
            {
                // A step down of a few centimetres lands softly, under the footfalls.
                continue;
            }
            if (played.Any(q => q.Kind == p.Kind && q.Time < p.Time && q.Time > p.Time - 2.5f))
            {
                // Played again while it still sounds (a slide entered twice): it goes on rather than starts.
                continue;
            }
            Assert.True(after > 2f * before && after > 3f * floor, $"the {p.Kind} at {p.Time:0.000} s does not stand out");
        }
    }

    [Fact]
    public void Coins_and_landings_are_heard_when_they_happen_and_the_mix_never_clips()
    {
        var played = RunAndRecord(levelNumber: 1, maxFrames: 60 * 60);
        var (mono, rate) = Recording();

        var tone = SoundAnalysis.ToneLevel(mono, rate, SoundAnalysis.CoinPitches);
        var low = SoundAnalysis.LowLevel(mono, rate, 180f);
        float toneFloor = SoundAnalysis.Median(tone), lowFloor = SoundAnalysis.Median(low);
        output.WriteLine($"floors: coin pitches {toneFloor:0.0000}, below 180 Hz {lowFloor:0.0000}");

        var coins = played.Where(p => p.Kind == "coin").ToList();
        var landings = played.Where(p => p.Kind == "land" && p.Volume >= 0.3f).ToList();
        Assert.True(coins.Count >= 5, $"only {coins.Count} coins were played");
        Assert.NotEmpty(landings);
        foreach (var p in played)
        {
            float level = SoundAnalysis.LevelNear(p.Kind == "coin" ? tone : low, p.Time, Tolerance);
            output.WriteLine($"{p.Time,7:0.000} s  {p.Kind,-4} volume {p.Volume:0.00}  level {level:0.0000}");
        }
        Assert.All(coins, c => Assert.True(SoundAnalysis.LevelNear(tone, c.Time, Tolerance) > 4f * toneFloor + 0.01f, $"coin at {c.Time:0.000} s is not heard"));
        Assert.All(landings, l => Assert.True(SoundAnalysis.LevelNear(low, l.Time, Tolerance) > 2f * lowFloor + 0.005f, $"landing at {l.Time:0.000} s is not heard"));

        // Every chime in the recording belongs to a coin the game played (the win jingle comes after the last).
        // A chime's second note follows its first within 60 ms, so onsets closer than that are one chime.
        float end = played.Count > 0 ? played.Max(p => p.Time) : 0f;
        var onsets = SoundAnalysis.Onsets(tone, 4f * toneFloor + 0.01f, 0.12f).Where(t => t < end).ToList();
        Assert.True(onsets.Count >= coins.Count / 2, $"{onsets.Count} chimes heard for {coins.Count} coins");
        Assert.All(onsets, t => Assert.Contains(coins, c => t - c.Time is >= -Tolerance and <= 0.08f));
    }
}
