using BenchmarkDotNet.Attributes;

namespace Parapet.Bench.Game;

/// <summary>
/// One frame of game logic (no drawing) with the runner running under the autopilot: input,
/// physics steps, the runner, interactables, HUD, animators, tweens and the headless audio pump.
/// The warm-up is explicit (whole runs in the global setup) and the job long, so the figures are
/// those of fully compiled code, under the game's own runtime tiers (<see cref="GameRuntimeConfig"/>).
/// Each iteration starts a fresh run.
/// </summary>
[Config(typeof(GameRuntimeConfig))]
[MemoryDiagnoser]
[WarmupCount(10)]
[IterationCount(30)]
public abstract class GameFrameJob
{
    const int MeasuredFrames = 600;

    GameFrameRig rig = null!;

    /// <summary>The level to play in place of the largest shipped one, or null for that one.</summary>
    protected abstract LevelData? Level();

    [GlobalSetup]
    public void Setup()
    {
        rig = new GameFrameRig(Level());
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
