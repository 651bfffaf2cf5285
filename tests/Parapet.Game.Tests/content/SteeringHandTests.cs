/*
 * Tests the two steering hands that drive a bot badly on purpose, SloppyHand and WanderingHand.
 * The first two tests feed SloppyHand frames directly, with no world, and check its delay and its
 * drag errors. The other two play whole levels headless, to check that a seed repeats a run and
 * that random steering neither hangs nor throws.
 */
using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

public sealed class SteeringHandTests : IDisposable
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The game state is static, so it outlives any world a test has played in.
    /// </summary>
    public void Dispose() => GameManager.gameState = GameState.Paused;

    [Fact]
    public void The_careless_hand_sees_the_heading_a_fifth_of_a_second_late()
    {
        var hand = new SloppyHand(1);
        var seen = new List<float>();
        for (int frame = 0; frame < 60; frame++)
        {
            // The route asks for the frame number as its heading.
            seen.Add(hand.React(frame, Frame));
        }

        Assert.Equal(0f, seen[5]); // nothing seen 0.2 s ago yet: the first heading
        Assert.Equal(28f, seen[40]); // 12 frames of 1/60 s behind
        Assert.Equal(47f, seen[59]);
    }

    [Fact]
    public void The_careless_hand_drags_within_thirty_percent_of_what_it_means_apart_from_a_few_short_wrong_drags()
    {
        var hand = new SloppyHand(7);
        int wrong = 0, frames = 60 * 60;
        float smallest = float.MaxValue, largest = 0f;
        for (int frame = 0; frame < frames; frame++)
        {
            // Each frame calls React before Drag; the constant heading leaves only the drag itself
            // to vary.
            hand.React(0f, Frame);
            // Meaning 10 degrees a frame: far more than a wrong drag's 0.4-1.3.
            float drag = hand.Drag(10f, Frame) / 10f;
            // The band is 0.7 to 1.3 with a little slack. A wrong drag of 0.4 to 1.3 degrees
            // becomes 0.04 to 0.13 here, so it cannot pass for a stroke.
            if (drag is > 0.69f and < 1.31f)
            {
                smallest = MathF.Min(smallest, drag);
                largest = MathF.Max(largest, drag);
            }
            else
            {
                wrong++;
            }
        }

        Assert.InRange(hand.WrongDrags, 4, 20); // about one every 6 s over a minute
        Assert.InRange(wrong, hand.WrongDrags * 10, hand.WrongDrags * 13); // each about 0.2 s of frames
        Assert.True(smallest < 0.85f && largest > 1.15f, $"strokes only between {smallest} and {largest}");
    }

    [Fact]
    public void One_seed_plays_the_same_careless_run_and_another_seed_a_different_one()
    {
        static string Play(int seed)
        {
            using var world = new World { Store = KeyValueStore.InMemory() };
            try
            {
                return HeadlessRun.Run(world, 3, 60 * 60, AutopilotGoal.Finish, hand: new SloppyHand(seed)).ToJson();
            }
            finally
            {
                GameManager.gameState = GameState.Paused;
            }
        }

        string first = Play(11);
        Assert.Equal(first, Play(11));
        Assert.NotEqual(first, Play(12));
    }

    [Fact]
    public void A_short_random_steering_soak_over_every_level_finds_no_hang_and_no_exception()
    {
        for (int level = 1; level <= LevelCatalog.Count; level++)
        {
            // Seeds are spaced by level: level 3 starts at 300, level 4 at 400.
            var tally = LevelSoak.Play(level, runs: 2, firstSeed: 100 * level, seed => new WanderingHand(seed));

            Assert.True((tally.Hangs, tally.Exceptions) == (0, 0), tally.ToJson());
            // Zero hangs would also be true of a soak that played nothing.
            Assert.Equal(2, tally.Runs);
        }
    }
}
