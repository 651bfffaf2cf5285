using Parapet.Engine;

namespace Parapet.Bench.Game;

/// <summary>
/// A world playing one level under the autopilot, for the game-frame benchmarks: each run starts
/// fresh and gets going before any frame is measured, so every measured frame is one of steady play.
/// </summary>
public sealed class GameFrameRig : IDisposable
{
    public const int LargestLevel = 3;
    public const float FrameSeconds = 1f / 60f;
    // The start-up, the menus (consent, play) and the first steps of the run.
    const int MaxFramesToStart = 1200;
    const int FramesToGetGoing = 120;

    readonly World world;

    /// <summary>Plays the largest shipped level, or <paramref name="level"/> in its place.</summary>
    public GameFrameRig(LevelData? level = null)
    {
        world = new World();
        world.Store = KeyValueStore.InMemory();
        // A player who has won five levels: no tutorial panel in the way of the autopilot.
        SaveDataManager.SaveData.levelsCompleted = 5;
        LevelLaunch.Prepare(world, null);
        if (level is not null)
        {
            world.Scenes.Register(LevelCatalog.BuildIndexOf(LargestLevel), "Tiled level", _ => LevelScene.Build(world, level, "tiled level"));
        }
        // The bot survives level loads, so one serves every run.
        Autopilot.Attach(world);
    }

    public World World => world;

    /// <summary>Starts a fresh run and plays until the runner is well under way.</summary>
    public void StartRun()
    {
        GameManager.gameState = GameState.Paused;
        LevelLaunch.Start(world, LargestLevel);
        for (int i = 0; i < MaxFramesToStart && GameManager.gameState != GameState.Running; i++)
        {
            world.Step(FrameSeconds);
        }
        for (int i = 0; i < FramesToGetGoing; i++)
        {
            world.Step(FrameSeconds);
        }
        if (GameManager.gameState != GameState.Running)
        {
            throw new InvalidOperationException("The runner is not running; the benchmark would measure an idle level.");
        }
    }

    /// <summary>
    /// Plays whole runs so the runtime has compiled the hot paths at full optimisation before the
    /// first measured frame (tiered compilation promotes a method only after many calls and a delay).
    /// </summary>
    public void WarmUp(int runs = 3, int framesPerRun = 1200)
    {
        for (int r = 0; r < runs; r++)
        {
            StartRun();
            for (int i = 0; i < framesPerRun; i++)
            {
                world.Step(FrameSeconds);
            }
        }
        Thread.Sleep(300);
    }

    public void Step() => world.Step(FrameSeconds);

    public void Dispose() => world.Dispose();
}
