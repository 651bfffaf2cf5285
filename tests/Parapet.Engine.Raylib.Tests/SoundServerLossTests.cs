/*
 * Runs the game on a background task against a private sound server, polls the server until the
 * game's stream shows up there, kills the server, and only then awaits the game's exit code and
 * output. Killing it before a stream exists would test a start without sound instead of a loss in
 * mid-run.
 */
using System.Diagnostics;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// The window game playing into a sound server that is killed mid-run: it plays on to its last
/// frame, silent, says so in one line and ends as usual.
/// </summary>
public sealed class SoundServerLossTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("parapet-sound-loss-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SoundServerFact]
    public async Task A_sound_server_killed_mid_run_leaves_the_game_playing_to_its_last_frame_with_one_line()
    {
        // A server of its own, since stopping the shared instance would take it away from the
        // other sound tests.
        var (server, reason) = SoundServer.StartNew();
        Assert.True(server is not null, reason);
        try
        {
            var game = Task.Run(() => VirtualDisplay.RunGame(
                ["--data-dir", Path.Combine(folder, "data"), "--level", "1", "--autopilot", "--frames", "600"],
                TimeSpan.FromSeconds(150), server.ClientEnvironment));
            var clock = Stopwatch.StartNew();
            // Three things end this wait: a stream, the game's end or 90 s. The two asserts below
            // tell them apart.
            while (!PlaysOn(server) && !game.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(90))
            {
                await Task.Delay(200);
            }
            Assert.False(game.IsCompleted, $"the game ended before its sound reached the server: {(game.IsCompleted ? game.Result.Output : "")}");
            Assert.True(PlaysOn(server), "the game's sound never reached the server");
            await Task.Delay(1000);
            server.Stop();

            var (exit, output) = await game;

            Assert.True(exit == 0, $"exit {exit}: {output}");
            Assert.Single(output.Split('\n'), l => l.Contains("The sound device stopped taking sound", StringComparison.Ordinal)
                && l.Contains("the game plays on silent.", StringComparison.Ordinal));
            Assert.DoesNotContain("error:", output, StringComparison.Ordinal);
        }
        finally
        {
            // After a passing run this is the second stop: the exited process is skipped and the
            // missing folder's exception is swallowed.
            server.Stop();
        }
    }

    /// <summary>True while a client's stream is playing on the server.</summary>
    static bool PlaysOn(SoundServer server)
    {
        var info = new ProcessStartInfo(VirtualDisplay.FindOnPath("pactl") ?? "pactl", ["list", "short", "sink-inputs"]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (key, value) in server.ClientEnvironment)
        {
            info.Environment[key] = value;
        }
        using var pactl = Process.Start(info)!;
        // Read to the end before waiting, because pactl would block on a full pipe and never exit.
        string listing = pactl.StandardOutput.ReadToEnd();
        pactl.WaitForExit();
        // A failed pactl counts as not playing, so the caller's loop just asks again.
        return pactl.ExitCode == 0 && listing.Trim().Length > 0;
    }
}
