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
        GameManager.gameState = GameState.Paused;
        world.Dispose();
        File.Delete(wav);
    }

    readonly record struct Played(float Time, string Kind, float Volume);

    List<Played> RunAndRecord(int levelNumber, int maxFrames)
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
            LevelLaunch.Start(world, levelNumber);
            Autopilot.Attach(world, AutopilotGoal.Finish);
            Assert.True(world.Audio.StartCapture(wav));
            float elapsed = 0f;
            for (int frame = 0; frame < maxFrames && !finished; frame++)
            {
                world.Step(Frame);
                if (SoundsManager.Instance is { } sounds)
                {
                    Watch(sounds.coinCollect, "coin", elapsed, played, lastTime);
                    Watch([sounds.land!], "land", elapsed, played, lastTime);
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

    // A source started this frame when it plays and its position went back (or it was silent before).
    static void Watch(IEnumerable<AudioSource> sources, string kind, float at, List<Played> played, Dictionary<AudioSource, float> lastTime)
    {
        foreach (var source in sources)
        {
            float before = lastTime.GetValueOrDefault(source, float.MaxValue);
            if (source.IsPlaying && (source.Time < before || !lastTime.ContainsKey(source)) && source.Time <= Frame * 1.5f)
            {
                played.Add(new Played(at, kind, source.Volume));
            }
            lastTime[source] = source.IsPlaying ? source.Time : float.MaxValue;
        }
    }

    [Fact]
    public void Coins_and_landings_are_heard_when_they_happen_and_the_mix_never_clips()
    {
        var played = RunAndRecord(levelNumber: 1, maxFrames: 60 * 60);
        var recording = WavReader.Read(wav, out var problem);
        Assert.True(recording is not null, problem);
        var mono = recording!.Mono();
        int rate = recording.SampleRate;

        float peak = SoundAnalysis.Peak(recording.Samples);
        output.WriteLine($"{recording.Seconds:0.00} s recorded, peak {peak:0.000}, RMS {SoundAnalysis.Rms(recording.Samples):0.0000}");
        Assert.InRange(peak, 0.05f, 0.98f);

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
