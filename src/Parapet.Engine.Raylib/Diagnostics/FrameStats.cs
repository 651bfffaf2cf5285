using System.Diagnostics;
using System.Globalization;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Where a drawn frame's time goes, logged every N frames as medians: the whole frame (start of
/// one present to the next, also its 99th percentile), the shadow pass, the colour pass, the UI
/// and the buffer swap, with the draw calls and triangles of both passes, and the CPU time per
/// frame of the game's thread and of the whole process (see <see cref="CpuClock"/>). Switched on by the
/// environment variable PARAPET_FRAME_STATS=N; off, it costs nothing.
/// <para>
/// Timing a stage means waiting for the GL at its end, which slows that frame down, so only one
/// frame in <see cref="StagedEvery"/> is staged. The frame figure comes from the other frames
/// alone: it is the game's frame as it runs without the stats.
/// </para>
/// </summary>
internal sealed class FrameStats
{
    public const string Variable = "PARAPET_FRAME_STATS";
    const int MaxInterval = 10_000;

    /// <summary>One frame in this many has its stages timed.</summary>
    public const int StagedEvery = 10;

    readonly int interval;
    readonly int stagedEvery;
    readonly float[] frame, stagedFrame, prepare, shadow, colour, ui, swap;
    readonly int[] calls, shadowCalls, triangles, shadowTriangles;
    long lastPresent;
    double? threadCpuAtStart, processCpuAtStart;
    bool lastStaged;
    int count, frames, stagedFrames, staged;

    internal FrameStats(int interval, StageTimer timer)
    {
        this.interval = interval;
        stagedEvery = Math.Min(StagedEvery, interval);
        int stagedSlots = interval / stagedEvery + 1;
        frame = new float[interval + 1];
        stagedFrame = new float[stagedSlots];
        prepare = new float[stagedSlots];
        shadow = new float[stagedSlots];
        colour = new float[stagedSlots];
        ui = new float[stagedSlots];
        swap = new float[stagedSlots];
        calls = new int[interval];
        shadowCalls = new int[interval];
        triangles = new int[interval];
        shadowTriangles = new int[interval];
        Timer = timer;
    }

    public StageTimer Timer { get; }

    /// <summary>The last line logged (for tests).</summary>
    internal string? LastReport { get; private set; }

    /// <summary>The stats the environment asks for, or null (also, with a log line, for a value that is not a frame count).</summary>
    public static FrameStats? FromEnvironment()
    {
        string? value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1 || n > MaxInterval)
        {
            Log.Warning($"Frame stats: {Variable}={value} is not a frame count from 1 to {MaxInterval}; no stats are logged.");
            return null;
        }
        Log.Info($"Frame stats: logged every {n} frames.");
        return new FrameStats(n, StageTimer.Create());
    }

    /// <summary>Called as a present starts: the time since the previous one is the last frame's length.</summary>
    public void BeginPresent() => BeginPresent(Stopwatch.GetTimestamp());

    internal void BeginPresent(long now)
    {
        if (lastPresent != 0)
        {
            float ms = (float)((now - lastPresent) * 1000.0 / Stopwatch.Frequency);
            if (lastStaged)
            {
                stagedFrame[stagedFrames++] = ms;
            }
            else
            {
                frame[frames++] = ms;
            }
        }
        lastPresent = now;
        lastStaged = count % stagedEvery == stagedEvery - 1;
        Timer.Active = lastStaged;
        Timer.Restart();
    }

    public void EndPresent(in RenderStats scene, float uiMs, float swapMs)
    {
        if (lastPresent == 0)
        {
            return;
        }
        if (Timer.Active)
        {
            prepare[staged] = scene.PrepareMilliseconds;
            shadow[staged] = scene.ShadowMilliseconds;
            colour[staged] = scene.ColourMilliseconds;
            ui[staged] = uiMs;
            swap[staged] = swapMs;
            staged++;
        }
        if (count == 0)
        {
            threadCpuAtStart = CpuClock.ThreadMilliseconds();
            processCpuAtStart = CpuClock.ProcessMilliseconds();
        }
        calls[count] = scene.DrawCalls;
        shadowCalls[count] = scene.ShadowDrawCalls;
        triangles[count] = scene.Triangles;
        shadowTriangles[count] = scene.ShadowTriangles;
        count++;
        if (count == interval)
        {
            Report();
            count = 0;
            frames = 0;
            stagedFrames = 0;
            staged = 0;
        }
    }

    void Report()
    {
        // With every frame staged (a window shorter than the staging period) there is no unwaited frame to report.
        bool onlyStaged = frames == 0;
        var lengths = onlyStaged ? stagedFrame.AsSpan(0, stagedFrames) : frame.AsSpan(0, frames);
        string how = onlyStaged
            ? "; every frame's stages timed, so the frame figure includes the waits for the GL"
            : $"; stages timed on {staged} of them, which waited for the GL and are left out of the frame figure";
        LastReport = string.Create(CultureInfo.InvariantCulture,
            $"Frame stats ({interval} frames, medians): frame {Median(lengths):0.00} ms (99th percentile {Percentile(lengths, 0.99f):0.00} ms), prepare {Median(prepare.AsSpan(0, staged)):0.00} ms, shadow {Median(shadow.AsSpan(0, staged)):0.00} ms, colour {Median(colour.AsSpan(0, staged)):0.00} ms, UI {Median(ui.AsSpan(0, staged)):0.00} ms, swap {Median(swap.AsSpan(0, staged)):0.00} ms; draw calls {Median(calls.AsSpan())} + {Median(shadowCalls.AsSpan())} shadow; triangles {Median(triangles.AsSpan())} + {Median(shadowTriangles.AsSpan())} shadow{how}{(Timer.WaitsForGpu ? "" : " (stage times without GL waits)")}{CpuPerFrame()}");
        Log.Info(LastReport);
    }

    /// <summary>The window's CPU time per frame, of the game's thread and of all threads, where the system tells it.</summary>
    string CpuPerFrame()
    {
        var thread = CpuClock.ThreadMilliseconds() - threadCpuAtStart;
        var process = CpuClock.ProcessMilliseconds() - processCpuAtStart;
        return thread is { } t && process is { } p
            ? string.Create(CultureInfo.InvariantCulture, $"; CPU per frame: game thread {t / interval:0.00} ms, all threads {p / interval:0.00} ms")
            : "";
    }

    static float Median(Span<float> values)
    {
        if (values.IsEmpty)
        {
            return 0f;
        }
        values.Sort();
        return values[values.Length / 2];
    }

    /// <summary>The value that <paramref name="fraction"/> of the values do not exceed (nearest rank).</summary>
    static float Percentile(Span<float> values, float fraction)
    {
        if (values.IsEmpty)
        {
            return 0f;
        }
        values.Sort();
        int rank = (int)MathF.Ceiling(fraction * values.Length) - 1;
        return values[Math.Clamp(rank, 0, values.Length - 1)];
    }

    static int Median(Span<int> values)
    {
        values.Sort();
        return values[values.Length / 2];
    }
}
