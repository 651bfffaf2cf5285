using BenchmarkDotNet.Attributes;
using Parapet.Engine;

namespace Parapet.Bench.Game;

/// <summary>
/// One frame of game logic (no drawing) on the largest shipped level, with the runner running
/// under the autopilot: input, physics steps, the runner, interactables, HUD, animators, tweens and
/// the headless audio pump. Each iteration starts a fresh run and measures frames well before the
/// finish, so every measured frame is one of steady play.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    const int LargestLevel = 3;
    const int FramesToGetGoing = 240;
    const int MeasuredFrames = 600;

    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Store = KeyValueStore.InMemory();
        // A player who has won five levels: no tutorial panel in the way of the autopilot.
        SaveDataManager.SaveData.levelsCompleted = 5;
        // The bot survives level loads, so one serves every iteration.
        Autopilot.Attach(world);
    }

    [IterationSetup]
    public void StartRun()
    {
        GameManager.gameState = GameState.Paused;
        LevelLaunch.Start(world, LargestLevel);
        for (int i = 0; i < FramesToGetGoing; i++)
        {
            world.Step(1f / 60f);
        }
        if (GameManager.gameState != GameState.Running)
        {
            throw new InvalidOperationException("The runner is not running; the benchmark would measure an idle level.");
        }
    }

    [Benchmark(OperationsPerInvoke = 1)]
    [InvocationCount(MeasuredFrames)]
    public void Frame() => world.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();
}
