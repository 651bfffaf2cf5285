using Parapet.Engine;
using Parapet.StoreWriter;
using Xunit.Abstractions;

namespace Parapet.Tests;

/// <summary>
/// A process that saves the store without pause, killed outright (SIGKILL) at random moments:
/// whatever the moment, the file holds one whole generation, the last one reported saved or the
/// one being written, and the game starts on it.
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper log) : IDisposable
{
    const int SIGKILL = 9;

    readonly string root = Directory.CreateTempSubdirectory("parapet-kill-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    static string Writer => Path.Combine(AppContext.BaseDirectory, "Parapet.StoreWriter.dll");

    [LinuxFact]
    public void A_store_writer_killed_at_random_moments_leaves_the_old_or_the_new_file_and_the_game_starts_on_it()
    {
        string data = Path.Combine(root, "data");
        string store = Path.Combine(data, KeyValueStore.FileName);
        var random = new Random(20);
        int saved = 0, duringWrite = 0;
        const int Kills = 40;
        for (int kill = 1; kill <= Kills; kill++)
        {
            using var writer = GameProcess.StartCommand(["dotnet", Writer, data]);
            writer.WaitUntil(() => writer.Output.Contains("saved "), "the writer's first save", timeoutSeconds: 60);
            Thread.Sleep(random.Next(0, 40));
            writer.Signal(SIGKILL);
            Assert.Equal(128 + SIGKILL, writer.WaitForExit());
            saved = LastSaved(writer.Output);
            // A temporary file left behind shows the kill came in the middle of a save.
            duringWrite += Directory.GetFiles(data, KeyValueStore.FileName + ".tmp-*").Length > 0 ? 1 : 0;

            int generation = CheckWhole(store, saved, $"kill {kill}");
            Assert.Equal([store], Directory.GetFiles(data, KeyValueStore.FileName + "*"));
            if (kill % 20 == 0)
            {
                var (code, output) = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data]);
                Assert.True(code == 0, $"kill {kill}: the game on generation {generation} exited {code}\n{output}");
                Assert.DoesNotContain("store file", output, StringComparison.Ordinal);
                // The game keeps what it does not know and writes its record back with the same coins.
                var after = KeyValueStore.Open(data);
                Assert.Equal(generation, after.GetInt(Churn.GenerationKey));
                Assert.Equal(Churn.Filler(generation), after.GetString(Churn.FillerKey));
                Assert.Contains($"\"coins\":{generation},", after.GetString(Churn.RecordKey), StringComparison.Ordinal);
            }
        }
        log.WriteLine($"{Kills} kills, {duringWrite} of them during a save; the last generation saved was {saved}");
        Assert.True(duringWrite > 0, $"none of {Kills} kills fell during a save, so the test proved nothing");
    }

    /// <summary>Reads the store as the game does: it must be one whole generation, the one reported saved or the next.</summary>
    static int CheckWhole(string store, int saved, string when)
    {
        var values = KeyValueStore.Open(Path.GetDirectoryName(store));
        int generation = values.GetInt(Churn.GenerationKey);
        Assert.True(generation == saved || generation == saved + 1, $"{when}: the file holds generation {generation}, but {saved} was reported saved");
        Assert.True(values.GetString(Churn.RecordKey) == Churn.Record(generation), $"{when}: the save record is not generation {generation}'s");
        Assert.True(values.GetString(Churn.FillerKey) == Churn.Filler(generation), $"{when}: the filler is not generation {generation}'s");
        return generation;
    }

    static int LastSaved(string output)
    {
        int last = 0;
        foreach (string line in output.Split('\n', StringSplitOptions.TrimEntries))
        {
            if (line.StartsWith("saved ", StringComparison.Ordinal))
            {
                last = int.Parse(line.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return last;
    }
}
