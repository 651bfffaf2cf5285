using System.Diagnostics;
using Parapet.Engine;
using Parapet.Engine.Audio;
using Parapet.Engine.Raylib;

namespace Parapet;

/// <summary>
/// Starts the app: the world, the start-up scene, the window (unless headless), then the frame
/// loop until the window closes, the game quits, a quit signal arrives or the frame count runs
/// out. Quitting raises the quit notification, then writes the store; a save that failed makes
/// the exit code 1. Only one game at a time runs on a data folder. Test scenes keep an in-memory store, so checking the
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
            if (options.Soak is not null || options.Forgiveness is not null)
            {
                return LevelChecks.Run(options);
            }
            if (options.SessionSoak is int rounds)
            {
                return LevelChecks.RunSession(rounds, options.FirstSeed);
            }
            return options.Replay is { } replay ? ReplayPlay.Run(options, replay) : RunWorld(options);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    static int RunWorld(LaunchOptions options)
    {
        using var world = new World();
        using var signals = ExitSignals.Listen(world.App);
        DataFolderLock? folderLock = null;
        if (options.TestScene is null)
        {
            // Before the store is read: a second game must not even set a bad file aside.
            folderLock = DataFolderLock.TryTake(options.DataDirectory, out string lockMessage);
            if (folderLock is null)
            {
                Log.Error(lockMessage);
                return 1;
            }
            if (!folderLock.Held)
            {
                Log.Warning(lockMessage);
            }
        }
        using (folderLock)
        {
            return RunLocked(world, signals, options);
        }
    }

    static SloppyHand? SloppyHandOf(LaunchOptions options) => options.SloppySeed is int seed ? new SloppyHand(seed) : null;

    static int RunLocked(World world, ExitSignals signals, LaunchOptions options)
    {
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
        CheckedLevel? checkedFile = null;
        if (options.LevelFile is { } levelFile && (checkedFile = LevelFile.Check(levelFile)) is null)
        {
            // The reader and the validator have said what is wrong, with the file, line and key.
            return 1;
        }
        RaylibWindow? window = null;
        if (!options.Headless)
        {
            // A scripted run (a frame count) draws as fast as it can, unless it records its sound:
            // the device takes the mix at its own pace, so frames stepped faster than that would
            // crowd the run's sounds into less time than they were played.
            window = RaylibWindow.TryOpen(new WindowOptions
            {
                VSync = options.Frames is null,
                CapFrameRate = options.Frames is null || options.CaptureAudio is not null,
            }, out var failure);
            if (window is null)
            {
                Log.Error($"The window could not open: {failure}. Use --headless to run without one.");
                return 1;
            }
            window.Attach(world);
            // Where the native library allows it, a display that goes away still ends through the quit path.
            window.DisplayLost += () => Quit(world);
        }
        RunReport? report = null;
        int code;
        bool saved;
        try
        {
            if (options.IsHeadlessLevelRun)
            {
                // A shipped level's bot plays on (rewards, shop, next levels); a level file's run ends at its result.
                report = options.LevelFile is { } file
                    ? HeadlessRun.RunFile(world, file, options.Frames!.Value, options.Autopilot, hand: SloppyHandOf(options), checkedFirst: checkedFile)
                    : HeadlessRun.Run(world, options.Level!.Value, options.Frames!.Value, options.Autopilot, playOn: true, SloppyHandOf(options));
                code = 0;
            }
            else
            {
                if (options.TestScene is null)
                {
                    if (options.LevelFile is { } file)
                    {
                        LevelLaunch.PrepareFile(world, file, checkedFile);
                    }
                    else
                    {
                        // A new seed for each session, kept in its replays.
                        RunRecorder.Begin(world, options.Level ?? 0, Random.Shared.Next());
                        LevelLaunch.Prepare(world, options.Level);
                    }
                    if (options.Autopilot is { } goal)
                    {
                        var bot = Autopilot.Attach(world, goal);
                        bot.Hand = SloppyHandOf(options);
                    }
                }
                BuildStartScene(world, options);
                code = Loop(world, window, options);
            }
            if (signals.Received is { } signal)
            {
                Log.Info($"{ExitSignals.NameOf(signal)} received: quitting.");
            }
        }
        finally
        {
            saved = Quit(world);
            window?.Dispose();
            if (report is { } result)
            {
                // The run's result is the last line the program prints.
                Console.Out.WriteLine(result.ToJson());
            }
        }
        // Progress that could not be saved fails the run, so scripts and launchers notice.
        return saved || code != 0 ? code : 1;
    }

    /// <summary>The one way out: the quit notification, then the store; true when the store's file holds everything.</summary>
    static bool Quit(World world)
    {
        world.App.RaiseQuitting();
        bool saved = world.Store.Save();
        world.Audio.StopCapture();
        return saved;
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
