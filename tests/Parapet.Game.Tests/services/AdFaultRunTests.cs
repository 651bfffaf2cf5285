using Parapet.Engine;
using Parapet.Sdk.Ads;

namespace Parapet.Game.Tests.Services;

/// <summary>A whole session with an ad network that never fills: the game plays on level after level without a word of error.</summary>
public sealed class AdFaultRunTests : IDisposable
{
    readonly World world = new();

    public AdFaultRunTests() => world.Store = KeyValueStore.InMemory();

    public void Dispose()
    {
        GameManager.gameState = GameState.Paused;
        world.Dispose();
    }

    [Theory]
    [InlineData(LoadOutcome.Fail, AutopilotGoal.Finish)]
    [InlineData(LoadOutcome.NeverAnswer, AutopilotGoal.Finish)]
    [InlineData(LoadOutcome.Fail, AutopilotGoal.DeathZone)]
    public void Ads_that_never_load_leave_the_runs_going_with_no_ad_shown_and_no_error(LoadOutcome outcome, AutopilotGoal goal)
    {
        var mediation = AdMediation.For(world);
        mediation.Script.LoadOutcome = outcome;
        int shown = 0;
        mediation.Interstitials.Displayed += _ => shown++;
        mediation.Rewarded.Displayed += _ => shown++;
        int results = 0;
        void OnResults(bool win) => results++;
        GameEvents.OnResults += OnResults;
        using var log = new LogCapture();
        try
        {
            // Well past the third result, where the first interstitial is asked for.
            HeadlessRun.Run(world, 1, 60 * 150, goal, playOn: true);
        }
        finally
        {
            GameEvents.OnResults -= OnResults;
        }

        Assert.True(results >= 4, $"only {results} results, {SaveDataManager.SaveData.levelsCompleted} levels");
        Assert.Equal(0, shown);
        Assert.Empty(log.Messages(LogLevel.Error));
        if (goal == AutopilotGoal.Finish)
        {
            Assert.True(SaveDataManager.SaveData.levelsCompleted >= 4, $"{SaveDataManager.SaveData.levelsCompleted} levels completed");
        }
        var bot = world.FindObject("Autopilot")!.GetComponent<Autopilot>()!;
        Assert.DoesNotContain(ResultRewards.SaveMeButtonName, bot.Clicks);
    }
}
