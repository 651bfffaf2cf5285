using BenchmarkDotNet.Attributes;

namespace Parapet.Bench.Game;

/// <summary>
/// One frame of game logic on the largest shipped level laid end to end <see cref="Tiles"/> times
/// (<see cref="TiledLevel"/>): the runner plays the first copy, so a cost that grows with the
/// level's size shows as the ratio between the rows.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(10)]
[IterationCount(30)]
public class TiledLevelFrameBench
{
    const int MeasuredFrames = 600;

    GameFrameRig rig = null!;

    [Params(1, 4, 10)]
    public int Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var level = LevelCatalog.Load(GameFrameRig.LargestLevel) ?? throw new InvalidOperationException("The largest level can't be read.");
        rig = new GameFrameRig(TiledLevel.Create(level, Tiles));
        rig.WarmUp();
    }

    [IterationSetup]
    public void StartRun() => rig.StartRun();

    [Benchmark]
    [InvocationCount(MeasuredFrames)]
    public void Frame() => rig.Step();

    [GlobalCleanup]
    public void Cleanup() => rig.Dispose();
}
