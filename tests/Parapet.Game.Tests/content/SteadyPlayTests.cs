using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

/// <summary>
/// Steady play allocates nothing: landings, wall runs, coin pickups and the HUD reuse what they
/// made, so a warm run never feeds the garbage collector frame to frame.
/// </summary>
public sealed class SteadyPlayTests : IDisposable
{
    const int LargestLevel = 3;

    readonly World world = new();

    public SteadyPlayTests() => world.Store = KeyValueStore.InMemory();

    public void Dispose()
    {
        GameStatics.Reset();
        world.Dispose();
    }

    [Fact]
    public void A_warm_run_of_the_largest_level_allocates_nothing_frame_to_frame()
    {
        // A player past the tutorials, so the bot plays the run without a hint in the way.
        SaveDataManager.SaveData.levelsCompleted = 5;
        LevelLaunch.Prepare(world, null);
        Autopilot.Attach(world);
        // The first runs build what play keeps (texts, kept tweens, puffs, rolls) and warm the code up.
        for (int run = 0; run < 2; run++)
        {
            StartRun();
            world.RunFrames(1200);
        }

        StartRun();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int coins = SaveDataManager.SaveData.coinsCollectedInLevel;
        world.RunFrames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(SaveDataManager.SaveData.coinsCollectedInLevel > coins, "the measured frames picked up no coin");
        Assert.Equal(0, allocated);
    }

    void StartRun()
    {
        GameManager.gameState = GameState.Paused;
        LevelLaunch.Start(world, LargestLevel);
        for (int i = 0; i < 1200 && GameManager.gameState != GameState.Running; i++)
        {
            world.Step(1f / 60f);
        }
        world.RunFrames(120);
        Assert.Equal(GameState.Running, GameManager.gameState);
    }
}
