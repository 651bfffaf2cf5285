using BenchmarkDotNet.Attributes;
using Parapet.Engine;

namespace Parapet.Bench.Core;

/// <summary>
/// One save of a player's store to disk, as every result now does on the main thread: the file
/// written to a temporary name, flushed to the disk, renamed over the old one.
/// </summary>
[WarmupCount(5)]
[IterationCount(20)]
public class StoreSaveBench
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-bench-store-" + Guid.NewGuid().ToString("N"));
    KeyValueStore store = null!;
    int coins;

    [GlobalSetup]
    public void Setup()
    {
        store = KeyValueStore.Open(folder);
        store.SetInt("AdsPlayed", 3);
        store.SetString("AB_variant", "Control");
        store.SetString("GDPR_Consent", "1");
    }

    [Benchmark]
    public bool SaveAfterAResult()
    {
        coins++;
        store.SetString("SaveData", $"{{\"levelsCompleted\":12,\"coins\":{coins},\"selectedSkin\":2,\"tutorialTypesPlayed\":[0,1,2,3],\"skinsUnlocked\":[0,2,5],\"sounds\":true,\"speedUpgrade\":4,\"jumpUpgrade\":3,\"vibrations\":true}}");
        return store.Save();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);
}
