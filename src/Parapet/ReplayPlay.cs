/*
 * Replays a recording in a fresh World and turns the outcome into an exit code. Run reads the file
 * before it creates anything, then either leaves the whole run to ReplayRun or opens a window and
 * steps the world itself. In the window, the world is attached and the playback prepared before
 * the start scene loads. The recorded frame times drive the steps until none is left; the playback
 * is then released once and the stopwatch takes over.
 */
using Parapet.Engine;
using Parapet.Engine.Raylib;

namespace Parapet;

/// <summary>
/// <c>--replay FILE</c>: plays a recorded run on a store in memory (the player's progress and the
/// data folder are left alone), headless to its result line, or in the window at the recorded
/// frame times and then on until the window closes.
/// </summary>
static class ReplayPlay
{
    public static int Run(LaunchOptions options, string file)
    {
        var replay = Replay.TryRead(file, out string problem);
        if (replay is null)
        {
            Log.Error(problem);
            return 1;
        }
        using var world = new World();
        using var signals = ExitSignals.Listen(world.App);
        if (options.Headless)
        {
            var run = ReplayRun.PlayHeadless(world, replay);
            if (run.Report is { } report)
            {
                Console.Out.WriteLine(report.ToJson());
            }
            if (!run.Reproduced)
            {
                Log.Error(run.Mismatch);
                return 1;
            }
            return 0;
        }
        using var window = RaylibWindow.TryOpen(new WindowOptions { VSync = true, CapFrameRate = true }, out var failure);
        if (window is null)
        {
            Log.Error($"The window could not open: {failure}. Use --headless to play the replay without one.");
            return 1;
        }
        window.Attach(world);
        var playback = ReplayRun.Prepare(world, replay);
        world.Scenes.Load(StartupScene.BuildIndex);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        bool released = false;
        int frame = 0;
        while (!window.CloseRequested && !world.App.QuitRequested && (options.Frames is not { } limit || frame < limit))
        {
            // With Frames at 300, the capture is armed when frame is 299, just before the last
            // step. Without a frame limit the comparison with null is false, so no picture is
            // taken.
            if (options.Screenshot is { } shot && frame == options.Frames - 1)
            {
                window.CaptureNextFrame(shot);
            }
            double now = clock.Elapsed.TotalSeconds;
            float dt = playback.NextFrameSeconds ?? (float)(now - last);
            // Updated during the replay too, so the first live step covers one frame and not the
            // whole time played so far.
            last = now;
            if (playback.NextFrameSeconds is null && !released)
            {
                released = true;
                playback.Release();
                Log.Info(playback.Reproduced ? $"The replay reproduced its run: {replay.ResultLine}" : playback.Mismatch);
                if (!playback.Reproduced)
                {
                    Log.Error(playback.Mismatch);
                }
            }
            world.Step(dt);
            frame++;
        }
        return 0;
    }
}
