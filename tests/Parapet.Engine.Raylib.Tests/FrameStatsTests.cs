using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// The frame-stats line: the frame figure is the frame as the game runs it, so the frames whose
/// stages were timed (and so waited for the GL) are left out of it.
/// </summary>
public sealed partial class FrameStatsTests
{
    static readonly long Tick = Stopwatch.Frequency / 1000;

    [Fact]
    public void Staged_frames_are_one_in_ten_and_their_waits_stay_out_of_the_frame_figure()
    {
        var stats = new FrameStats(300, StageTimer.WithoutGl());
        long now = 1_000 * Tick;
        int stagedFrames = 0;
        for (int i = 0; i < 600; i++)
        {
            stats.BeginPresent(now);
            bool staged = stats.Timer.Active;
            stagedFrames += staged ? 1 : 0;
            // A staged frame waits between its stages: it takes 30 ms, the others 8 ms (one in 50 takes 14).
            now += (staged ? 30 : i % 50 == 0 ? 14 : 8) * Tick;
            var scene = new RenderStats { DrawCalls = 170, ShadowDrawCalls = 18, ShadowMilliseconds = staged ? 2.5f : 0f, ColourMilliseconds = staged ? 6f : 0f };
            stats.EndPresent(scene, staged ? 1f : 0f, staged ? 0.75f : 0f);
        }

        Assert.Equal(60, stagedFrames);
        var line = stats.LastReport!;
        var match = PerfTableLine().Match(line);
        Assert.True(match.Success, line);
        Assert.Equal("8.00", match.Groups[2].Value);
        Assert.Equal("14.00", match.Groups[3].Value);
        Assert.Contains("shadow 2.50 ms, colour 6.00 ms, UI 1.00 ms, swap 0.75 ms; draw calls 170 + 18 shadow", line);
        Assert.Contains("stages timed on 30 of them", line);
        if (OperatingSystem.IsLinux())
        {
            Assert.Contains("; CPU per frame: game thread ", line);
        }
    }

    [Fact]
    public void A_window_of_one_frame_times_every_frame_and_says_the_figure_includes_the_waits()
    {
        var stats = new FrameStats(1, StageTimer.WithoutGl());
        long now = 1_000 * Tick;
        for (int i = 0; i < 3; i++)
        {
            stats.BeginPresent(now);
            Assert.True(stats.Timer.Active);
            now += 20 * Tick;
            stats.EndPresent(new RenderStats { ColourMilliseconds = 12f }, 1f, 1f);
        }

        Assert.StartsWith("Frame stats (1 frames, medians): frame 20.00 ms (99th percentile 20.00 ms)", stats.LastReport);
        Assert.Contains("colour 12.00 ms", stats.LastReport);
        Assert.Contains("includes the waits", stats.LastReport);
    }

    // The pattern bench/perf-table.py reads the line with.
    [GeneratedRegex(@"Frame stats \((\d+) frames, medians\): frame ([\d.]+) ms \(99th percentile ([\d.]+) ms\)")]
    private static partial Regex PerfTableLine();
}
