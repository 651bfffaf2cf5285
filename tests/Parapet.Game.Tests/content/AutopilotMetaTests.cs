using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

public sealed class AutopilotMetaTests : IDisposable
{
    readonly World world = new();

    public AutopilotMetaTests() => world.Store = KeyValueStore.InMemory();

    public void Dispose()
    {
        GameManager.gameState = GameState.Paused;
        world.Dispose();
    }

    [Fact]
    public void A_losing_bot_revives_once_per_level_attempt_through_the_save_me_button()
    {
        // Results of each level attempt, in order: a revive shows as a second loss in one scene.
        var attempts = new List<List<bool>>();
        void OnLoaded(Scene scene) => attempts.Add([]);
        void OnResults(bool win) => attempts[^1].Add(win);
        world.Scenes.SceneLoaded += OnLoaded;
        GameEvents.OnResults += OnResults;
        try
        {
            HeadlessRun.Run(world, 1, 60 * 60, AutopilotGoal.DeathZone, playOn: true);
        }
        finally
        {
            GameEvents.OnResults -= OnResults;
            world.Scenes.SceneLoaded -= OnLoaded;
        }
        var bot = world.FindObject("Autopilot")!.GetComponent<Autopilot>()!;
        var played = attempts.Where(a => a.Count > 0).ToList();
        Assert.True(played.Count >= 2, $"only {played.Count} attempts");
        Assert.All(played, a => Assert.DoesNotContain(true, a));
        Assert.All(played, a => Assert.InRange(a.Count, 1, 2));
        Assert.Contains(played, a => a.Count == 2);
        // Every revive came from one press; the last attempt may have been cut off between them.
        int revived = played.Count(a => a.Count == 2);
        Assert.InRange(bot.Clicks.Count(c => c == ResultRewards.SaveMeButtonName), revived, revived + 1);
    }
}
