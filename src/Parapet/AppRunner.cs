using System.Diagnostics;
using Parapet.Engine;
using Parapet.Engine.Audio;
using Parapet.Engine.Raylib;

namespace Parapet;

/// <summary>
/// Starts the app: the world, the start-up scene, the window (unless headless), then the frame
/// loop until the window closes, the game quits or the frame count runs out. Quitting raises the
/// quit notification, then writes the store. Test scenes keep an in-memory store, so checking the
/// renderer never touches the player's saved data.
/// </summary>
public static class AppRunner
{
    const float ScriptedFrameSeconds = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        var log = new ConsoleLog(options.Verbose);
        Log.AddSink(log);
        try
        {
            return RunWorld(options);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    static int RunWorld(LaunchOptions options)
    {
        using var world = new World();
        if (options.TestScene is null)
        {
            world.Store = KeyValueStore.Open(options.DataDirectory);
            if (options.ResetProgress)
            {
                ProgressReset.Apply(world.Store);
            }
        }
        if (options.CaptureAudio is { } wav && !world.Audio.StartCapture(wav))
        {
            return 1;
        }
        if (options.LevelFile is { } levelFile && LevelFile.Read(levelFile) is null)
        {
            // The reader and the validator have said what is wrong, with the file, line and key.
            return 1;
        }
        RaylibWindow? window = null;
        if (!options.Headless)
        {
            window = RaylibWindow.TryOpen(new WindowOptions
            {
                VSync = options.Frames is null,
                CapFrameRate = options.Frames is null,
            }, out var failure);
            if (window is null)
            {
                Log.Error($"The window could not open: {failure}. Use --headless to run without one.");
                return 1;
            }
            window.Attach(world);
        }
        RunReport? report = null;
        try
        {
            if (options.IsHeadlessLevelRun)
            {
                report = options.LevelFile is { } file
                    ? HeadlessRun.RunFile(world, file, options.Frames!.Value, options.Autopilot)
                    : HeadlessRun.Run(world, options.Level!.Value, options.Frames!.Value, options.Autopilot);
                return 0;
            }
            if (options.TestScene is null)
            {
                if (options.LevelFile is { } file)
                {
                    LevelLaunch.PrepareFile(world, file);
                }
                else
                {
                    LevelLaunch.Prepare(world, options.Level);
                }
                if (options.Autopilot is { } goal)
                {
                    Autopilot.Attach(world, goal);
                }
            }
            BuildStartScene(world, options);
            return Loop(world, window, options);
        }
        finally
        {
            world.App.RaiseQuitting();
            world.Store.Save();
            world.Audio.StopCapture();
            window?.Dispose();
            if (report is { } result)
            {
                // The run's result is the last line the program prints.
                Console.Out.WriteLine(result.ToJson());
            }
        }
    }

    static void BuildStartScene(World world, LaunchOptions options)
    {
        if (options.TestScene is { } name)
        {
            TestScenes.Catalog.Build(name, world, options);
        }
        else if (world.Scenes.IsRegistered(0))
        {
            world.Scenes.Load(0);
        }
        else
        {
            TestScenes.Catalog.Build(TestScenes.Catalog.Default, world, options);
        }
    }

    static int Loop(World world, RaylibWindow? window, LaunchOptions options)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        while (options.Frames is not { } limit || frame < limit)
        {
            if (window?.CloseRequested == true || world.App.QuitRequested)
            {
                break;
            }
            if (window is not null && options.Screenshot is { } path && frame == options.Frames - 1)
            {
                window.CaptureNextFrame(path);
            }
            double now = clock.Elapsed.TotalSeconds;
            float dt = options.Frames is null ? (float)(now - last) : ScriptedFrameSeconds;
            last = now;
            world.Step(dt);
            frame++;
            if (frame == 1)
            {
                var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
                Log.Info($"First frame {(window is null ? "stepped" : "drawn")} {sinceStart.TotalMilliseconds:0} ms after start.");
            }
            if (window is null && options.Frames is null)
            {
                PaceHeadless(world, clock, now);
            }
        }
        if (options.Screenshot is not null && window?.LastCaptureSucceeded != true)
        {
            return 1;
        }
        return 0;
    }

    /// <summary>An endless headless run sleeps to its target frame rate instead of spinning.</summary>
    static void PaceHeadless(World world, Stopwatch clock, double frameStart)
    {
        int rate = world.Clock.TargetFrameRate > 0 ? world.Clock.TargetFrameRate : 60;
        double wait = 1.0 / rate - (clock.Elapsed.TotalSeconds - frameStart);
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
    }
}
