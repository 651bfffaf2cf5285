using System.Diagnostics;
using System.Globalization;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Where a drawn frame's time goes, logged every N frames as medians: the whole frame (start of
/// one present to the next, also its 99th percentile), the shadow pass, the colour pass, the UI
/// and the buffer swap, with the draw calls and triangles of both passes. Switched on by the environment variable
/// PARAPET_FRAME_STATS=N; off, it costs nothing. Stage times wait for the GL between stages,
/// which makes the frame itself a little slower than without the stats.
/// </summary>
internal sealed class FrameStats
{
    public const string Variable = "PARAPET_FRAME_STATS";
    const int MaxInterval = 10_000;

    readonly int interval;
    readonly float[] frame, prepare, shadow, colour, ui, swap;
    readonly int[] calls, shadowCalls, triangles, shadowTriangles;
    long lastPresent;
    int count;

    FrameStats(int interval)
    {
        this.interval = interval;
        frame = new float[interval];
        prepare = new float[interval];
        shadow = new float[interval];
        colour = new float[interval];
        ui = new float[interval];
        swap = new float[interval];
        calls = new int[interval];
        shadowCalls = new int[interval];
        triangles = new int[interval];
        shadowTriangles = new int[interval];
        Timer = StageTimer.Create();
    }

    public StageTimer Timer { get; }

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
        return new FrameStats(n);
    }

    /// <summary>Called as a present starts: the time since the previous one is the last frame's length.</summary>
    public void BeginPresent()
    {
        long now = Stopwatch.GetTimestamp();
        if (lastPresent != 0 && count < interval)
        {
            frame[count] = (float)((now - lastPresent) * 1000.0 / Stopwatch.Frequency);
        }
        lastPresent = now;
        Timer.Restart();
    }

    public void EndPresent(in RenderStats scene, float uiMs, float swapMs)
    {
        if (lastPresent == 0 || count >= interval)
        {
            return;
        }
        prepare[count] = scene.PrepareMilliseconds;
        shadow[count] = scene.ShadowMilliseconds;
        colour[count] = scene.ColourMilliseconds;
        ui[count] = uiMs;
        swap[count] = swapMs;
        calls[count] = scene.DrawCalls;
        shadowCalls[count] = scene.ShadowDrawCalls;
        triangles[count] = scene.Triangles;
        shadowTriangles[count] = scene.ShadowTriangles;
        count++;
        if (count == interval)
        {
            Report();
            count = 0;
        }
    }

    void Report()
    {
        // The first frame has no predecessor; its slot holds the previous window's value or 0.
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Frame stats ({interval} frames, medians): frame {Median(frame):0.00} ms (99th percentile {Percentile(frame, 0.99f):0.00} ms), prepare {Median(prepare):0.00} ms, shadow {Median(shadow):0.00} ms, colour {Median(colour):0.00} ms, UI {Median(ui):0.00} ms, swap {Median(swap):0.00} ms; draw calls {Median(calls)} + {Median(shadowCalls)} shadow; triangles {Median(triangles)} + {Median(shadowTriangles)} shadow{(Timer.WaitsForGpu ? "" : " (stage times without GL waits)")}"));
    }

    static float Median(float[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>The value that <paramref name="fraction"/> of the window's values do not exceed (nearest rank).</summary>
    static float Percentile(float[] values, float fraction)
    {
        Array.Sort(values);
        int rank = (int)MathF.Ceiling(fraction * values.Length) - 1;
        return values[Math.Clamp(rank, 0, values.Length - 1)];
    }

    static int Median(int[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }
}
