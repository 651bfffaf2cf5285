namespace Parapet.Tests;

/// <summary>
/// The native executable plays as the framework build does: what only its compiler can break
/// (members it left out, reflection it does not have, other floating-point instructions) shows as
/// a result line or a save record that differs.
/// </summary>
public sealed class NativeBuildTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("parapet-native-runs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [NativeBuildFact]
    public void Level_runs_and_the_save_record_they_read_and_write_are_the_same_as_the_framework_builds()
    {
        string native = NativeBuild.Executable;
        // Each build plays in a folder of its own: level 7 from a new record (its coins came out
        // differently when the native code used other floating-point instructions), level 3, then
        // the bot plays on from the level the saved progress selects, each run reading what the
        // one before wrote.
        string[][] runs =
        [
            ["--level", "7", "--autopilot"],
            ["--level", "3", "--autopilot-sloppy", "--seed", "4"],
            ["--autopilot"],
        ];
        string jitData = Path.Combine(folder, "framework");
        string nativeData = Path.Combine(folder, "native");
        foreach (string[] run in runs)
        {
            string[] arguments = ["--headless", "--frames", "3000", .. run];
            var (jitCode, jitOutput) = GameProcess.Run([.. arguments, "--data-dir", jitData]);
            var (nativeCode, nativeOutput) = Native(native, [.. arguments, "--data-dir", nativeData]);

            Assert.Equal(0, jitCode);
            Assert.Equal((jitCode, jitOutput), (nativeCode, nativeOutput));
            if (run[0] == "--level")
            {
                Assert.StartsWith("{\"level\":", LastLine(nativeOutput), StringComparison.Ordinal);
            }
            Assert.Equal(File.ReadAllBytes(Path.Combine(jitData, "prefs.json")), File.ReadAllBytes(Path.Combine(nativeData, "prefs.json")));
        }
    }

    [NativeBuildFact]
    public void A_level_file_and_the_help_text_are_the_same_as_the_framework_builds()
    {
        string native = NativeBuild.Executable;
        string level = Path.Combine(NativeBuild.RepositoryRoot(), "src", "Parapet.Game", "content", "levels", "level05.json");
        string[] levelRun = ["--headless", "--level-file", level, "--autopilot", "--frames", "3000", "--data-dir"];

        var jitHelp = GameProcess.Run(["--help"]);
        Assert.Equal(0, jitHelp.Code);
        Assert.Equal(jitHelp, Native(native, ["--help"]));
        var jitRun = GameProcess.Run([.. levelRun, Path.Combine(folder, "framework")]);
        Assert.Equal(0, jitRun.Code);
        Assert.Equal(jitRun, Native(native, [.. levelRun, Path.Combine(folder, "native")]));
    }

    static (int Code, string Output) Native(string executable, string[] arguments)
    {
        using var game = GameProcess.StartCommand([executable, .. arguments]);
        int code = game.WaitForExit(120);
        return (code, game.Output);
    }

    static string LastLine(string output) => output.TrimEnd().Split('\n')[^1];
}
