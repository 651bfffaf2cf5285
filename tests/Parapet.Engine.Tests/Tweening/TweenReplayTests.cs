/*
 * Tests Replay, which runs an existing tween again towards a new end value. Time moves only
 * through world.RunFrames, so each position can be worked out from the number of frames. The tests
 * cover replaying at different moments of a tween's life, keeping its delay, refusing tweens owned
 * by a sequence, and doing it all without allocating.
 */
using System.Numerics;

namespace Parapet.Engine.Tests.Tweening;

public sealed class TweenReplayTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };

    public void Dispose() => world.Dispose();

    [Theory]
    // Replayed after it finished, while it still runs halfway, and from inside its own completion callback.
    [InlineData("finished")]
    [InlineData("running")]
    [InlineData("own callback")]
    public void A_replayed_tween_plays_again_from_where_its_target_is_to_the_new_end(string when)
    {
        var t = new SceneObject("T").Transform;
        int completions = 0;
        ValueTween<Vector3>? tween = null;
        tween = t.TweenLocalX(1f, 0.4f).SetEase(Ease.Linear).OnComplete(() =>
        {
            completions++;
            // Only the first completion replays; without the count the tween would restart itself
            // at each end and never finish.
            if (when == "own callback" && completions == 1)
            {
                tween!.Replay(new Vector3(3f, 0f, 0f));
            }
        });
        // Two frames of 0.1 leave the 0.4 second tween halfway at X = 0.5, while four finish it at
        // X = 1.
        world.RunFrames(when == "running" ? 2 : 4, 0.1f);
        if (when != "own callback")
        {
            tween.Replay(new Vector3(3f, 0f, 0f));
        }
        float start = t.LocalPosition.X;
        Assert.True(tween.IsActive);
        // The replayed tween is held by the runner once, not added a second time.
        Assert.Equal(1, TweenRunner.Of(world).ActiveCount);

        world.RunFrames(2, 0.1f);
        // Half the duration covers half the remaining way: from 0.5 to 1.75 when replayed while
        // running, and from 1 to 2 otherwise.
        Assert.Equal(start + (3f - start) * 0.5f, t.LocalPosition.X, 4);
        world.RunFrames(2, 0.1f);
        Assert.Equal(3f, t.LocalPosition.X, 4);
        Assert.True(tween.IsCompleted);
        // A tween replayed midway did not complete its first run, so its callback fires once in
        // all.
        Assert.Equal(when == "running" ? 1 : 2, completions);
        world.RunFrames(3, 0.1f);
        Assert.Equal(3f, t.LocalPosition.X, 4);
        Assert.Equal(0, TweenRunner.Of(world).ActiveCount);
    }

    [Fact]
    public void A_replay_keeps_the_delay_and_a_tween_in_a_sequence_is_not_replayed()
    {
        var t = new SceneObject("T").Transform;
        var delayed = t.TweenLocalY(1f, 0.2f).SetEase(Ease.Linear).SetDelay(0.2f);
        world.RunFrames(5, 0.1f);
        Assert.Equal(1f, t.LocalPosition.Y, 4);
        delayed.Replay(new Vector3(0f, 2f, 0f));
        world.RunFrames(2, 0.1f);
        // The delay of 0.2 applies again, so two frames pass without movement and the next two
        // carry Y from 1 to 2.
        Assert.Equal(1f, t.LocalPosition.Y, 4);
        world.RunFrames(2, 0.1f);
        Assert.Equal(2f, t.LocalPosition.Y, 4);

        using var log = new LogCapture();
        var inner = t.TweenLocalZ(1f, 0.2f);
        var sequence = Tweens.Sequence().Append(inner);
        world.RunFrames(3, 0.1f);
        Assert.True(sequence.IsCompleted);
        // The sequence has finished but still owns the tween, so the replay is refused with a
        // warning and Z stays at 1.
        inner.Replay(new Vector3(0f, 0f, 5f));
        world.RunFrames(3, 0.1f);
        Assert.Equal(1f, t.LocalPosition.Z, 4);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("sequence"));
    }

    [Fact]
    public void Replaying_a_kept_tween_allocates_nothing()
    {
        var t = new SceneObject("T").Transform;
        var pop = t.TweenLocalScale(Vector3.One, 0.1f);
        world.RunFrames(3, 0.05f);
        // One full play and one replay run before measuring, so first-time costs such as growing
        // lists are not counted.
        pop.Replay(Vector3.One);
        world.RunFrames(3, 0.05f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // Moves the scale away from its end value so that every round has real work to do.
            // Three frames of 0.05 outlast the 0.1 second tween, so each round finishes before the
            // next.
            t.LocalScale = new Vector3(2f);
            pop.Replay(Vector3.One);
            world.RunFrames(3, 0.05f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Vector3.One, t.LocalScale);
    }
}
