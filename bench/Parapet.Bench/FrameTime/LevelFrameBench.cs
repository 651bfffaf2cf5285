using System.Diagnostics;
using Parapet.Engine;
using Parapet.Engine.Raylib;
using Parapet.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Parapet.Bench.FrameTime;

/// <summary>
/// Frame time of the engine's renderer against a bare raylib loop on the shipped levels, in one
/// window at 540 × 960. Each level is built as the game builds it (its scene registered and
/// loaded, a few frames stepped so it stands as the player first sees it), then frozen: the
/// camera follows a fixed path along the route and each pose is drawn both ways, one right after
/// the other, so a change in the host's speed falls on both alike. Prints median and 99th
/// percentile per way, their ratio, the draw calls, the CPU time per frame (every thread, the
/// software rasteriser's included), the bytes the renderer's frames allocate, and how far three
/// frames drawn each way differ pixel by pixel. Run under a display, e.g.
/// <c>xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Parapet.Bench -- frametime-levels 1-20</c>
/// (options: <c>--frames N</c>, <c>--warmup N</c>, <c>--shots FOLDER</c> to keep the most different compared pair as PNGs).
/// </summary>
internal static class LevelFrameBench
{
    const float StepSeconds = 1f / 60f;
    const int SettleSteps = 3;
    const int ComparedFrames = 3;

    /// <summary>A pixel counts as different when a channel is off by more than this (of 255).</summary>
    const int PixelTolerance = 16;

    /// <summary>The share of different pixels beyond which the two pictures are called not the same.</summary>
    // A frame drawn right both ways differs in a handful of edge pixels; one without the sun's
    // shadows differed in 1.1 % of them.
    const double MaxDifferentShare = 0.001;

    public static int Run(string[] args)
    {
        var options = Options.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine("usage: frametime-levels [LEVELS like 1-20 or 1,4,7] [--frames N] [--warmup N] [--shots FOLDER]");
            return 1;
        }
        var window = RaylibWindow.TryOpen(new WindowOptions { VSync = false, CapFrameRate = false, Audio = false }, out var failure);
        if (window is null)
        {
            Console.Error.WriteLine($"frame-time benchmark skipped: {failure}");
            return 1;
        }
        int width = Rl.GetRenderWidth(), height = Rl.GetRenderHeight();
        Console.WriteLine($"Shipped levels at {width} x {height}: {options.Frames} frames along each route after {options.Warmup} warm-up frames, each pose drawn by the renderer and then by the bare raylib loop");
        Console.WriteLine("| level | renderer median ms | renderer p99 ms | bare median ms | bare p99 ms | ratio median | ratio p99 | draw calls renderer / bare | renderer B/frame | CPU ms/frame renderer / bare |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        var pictures = new List<string>();
        bool allSame = true;
        try
        {
            foreach (int level in options.Levels)
            {
                var result = MeasureLevel(level, width, height, options);
                Console.WriteLine($"| {level} | {result.Renderer.Median:0.00} | {result.Renderer.P99:0.00} | {result.Bare.Median:0.00} | {result.Bare.P99:0.00} | "
                    + $"{result.Renderer.Median / result.Bare.Median:0.00} | {result.Renderer.P99 / result.Bare.P99:0.00} | {result.Renderer.DrawCalls} / {result.Bare.DrawCalls} | "
                    + $"{result.RendererBytesPerFrame:0} | {result.Renderer.CpuMilliseconds:0.0} / {result.Bare.CpuMilliseconds:0.0} |");
                bool same = result.Picture.DifferentShare <= MaxDifferentShare;
                allSame &= same;
                pictures.Add($"level {level}, the most different of {ComparedFrames} frames, frame {result.ComparedFrame} of {options.Frames}: {result.Picture.Describe(PixelTolerance)}{(same ? "" : " — NOT THE SAME PICTURE")}");
            }
        }
        finally
        {
            window.Dispose();
        }
        Console.WriteLine();
        Console.WriteLine($"Pictures, {ComparedFrames} frames of each level drawn each way (a pixel differs when a channel is off by more than {PixelTolerance}/255):");
        foreach (var line in pictures)
        {
            Console.WriteLine("  " + line);
        }
        return allSame ? 0 : 2;
    }

    static LevelResult MeasureLevel(int level, int width, int height, Options options)
    {
        using var world = new World();
        world.Store = KeyValueStore.InMemory();
        Screen.SetSize(world, width, height, hasWindow: true);
        LevelScene.RegisterScenes(world);
        world.Scenes.Load(LevelCatalog.BuildIndexOf(level));
        for (int i = 0; i < SettleSteps; i++)
        {
            world.Step(StepSeconds);
        }
        var built = LevelInfo.Current?.Level ?? throw new InvalidOperationException($"Level {level} was not built.");
        var registry = RenderRegistry.For(world);
        var camera = Camera.FindMain(registry) ?? throw new InvalidOperationException($"Level {level} has no camera.");
        // The runner's overlay camera redraws the runner from the runner's own view; the path's view is not that one.
        for (int i = 0; i < registry.Cameras.Count; i++)
        {
            if (registry.Cameras[i].Overlay)
            {
                registry.Cameras[i].Enabled = false;
            }
        }
        var path = new RouteCamera(built.StartPosition, built.StartRotation, built.Route);
        using var renderer = new SceneRenderer();
        using var bare = new BareSceneLoop(world);
        void Place(int frame, int frames)
        {
            var (position, rotation) = path.Pose(frame, frames);
            camera.Transform.Position = position;
            camera.Transform.Rotation = rotation;
        }
        void DrawRenderer()
        {
            Rl.BeginDrawing();
            renderer.Render(world, width, height);
        }
        void DrawBare()
        {
            Rl.BeginDrawing();
            bare.Draw(camera, width, height);
        }

        for (int i = 0; i < options.Warmup; i++)
        {
            Place(i, options.Warmup);
            DrawRenderer();
            Rl.EndDrawing();
            DrawBare();
            Rl.EndDrawing();
        }

        // Three poses along the route, the one whose pictures differ most reported (and kept as PNGs).
        int compared = -1;
        var picture = default(PictureDifference);
        for (int k = 1; k <= ComparedFrames; k++)
        {
            int frame = options.Frames * k / (ComparedFrames + 1);
            Place(frame, options.Frames);
            DrawRenderer();
            using var renderedPicture = FramePicture.Capture();
            Rl.EndDrawing();
            DrawBare();
            using var barePicture = FramePicture.Capture();
            Rl.EndDrawing();
            var difference = FramePicture.Compare(renderedPicture, barePicture, PixelTolerance);
            if (compared >= 0 && difference.DifferentPixels <= picture.DifferentPixels)
            {
                continue;
            }
            (compared, picture) = (frame, difference);
            if (options.Shots is { } folder)
            {
                renderedPicture.Save(Path.Combine(folder, $"level{level:00}-renderer.png"));
                barePicture.Save(Path.Combine(folder, $"level{level:00}-bare.png"));
            }
        }

        // Made once: a lambda made inside the loop would be an allocation of the measured frames.
        Action rendererFrame = () =>
        {
            DrawRenderer();
            Rl.EndDrawing();
        };
        Action bareFrame = () =>
        {
            DrawBare();
            Rl.EndDrawing();
        };
        var rendererWay = new WayTimes(options.Frames);
        var bareWay = new WayTimes(options.Frames);
        long allocated = 0;
        for (int i = 0; i < options.Frames; i++)
        {
            Place(i, options.Frames);
            long before = GC.GetAllocatedBytesForCurrentThread();
            rendererWay.Time(i, rendererFrame);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            rendererWay.DrawCalls[i] = renderer.Stats.DrawCalls + renderer.Stats.ShadowDrawCalls;
            bareWay.Time(i, bareFrame);
            bareWay.DrawCalls[i] = bare.DrawCalls;
        }
        return new LevelResult(rendererWay.Summary(), bareWay.Summary(), allocated / (double)options.Frames, picture, compared);
    }

    /// <summary>The times, CPU times and draw calls of one way's measured frames.</summary>
    sealed class WayTimes(int frames)
    {
        readonly double[] wall = new double[frames];
        double cpu;

        public int[] DrawCalls { get; } = new int[frames];

        public void Time(int frame, Action draw)
        {
            var cpuBefore = Environment.CpuUsage.TotalTime;
            long start = Stopwatch.GetTimestamp();
            draw();
            wall[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            cpu += (Environment.CpuUsage.TotalTime - cpuBefore).TotalMilliseconds;
        }

        public WaySummary Summary()
        {
            var sorted = (double[])wall.Clone();
            Array.Sort(sorted);
            var calls = (int[])DrawCalls.Clone();
            Array.Sort(calls);
            return new WaySummary(sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)], calls[calls.Length / 2], cpu / wall.Length);
        }
    }

    readonly record struct WaySummary(double Median, double P99, int DrawCalls, double CpuMilliseconds);

    readonly record struct LevelResult(WaySummary Renderer, WaySummary Bare, double RendererBytesPerFrame, PictureDifference Picture, int ComparedFrame);

    sealed record Options(IReadOnlyList<int> Levels, int Frames, int Warmup, string? Shots)
    {
        public static Options? Parse(string[] args)
        {
            var levels = Enumerable.Range(1, LevelCatalog.Count).ToList();
            int frames = 300, warmup = 60;
            string? shots = null;
            for (int i = 0; i < args.Length; i++)
            {
                string arg = args[i];
                bool hasValue = i + 1 < args.Length;
                if (arg == "--frames" && hasValue && int.TryParse(args[++i], out int f) && f >= 3)
                {
                    frames = f;
                }
                else if (arg == "--warmup" && hasValue && int.TryParse(args[++i], out int w) && w >= 0)
                {
                    warmup = w;
                }
                else if (arg == "--shots" && hasValue)
                {
                    shots = args[++i];
                }
                else if (ParseLevels(arg) is { } list)
                {
                    levels = list;
                }
                else
                {
                    return null;
                }
            }
            return new Options(levels, frames, warmup, shots);
        }

        /// <summary>"1-20", "3" or "1,4,7"; null when it is none of those or names a level that isn't shipped.</summary>
        static List<int>? ParseLevels(string text)
        {
            var levels = new List<int>();
            foreach (string part in text.Split(','))
            {
                var ends = part.Split('-');
                if (ends.Length is < 1 or > 2 || !int.TryParse(ends[0], out int first) || !int.TryParse(ends[^1], out int last)
                    || first < 1 || last > LevelCatalog.Count || first > last)
                {
                    return null;
                }
                for (int level = first; level <= last; level++)
                {
                    levels.Add(level);
                }
            }
            return levels;
        }
    }
}
