/*
 * Runs the game as a separate process on a virtual X server with the ways to a sound device closed
 * off, and checks that it finishes normally and mentions the missing sound one time. The server
 * and the temporary folder last until the game has exited.
 */
namespace Parapet.Tests;

public sealed class SoundDeviceFaultTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "parapet-nosound-" + Guid.NewGuid().ToString("N"));

    public SoundDeviceFaultTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    [XvfbFact]
    public void Without_a_sound_device_the_window_game_says_so_once_and_plays_on_silent()
    {
        // No sound server to reach and an empty sound-card configuration: no way to a device at all.
        string emptyConfig = Path.Combine(root, "asound.conf");
        File.WriteAllText(emptyConfig, "");
        using var server = new XvfbServer();

        // The socket path lies in this test's own folder, where nothing creates it, so a sound
        // server running on the machine is not reached through it.
        var (code, output) = GameProcess.Run(["--level", "1", "--autopilot", "--frames", "300", "--data-dir", Path.Combine(root, "data")],
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = server.Display,
                ["WAYLAND_DISPLAY"] = null,
                ["PULSE_SERVER"] = "unix:" + Path.Combine(root, "no-such-socket"),
                ["ALSA_CONFIG_PATH"] = emptyConfig,
                ["JACK_NO_START_SERVER"] = "1",
            });

        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Single(output.Split('\n'), l => l.Contains("No sound device found; the game runs silent.", StringComparison.Ordinal));
        Assert.DoesNotContain("error:", output, StringComparison.OrdinalIgnoreCase);
    }
}
