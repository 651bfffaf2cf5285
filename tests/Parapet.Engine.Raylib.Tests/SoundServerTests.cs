using System.Diagnostics;
using Parapet.Engine.Audio;
using Parapet.Tests.Shared;
using Xunit.Abstractions;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// Plays the sound tour (coins, a jump pad, both slides, a landing) in the real window with its sound going to a private PulseAudio server, records
/// the server's sink, and compares the recording with the mix the game says it sent (its own
/// capture of the same run): the recording is not silent, and every coin chime and every hard
/// landing of the game's mix is in it at the same moment, give or take the server's latency.
/// </summary>
public sealed class SoundServerTests(ITestOutputHelper output) : IDisposable
{
    const float Tolerance = 0.05f;

    /// <summary>How far a hard landing's thud rises above the footfalls' level (it lands at about 1.6 times it).</summary>
    const float HardLanding = 1.25f;
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-sound-" + Guid.NewGuid().ToString("N"));

    bool keep;

    public void Dispose()
    {
        if (!keep && Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SoundServerFact]
    public void A_level_played_in_the_window_is_heard_on_the_sound_server_with_its_coins_and_landings_in_place()
    {
        // The window's stream runs on the real clock of a shared machine: a recording spoilt by the
        // device running dry at the wrong moment is played again, up to four times; every check
        // still has to hold in one whole recording.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                PlayAndCompare();
                return;
            }
            catch (Xunit.Sdk.XunitException failure) when (attempt < 4)
            {
                output.WriteLine($"attempt {attempt} failed: {failure.Message}; playing again");
            }
        }
    }

    void PlayAndCompare()
    {
        var server = SoundServer.Instance.Server!;
        Directory.CreateDirectory(folder);
        string recorded = Path.Combine(folder, "server.wav"), sent = Path.Combine(folder, "game.wav");

        var recorder = server.Record(recorded);
        string gameOutput;
        try
        {
            // The recorder is connected before the game opens its stream.
            Thread.Sleep(500);
            var (exit, text) = VirtualDisplay.RunGame(
                ["--data-dir", folder, "--level-file", Path.Combine(AppContext.BaseDirectory, "Shared", "sound-tour.json"), "--autopilot", "--frames", "1500", "--capture-audio", sent],
                TimeSpan.FromSeconds(150), server.ClientEnvironment);
            gameOutput = text;
            Assert.True(exit == 0, $"exit {exit}: {text}");
            Thread.Sleep(500);
        }
        finally
        {
            Stop(recorder);
        }
        Assert.DoesNotContain("No sound device", gameOutput);

        // Kept for a look when a check below fails.
        keep = true;
        var server48 = Read(recorded);
        var game = Read(sent);
        output.WriteLine($"recordings in {folder}");
        output.WriteLine($"server: {server48.Seconds:0.00} s, peak {SoundAnalysis.Peak(server48.Samples):0.000}, RMS {SoundAnalysis.Rms(server48.Samples):0.0000}");
        output.WriteLine($"game:   {game.Seconds:0.00} s, peak {SoundAnalysis.Peak(game.Samples):0.000}, RMS {SoundAnalysis.Rms(game.Samples):0.0000}");
        Assert.True(SoundAnalysis.Rms(server48.Samples) > 0.005f, "the server's recording is silent");
        Assert.True(SoundAnalysis.Peak(game.Samples) < 0.99f, "the game's mix clips");

        // Gaps where the device ran dry (a slow frame on a busy machine) hold exact silence on the
        // server; taken out of both, with the mix's own silences, the two line up at one offset.
        int run = game.SampleRate / 500;
        var gameWhole = game.Mono();
        var gameMono = SoundAnalysis.WithoutSilence(gameWhole, run, out int[] gameOrigins);
        var serverMono = SoundAnalysis.WithoutSilence(server48.Mono(), run);
        output.WriteLine($"without silences: game {gameMono.Length / (float)game.SampleRate:0.00} s, server {serverMono.Length / (float)server48.SampleRate:0.00} s");
        var gameTone = SoundAnalysis.ToneLevel(gameMono, game.SampleRate, SoundAnalysis.CoinPitches);
        var serverTone = SoundAnalysis.ToneLevel(serverMono, server48.SampleRate, SoundAnalysis.CoinPitches);
        var gameCoins = SoundAnalysis.Onsets(gameTone, SoundAnalysis.EventThreshold(gameTone), 0.12f);
        var serverCoins = SoundAnalysis.Onsets(serverTone, SoundAnalysis.EventThreshold(serverTone), 0.12f);
        Assert.True(gameCoins.Count >= 6, $"the game's mix holds only {gameCoins.Count} coin chimes");

        // What is left of a gap shorter than the cut (and the server's resampling) lets the two drift
        // apart by a little over a run: follow the offset from chime to chime.
        var offsets = Follow(gameCoins, serverCoins, MostCommonOffset(gameCoins.Take(8).ToList(), serverCoins));
        int matched = offsets.Count(o => o is not null);
        output.WriteLine($"coins: {gameCoins.Count} in the game's mix, {serverCoins.Count} on the server, {matched} matched, offsets "
            + string.Join(" ", offsets.Select(o => o is float f ? f.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) : "-")));
        Assert.True(matched >= gameCoins.Count * 0.8f, $"only {matched} of {gameCoins.Count} coins are heard on the server at their moment");

        var gameLow = SoundAnalysis.LowLevel(gameMono, game.SampleRate, 180f);
        var serverLow = SoundAnalysis.LowLevel(serverMono, server48.SampleRate, 180f);
        float gameFloor = SoundAnalysis.Median(gameLow), serverFloor = SoundAnalysis.Median(serverLow);
        // A landing is the first loud thud after the air time, when the footfalls have faded out.
        // It is looked for in the game's whole mix: when nothing else plays in the air, the air time
        // is exact silence, which the cut above takes out, and the thud would then follow the last
        // footfall with no quiet spell before it. Its time is then placed in the cut mix.
        // The onset threshold sits below the footfalls (they fill the top of the low band's levels),
        // so the first footfall after any pause (a slide, the result screen) rises through it too:
        // a hard landing is the onset whose thud stands well above the footfalls.
        var gameWholeLow = SoundAnalysis.LowLevel(gameWhole, game.SampleRate, 180f);
        float footfalls = SoundAnalysis.Percentile(gameLow, 0.99f);
        float thud = MathF.Max(4f * gameFloor + 0.02f, 0.5f * footfalls);
        var afterQuiet = SoundAnalysis.OnsetsAfterQuiet(gameWholeLow, thud, 0.3f);
        var landings = afterQuiet.Where(t => SoundAnalysis.LevelNear(gameWholeLow, t + Tolerance, Tolerance) >= HardLanding * footfalls)
            .Select(t => SoundAnalysis.CutTime(gameOrigins, t, game.SampleRate)).ToList();
        output.WriteLine($"onsets after a quiet spell in the game's whole mix: "
            + string.Join(" ", afterQuiet.Select(t => $"{t:0.000} s ({SoundAnalysis.LevelNear(gameWholeLow, t + Tolerance, Tolerance):0.0000})"))
            + $"; footfalls {footfalls:0.0000}, a hard landing from {HardLanding * footfalls:0.0000}");
        Assert.NotEmpty(landings);
        // The server's landings are found the same way; each of the game's must have one near the
        // time the nearest chimes give (the offset can drift a little further between chimes).
        float serverThud = MathF.Max(4f * serverFloor + 0.02f, 0.5f * SoundAnalysis.Percentile(serverLow, 0.99f));
        var serverLandings = SoundAnalysis.OnsetsAfterQuiet(serverLow, serverThud, 0.3f);
        // A softer landing can stay under the server's own onset threshold (the server plays the mix
        // quieter than the game wrote it); it still counts when the server's low band carries, at that
        // moment, at least half the thud the game sent, scaled by the server's overall gain.
        float gain = SoundAnalysis.Percentile(serverLow, 0.99f) / MathF.Max(SoundAnalysis.Percentile(gameLow, 0.99f), 1e-6f);
        foreach (float t in landings)
        {
            float offset = OffsetAt(gameCoins, offsets, t);
            float? heard = Nearest(serverLandings, t + offset, 0.25f);
            float sentLevel = SoundAnalysis.LevelNear(gameLow, t, Tolerance);
            float serverLevel = SoundAnalysis.LevelNear(serverLow, t + offset, 2f * Tolerance);
            bool loudThere = serverLevel >= 0.5f * gain * sentLevel && serverLevel > 4f * serverFloor + 0.02f;
            output.WriteLine($"landing at {t:0.000} s in the game's mix ({sentLevel:0.0000}): on the server at "
                + (heard is float h ? $"{h:0.000} s ({SoundAnalysis.LevelNear(serverLow, h, Tolerance):0.0000}), {h - t - offset:+0.000;-0.000} s from the chimes' offset" : "no onset")
                + $"; level there {serverLevel:0.0000} (gain {gain:0.00}, floor {serverFloor:0.0000})");
            Assert.True(heard is not null || loudThere, $"the landing at {t:0.000} s is not heard on the server");
        }
        keep = false;
    }

    /// <summary>
    /// Matches each of the game's onsets, in order, to the server's nearest one at the running
    /// offset; each match moves the offset on. When one has no partner there (a longer gap), the
    /// offset is found again: the shift within a second that also fits most of the next onsets.
    /// </summary>
    static List<float?> Follow(List<float> game, List<float> server, float offset)
    {
        var result = new List<float?>();
        for (int i = 0; i < game.Count; i++)
        {
            float t = game[i];
            if (Nearest(server, t + offset, 2f * Tolerance) is not float hit)
            {
                float best = offset;
                int bestFits = 0;
                foreach (float r in server)
                {
                    float candidate = r - t;
                    if (MathF.Abs(candidate - offset) > 1f)
                    {
                        continue;
                    }
                    int fits = 0;
                    for (int k = i; k < Math.Min(game.Count, i + 5); k++)
                    {
                        fits += Nearest(server, game[k] + candidate, 2f * Tolerance) is null ? 0 : 1;
                    }
                    if (fits > bestFits)
                    {
                        (best, bestFits) = (candidate, fits);
                    }
                }
                if (bestFits < 3)
                {
                    result.Add(null);
                    continue;
                }
                offset = best;
                hit = t + offset;
            }
            offset = hit - t;
            result.Add(offset);
        }
        return result;
    }

    static float? Nearest(List<float> onsets, float expected, float within)
    {
        float? best = null;
        foreach (float r in onsets)
        {
            if (MathF.Abs(r - expected) <= within && (best is null || MathF.Abs(r - expected) < MathF.Abs(best.Value - expected)))
            {
                best = r;
            }
        }
        return best;
    }

    /// <summary>The offset in force at game time <paramref name="t"/>: that of the nearest matched onset.</summary>
    static float OffsetAt(List<float> game, List<float?> offsets, float t)
    {
        float offset = 0f, distance = float.MaxValue;
        for (int i = 0; i < game.Count; i++)
        {
            if (offsets[i] is float o && MathF.Abs(game[i] - t) < distance)
            {
                distance = MathF.Abs(game[i] - t);
                offset = o;
            }
        }
        return offset;
    }

    static WavData Read(string path)
    {
        var data = WavReader.Read(path, out var problem);
        Assert.True(data is not null, $"{path}: {problem}");
        return data!;
    }

    /// <summary>The shift from the game's times to the server's that most onsets agree on (20 ms bins).</summary>
    static float MostCommonOffset(List<float> game, List<float> server)
    {
        var votes = new Dictionary<int, int>();
        foreach (float g in game)
        {
            foreach (float s in server)
            {
                float d = s - g;
                if (d is >= -1f and <= 1f)
                {
                    int bin = (int)MathF.Round(d / 0.02f);
                    votes[bin] = votes.GetValueOrDefault(bin) + 1;
                }
            }
        }
        if (votes.Count == 0)
        {
            return 0f;
        }
        int best = votes.MaxBy(v => v.Value).Key;
        // Refine within the winning bin's neighbourhood: the mean of the differences near it.
        var near = game.SelectMany(g => server.Select(s => s - g)).Where(d => MathF.Abs(d - best * 0.02f) <= 0.03f).ToList();
        return near.Count > 0 ? near.Average() : best * 0.02f;
    }

    static void Stop(Process recorder)
    {
        // A terminated recorder finishes its file; one that does not stop in time is killed.
        if (!recorder.HasExited)
        {
            using var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", recorder.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false });
            term?.WaitForExit(5000);
            if (!recorder.WaitForExit(5000))
            {
                recorder.Kill();
            }
        }
        recorder.Dispose();
    }
}
