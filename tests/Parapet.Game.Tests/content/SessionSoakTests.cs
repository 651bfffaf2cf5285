namespace Parapet.Game.Tests.Content;

/// <summary>
/// The short version of the long session soak (<c>parapet --soak-session 50</c>): two levels in
/// one world, round after round, with losses, revives, multipliers and purchases.
/// </summary>
public sealed class SessionSoakTests
{
    [Fact]
    public void A_session_of_wins_losses_revives_and_purchases_keeps_its_books_and_lets_every_level_go()
    {
        var report = SessionSoak.Run(new SessionSoak.Plan(Rounds: 5, Seed: 3, Levels: [1, 2]));

        Assert.True(report.Passed, string.Join("\n", report.Problems));
        Assert.Equal(10, report.Wins);
        Assert.True(report.Losses > 0 && report.Revives > 0 && report.Multiplies > 0, report.ToJson());
        Assert.True(report.Upgrades > 0 && report.Skins > 0, report.ToJson());
        // Levels start alike in every round after the first, in each theme and skin they come back in.
        Assert.True(report.CensusChecks >= 3, report.ToJson());
    }
}
