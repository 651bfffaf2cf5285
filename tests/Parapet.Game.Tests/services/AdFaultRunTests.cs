/*
 * Plays long headless sessions in which the autopilot meets a scripted ad network, one that gives
 * no ads or one that repeats its answers. Each test scripts the mediation before HeadlessRun.Run,
 * listens to static game events during the run, and afterwards compares what it counted with the
 * save data and the log. For the repeated answers, CountingAdCalls stands between the game and its
 * usual ad calls, so answers are counted per request on their way back.
 */
using Parapet.Engine;
using Parapet.Sdk.Ads;

namespace Parapet.Game.Tests.Services;

/// <summary>A whole session with an ad network that never fills: the game plays on level after level without a word of error.</summary>
public sealed class AdFaultRunTests : IDisposable
{
    readonly World world = new();

    /// <summary>
    /// xUnit builds a new instance for each data row, so no row sees coins or levels saved by
    /// another.
    /// </summary>
    public AdFaultRunTests() => world.Store = KeyValueStore.InMemory();

    public void Dispose()
    {
        // gameState is static and outlives this world, so it is set back before the world goes.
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
            // The event is static: a handler left on it would go on counting results of later
            // tests.
            GameEvents.OnResults -= OnResults;
        }

        Assert.True(results >= 4, $"only {results} results, {SaveDataManager.SaveData.levelsCompleted} levels");
        Assert.Equal(0, shown);
        Assert.Empty(log.Messages(LogLevel.Error));
        // Runs that aim for the death zone are not held to a number of completed levels, only to
        // the result count above.
        if (goal == AutopilotGoal.Finish)
        {
            Assert.True(SaveDataManager.SaveData.levelsCompleted >= 4, $"{SaveDataManager.SaveData.levelsCompleted} levels completed");
        }
        var bot = world.FindObject("Autopilot")!.GetComponent<Autopilot>()!;
        Assert.DoesNotContain(ResultRewards.SaveMeButtonName, bot.Clicks);
    }

    [Theory]
    [InlineData(AutopilotGoal.Finish)]
    [InlineData(AutopilotGoal.DeathZone)]
    public void Ads_answered_twice_pay_one_reward_per_show_and_the_coin_books_balance(AutopilotGoal goal)
    {
        var mediation = AdMediation.For(world);
        mediation.Script.AnswerTwice = true;
        mediation.Script.RewardedSeconds = 1f;
        mediation.Script.InterstitialSeconds = 1f;
        var ledger = new List<CoinEntry>();
        void OnCoins(CoinEntry entry) => ledger.Add(entry);
        CoinLedger.Changed += OnCoins;
        var calls = new CountingAdCalls();
        AdCalls.Current = calls;
        using var log = new LogCapture();
        try
        {
            HeadlessRun.Run(world, 1, 60 * 150, goal, playOn: true);
        }
        finally
        {
            CoinLedger.Changed -= OnCoins;
            AdCalls.Reset();
        }

        // The bot takes every reward offered: multipliers after wins, a revive per lost level.
        Assert.True(mediation.Rewarded.RewardsGranted >= 2, $"only {mediation.Rewarded.RewardsGranted} rewarded ads watched");
        // Compares two independent counts: rewards the network granted and rewarded requests the
        // game saw answered with true.
        Assert.Equal(mediation.Rewarded.RewardsGranted, calls.RewardedPaid);
        Assert.All(calls.AnswersPerRequest, n => Assert.Equal(1, n));
        int multiplied = ledger.Count(e => e.Change == CoinChange.MultiplyBonus);
        // An upper bound, not an equality, because a paid ad may have bought a revive instead:
        // three paid ads may give two multipliers and one revive.
        Assert.True(multiplied <= calls.RewardedPaid, $"{multiplied} coin multipliers paid for {calls.RewardedPaid} rewarded ads");
        // Balances only if the ledger hears of each coin change, so the handler is subscribed
        // before the run starts.
        Assert.Equal(ledger.Sum(e => e.Amount), SaveDataManager.SaveData.coins);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>The game's own ad calls, with every answer each request gets counted.</summary>
    sealed class CountingAdCalls : IAdCalls
    {
        /// <summary>
        /// Read while the instance is being built, so build it before assigning it to
        /// AdCalls.Current; otherwise it would forward to itself without end.
        /// </summary>
        readonly IAdCalls game = AdCalls.Current;

        public List<int> AnswersPerRequest { get; } = [];

        public int RewardedPaid { get; private set; }

        public bool CanShowRewarded() => game.CanShowRewarded();

        public void ShowInterstitial(Action<bool> callback, bool forceShow) => game.ShowInterstitial(Counted(callback, rewarded: false), forceShow);

        public void ShowRewarded(Action<bool> callback) => game.ShowRewarded(Counted(callback, rewarded: true));

        Action<bool> Counted(Action<bool> callback, bool rewarded)
        {
            // The closure keeps this index, so a late or repeated answer still lands on its own
            // request. The first request gets slot 0; answered twice, that slot reads 2 and the
            // check for exactly 1 fails.
            int request = AnswersPerRequest.Count;
            AnswersPerRequest.Add(0);
            return success =>
            {
                AnswersPerRequest[request]++;
                // Interstitials also answer true, so success alone does not count as a paid
                // reward.
                RewardedPaid += rewarded && success ? 1 : 0;
                callback(success);
            };
        }
    }
}
