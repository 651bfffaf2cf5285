/*
 * Checks the shipped levels against each other as loaded data, without running the game: hints in
 * the opening levels, how widely each move is spread, and sky colours of neighbours.
 */
namespace Parapet.Game.Tests.Content;

/// <summary>What the shipped catalogue promises a player, read from the level files themselves.</summary>
public sealed class LevelCatalogueTests
{
    /// <summary>
    /// Index i holds level i + 1, because the catalogue counts from 1; a file that gives null
    /// breaks the tests here.
    /// </summary>
    static readonly LevelData[] Levels = [.. Enumerable.Range(1, LevelCatalog.Count).Select(n => LevelCatalog.Load(n)!)];

    static bool Has(LevelData level, Func<PieceData, bool> what) => level.Pieces!.Any(what);

    [Fact]
    public void There_are_twenty_levels_and_each_of_the_first_five_teaches_its_move_with_a_hint()
    {
        Assert.Equal(20, LevelCatalog.Count);
        // A level without a tutorial piece yields "none", so the array keeps five entries in level
        // order.
        string[] firstHints = [.. Levels.Take(5).Select(l => l.Pieces!.FirstOrDefault(p => p.Kind == "tutorial")?.TutorialType ?? "none")];
        // Level 5's rope has no hint kind of its own; its coin line leads onto it.
        Assert.Equal(["Jump", "Slide", "WallRun", "Junction", "none"], firstHints);
        Assert.True(Has(Levels[4], p => p.Kind == "zipline"));
    }

    [Theory]
    [InlineData("wall run")]
    [InlineData("zipline")]
    [InlineData("jumpPad")]
    [InlineData("slide")]
    [InlineData("slowMotion")]
    [InlineData("push")]
    [InlineData("chaser")]
    public void Every_move_and_the_chaser_come_in_at_least_three_levels(string move)
    {
        // A wall counts as a wall run when it has run data; plain walls are left out.
        Func<PieceData, bool> what = move == "wall run" ? p => p.Kind == "wall" && p.Run is not null : p => p.Kind == move;

        Assert.True(Levels.Count(l => Has(l, what)) >= 3, $"{move} is in {Levels.Count(l => Has(l, what))} levels");
    }

    [Fact]
    public void No_two_neighbouring_levels_share_a_sky()
    {
        for (int i = 1; i < Levels.Length; i++)
        {
            // Levels[i - 1] is level number i, hence the numbers in the message.
            var (a, b) = (Levels[i - 1].Sky!, Levels[i].Sky!);
            Assert.False(a.Zenith == b.Zenith || a.Horizon == b.Horizon, $"levels {i} and {i + 1} share a sky colour");
        }
    }
}
