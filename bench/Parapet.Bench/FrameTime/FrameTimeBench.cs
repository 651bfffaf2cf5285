/*
 * Drives each variant through Measure, which runs untimed warm-up frames, times the rest and
 * reduces them to a Result that Print writes as a table row. For each shadow setting the engine
 * goes first and the bare loop second, so the ratio row divides two results taken in the same
 * window. The HUD and coin variants follow with shadows on and no baseline of their own. The
 * window outlives every variant, while each engine variant gets its own World.
 */
using System.Diagnostics;
using Parapet.Engine;
using Parapet.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Parapet.Bench.FrameTime;

/// <summary>
/// Frame time of the engine's renderer against a bare raylib loop drawing the same boxes with
/// the same meshes, shaders and lighting, in one window at 540 × 960, with and without the sun's
/// shadow pass. Prints median and 90th-percentile frame times, their ratio and the managed bytes
/// allocated per frame. Run under a display, e.g.
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Parapet.Bench -- frametime</c>.
/// </summary>
internal static class FrameTimeBench
{
    /// <summary>About as many as a level has.</summary>
    const int CoinCount = 40;

    public static int Run(string[] args)
    {
        // A missing or unparsable first argument falls back to 1000 boxes.
        int boxes = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1000;
        const int warmup = 60, frames = 400;
        var window = RaylibWindow.TryOpen(new WindowOptions { VSync = false, CapFrameRate = false, Audio = false }, out var failure);
        if (window is null)
        {
            Console.Error.WriteLine($"frame-time benchmark skipped: {failure}");
            return 1;
        }
        int width = Rl.GetRenderWidth(), height = Rl.GetRenderHeight();
        Console.WriteLine($"{boxes} boxes at {width} x {height}, {frames} frames after {warmup} warm-up frames");
        Console.WriteLine("| variant | median ms | p90 ms | allocated B/frame | draw calls |");
        Console.WriteLine("|---|---|---|---|---|");
        try
        {
            foreach (bool shadows in new[] { true, false })
            {
                string label = shadows ? "with shadows" : "no shadows";
                var parapet = MeasureParapet(window, boxes, shadows, warmup, frames, out int calls);
                Print($"Parapet renderer, {label}", parapet, calls);
                using var bare = new BareRaylibLoop(boxes, shadows);
                var baseline = Measure(warmup, frames, () => bare.Frame(width, height));
                // The baseline's draw calls are worked out, not counted: 1000 boxes give 1002
                // without shadows and 1002 + 1001 = 2003 with them.
                Print($"bare raylib loop, {label}", baseline, boxes + 2 + (shadows ? boxes + 1 : 0));
                Console.WriteLine($"| ratio Parapet / bare, {label} | {parapet.Median / baseline.Median:0.00} | {parapet.P90 / baseline.P90:0.00} | | |");
            }
            var hud = MeasureParapet(window, boxes, true, warmup, frames, out int hudCalls, hud: true);
            Print($"Parapet renderer, with shadows and a 60-element HUD ({window.Ui.ItemsDrawn} drawn)", hud, hudCalls);
            var coins = MeasureParapet(window, boxes, true, warmup, frames, out int coinCalls, coins: CoinCount);
            Print($"Parapet renderer, with shadows and {CoinCount} spinning coins", coins, coinCalls);
        }
        finally
        {
            window.Dispose();
        }
        return 0;
    }

    /// <summary>
    /// Attaches a new world to the shared window, fills it and times its steps; the world is
    /// disposed on return, so variants don't add to each other's scenes.
    /// </summary>
    static Result MeasureParapet(RaylibWindow window, int boxes, bool shadows, int warmup, int frames, out int drawCalls, bool hud = false, int coins = 0)
    {
        using var world = new World();
        window.Attach(world);
        BenchScene.Build(world, boxes, shadows);
        if (hud)
        {
            BenchScene.BuildHud(world);
        }
        BenchScene.BuildCoins(world, coins);
        var result = Measure(warmup, frames, () => world.Step(1f / 60f));
        // Read once, after the last measured frame, so gathering the counts adds nothing to the
        // timings.
        var stats = window.Scene.Stats;
        drawCalls = stats.DrawCalls + stats.ShadowDrawCalls;
        return result;
    }

    static Result Measure(int warmup, int frames, Action frame)
    {
        for (int i = 0; i < warmup; i++)
        {
            frame();
        }
        // Allocated before the byte counter is first read, so the array isn't charged to the
        // frames.
        var times = new double[frames];
        // Counts this thread's allocations only; what a frame allocates on other threads is not in
        // the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        // Sorting makes these indexes percentiles: with 400 frames, times[200] is the median and
        // times[360] the 90th percentile. The cast keeps fractions of a byte per frame; frames
        // must be at least 1.
        return new Result(times[frames / 2], times[frames * 9 / 10], allocated / (double)frames);
    }

    static void Print(string label, Result r, int drawCalls) =>
        Console.WriteLine($"| {label} | {r.Median:0.00} | {r.P90:0.00} | {r.BytesPerFrame:0} | {drawCalls} |");

    readonly record struct Result(double Median, double P90, double BytesPerFrame);
}
