using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

/// <summary>
/// A short soak: one session of careless play, level attempt after level attempt in one world.
/// Every load of the same level must start from the same state: nothing left over from the
/// attempts before it, and no error logged.
/// </summary>
public sealed class SoakTests : IDisposable
{
    readonly World world = new();

    public SoakTests() => world.Store = KeyValueStore.InMemory();

    public void Dispose()
    {
        GameManager.gameState = GameState.Paused;
        world.Dispose();
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(3, 12)]
    public void Repeated_attempts_at_a_level_leave_nothing_behind_and_log_no_error(int level, int seed)
    {
        // The census is taken on the first frame of each attempt, before anything of the run has happened.
        var censuses = new List<(int Index, SessionCensus Census)>();
        bool pending = false;
        void OnLoaded(Scene scene) => pending = scene.BuildIndex == LevelCatalog.BuildIndexOf(level);
        world.Scenes.SceneLoaded += OnLoaded;
        var probe = new SoakProbe(() =>
        {
            if (pending)
            {
                pending = false;
                censuses.Add((world.Scenes.ActiveBuildIndex, SessionCensus.Take(world)));
            }
        });
        world.AddFrameSystem(probe, FrameSystemOrder.Tweens);
        using var log = new LogCapture();
        try
        {
            // Losing on purpose keeps the bot on one level: each loss (after one revive) is a fresh attempt.
            HeadlessRun.Run(world, level, 60 * 90, AutopilotGoal.DeathZone, playOn: true, new SloppyHand(seed));
        }
        finally
        {
            world.Scenes.SceneLoaded -= OnLoaded;
        }

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(censuses.Count >= 3, $"only {censuses.Count} attempts");
        // The first attempt starts the services; from the second on, every attempt starts alike.
        Assert.All(censuses.Skip(2), c => Assert.Equal(censuses[1].Census, c.Census));
    }

    sealed class SoakProbe(Action step) : IFrameSystem
    {
        public void FrameStep() => step();
    }
}
