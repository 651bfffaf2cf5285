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

    [Fact]
    public void One_round_of_every_level_is_played_to_its_end_with_the_menus_read_as_they_stand()
    {
        // The bot reads whether a button can be pressed from the UI's layout; a headless frame
        // without a press does not lay the UI out, and this round once hung on level 13's menus
        // after a skin was bought, waiting on a button state left from before.
        var report = SessionSoak.Run(new SessionSoak.Plan(Rounds: 1, Seed: 1, Levels: [.. Enumerable.Range(1, 20)]));

        Assert.True(report.Passed, string.Join("\n", report.Problems));
        Assert.Equal(20, report.Wins);
        Assert.Equal(0, report.Stalls);
    }
}
