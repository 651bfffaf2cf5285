/*
 * Tests TweenSequence, which places tweens, callbacks, gaps and other sequences on one timeline.
 * Each test builds a sequence, moves the world on by fixed steps, and compares target values and
 * the calls list with what the timeline should have reached. The calls list records callbacks in
 * the order they ran, so it checks order and count together. Further tests cover early completion,
 * nesting, refused placements and a callback that throws.
 */
using System.Numerics;
using Parapet.Engine.UI;

// Not "...Tests.Tweens": a namespace of that name would hide the Tweens class in these files.
namespace Parapet.Engine.Tests.Tweening;

public sealed class TweenSequenceTests : IDisposable
{
    /// <summary>
    /// With this flag on, an exception in a callback fails the test instead of only being logged;
    /// the test of a failing callback turns it off.
    /// </summary>
    readonly World world = new() { RethrowHookExceptions = true };
    readonly List<string> calls = [];

    public void Dispose() => world.Dispose();

    [Fact]
    public void Appended_joined_inserted_and_interval_items_play_on_one_timeline()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var sequence = Tweens.Sequence()
            .AppendCallback(() => calls.Add("start"))
            .Append(a.TweenLocalX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a done")))
            .Join(b.TweenLocalX(1f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add("end"))
            .InsertCallback(0.25f, () => calls.Add("quarter"));
        sequence.OnComplete(() => calls.Add("sequence done"));
        // The appended tween ends at 0.5 and the joined one at 1, and the gap starts after the
        // later of the two, so 1 + 0.5 = 1.5. The inserted callback sits at 0.25 and adds no
        // length.
        Assert.Equal(1.5f, sequence.Duration);
        // Building the sequence does not move its targets; that waits for the first frame.
        Assert.Equal(0f, a.LocalPosition.X);

        world.RunFrames(3, 0.1f);
        Assert.Equal(["start", "quarter"], calls);
        Assert.Equal(0.6f, a.LocalPosition.X, 4);
        Assert.Equal(0.3f, b.LocalPosition.X, 4);
        world.RunFrames(2, 0.1f);
        Assert.Equal(["start", "quarter", "a done"], calls);
        world.RunFrames(9, 0.1f);
        Assert.Equal(1f, b.LocalPosition.X);
        // At 1.4 seconds the timeline is inside the closing gap, so nothing new has been called.
        // The next frame reaches 1.5 and runs the last callback before the sequence's own
        // completion.
        Assert.Equal(3, calls.Count);
        world.RunFrames(1, 0.1f);
        Assert.Equal(["start", "quarter", "a done", "end", "sequence done"], calls);
        Assert.True(sequence.IsCompleted);
    }

    // Four red flashes, each opened by a callback: how a warning on a price text plays.
    TweenSequence Flashes(Image text, Color own)
    {
        var sequence = Tweens.Sequence();
        for (int i = 0; i < 4; i++)
        {
            // The lambda needs a copy for each pass; capturing i would make all four callbacks
            // report 4, its value after the loop.
            int n = i;
            sequence.AppendCallback(() => calls.Add($"flash {n}"));
            // From makes each tween start at red and fade to the text's own colour. With 0.2
            // seconds each, the callbacks fall at 0, 0.2, 0.4 and 0.6, and the whole lasts 0.8.
            sequence.Append(text.TweenColor(own, 0.2f).From(Color.Red));
        }
        return sequence;
    }

    [Fact]
    public void Callbacks_between_tweens_run_as_the_timeline_reaches_them()
    {
        var text = new SceneObject("Price").AddComponent<Image>();
        var own = new Color(0.1f, 0.2f, 0.3f, 1f);
        text.Color = own;
        Flashes(text, own);

        world.Step(0.01f);
        Assert.Equal(["flash 0"], calls);
        Assert.True(text.Color.R > 0.9f);
        // The time is now 0.21, just into the second flash, so the colour has jumped back to
        // nearly full red.
        world.RunFrames(20, 0.01f);
        Assert.Equal(["flash 0", "flash 1"], calls);
        Assert.True(text.Color.R > 0.9f);
        world.RunFrames(60, 0.01f);
        Assert.Equal(4, calls.Count);
        Assert.Equal(own, text.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completing_a_sequence_jumps_to_its_end_and_runs_what_remains_only_when_asked(bool withCallbacks)
    {
        var text = new SceneObject("Price").AddComponent<Image>();
        var own = new Color(0.1f, 0.2f, 0.3f, 1f);
        text.Color = own;
        int done = 0;
        var sequence = Flashes(text, own).OnComplete(() => done++);
        // At 0.25 seconds two of the four flashes have opened, so two callbacks are still to come.
        world.RunFrames(25, 0.01f);

        sequence.Complete(withCallbacks);

        // The end colour is reached in both cases; the flag decides only whether the remaining
        // callbacks and the completion run.
        Assert.Equal(own, text.Color);
        Assert.Equal(withCallbacks ? 4 : 2, calls.Count);
        Assert.Equal(withCallbacks ? 1 : 0, done);
        // Running well past the end shows that skipped callbacks are dropped, not postponed.
        world.RunFrames(100, 0.01f);
        Assert.Equal(withCallbacks ? 4 : 2, calls.Count);
    }

    [Fact]
    public void Completing_a_target_does_not_reach_into_sequences()
    {
        var group = new SceneObject("Panel").AddComponent<CanvasGroup>();
        Tweens.Sequence()
            .Append(group.TweenAlpha(0f, 0.1f))
            .AppendCallback(() => group.SceneObject.SetActive(false));
        world.Step(0.05f);

        // Complete returns how many tweens it finished. The fade belongs to a sequence, so none
        // count and alpha stays partway.
        Assert.Equal(0, Tweens.Complete(group));
        Assert.True(group.Alpha is > 0f and < 1f);
        // This step reaches 0.1, where the fade ends and the callback after it switches the object
        // off.
        world.Step(0.05f);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Sequences_nest_and_an_empty_one_ends_at_once()
    {
        var box = new SceneObject("Box").Transform;
        var inner = Tweens.Sequence().Append(box.TweenLocalY(2f, 0.2f)).AppendCallback(() => calls.Add("inner"));
        var outer = Tweens.Sequence().AppendInterval(0.1f).Append(inner).AppendCallback(() => calls.Add("outer"));
        var empty = Tweens.Sequence().OnComplete(() => calls.Add("empty"));
        // The gap of 0.1 plus the inner sequence's 0.2; a nested sequence counts with its full
        // length.
        Assert.Equal(0.3f, outer.Duration, 5);

        // The first step completes the empty sequence, since it has nothing to wait for, and
        // brings the outer one just to the start of the inner.
        world.Step(0.1f);
        Assert.Equal(["empty"], calls);
        Assert.True(empty.IsCompleted);
        Assert.Equal(0f, box.LocalPosition.Y);
        world.RunFrames(2, 0.1f);
        Assert.Equal(["empty", "inner", "outer"], calls);
        Assert.Equal(2f, box.LocalPosition.Y);
    }

    [Fact]
    public void A_tween_in_a_sequence_takes_its_start_when_reached()
    {
        var box = new SceneObject("Box").Transform;
        Tweens.Sequence()
            .AppendCallback(() => box.LocalPosition = new Vector3(0f, 10f, 0f))
            .AppendInterval(0.1f)
            .Append(box.TweenLocalY(0f, 0.2f).SetEase(Ease.Linear));
        // After 0.2 seconds the tween is halfway through its own 0.2, having started at 0.1 from
        // the Y of 10 set by the callback, so Y is 5. A start value taken while building would
        // have been 0.
        world.RunFrames(2, 0.1f);
        Assert.Equal(5f, box.LocalPosition.Y, 4);
    }

    [Fact]
    public void Bad_placements_are_refused_with_a_log_line()
    {
        using var log = new LogCapture();
        var box = new SceneObject("Box").Transform;
        var finished = box.TweenLocalX(1f, 0.1f);
        finished.Complete();
        var first = Tweens.Sequence();
        var placed = box.TweenLocalY(1f, 0.1f);
        first.Append(placed);
        var second = Tweens.Sequence();

        // A refused Append still returns the sequence, so the chain goes on. Refused here are a
        // finished tween, a tween that another sequence already holds, and a sequence placed in
        // itself, the last one tried twice.
        second.Append(finished).Append(placed).Append(second);
        first.Append(first);

        Assert.Equal(0, second.Count);
        Assert.Equal(1, first.Count);
        Assert.Equal(4, log.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void A_failing_callback_is_reported_and_the_sequence_goes_on()
    {
        // Lets the world log the exception and carry on. Both callbacks sit at time 0, so the
        // second must still run in the same step.
        world.RethrowHookExceptions = false;
        using var log = new LogCapture();
        Tweens.Sequence()
            .AppendCallback(() => throw new InvalidOperationException("boom"))
            .AppendCallback(() => calls.Add("after"));
        world.Step(0.1f);
        Assert.Equal(["after"], calls);
        Assert.Contains("boom", Assert.Single(log.Messages(LogLevel.Error)));
    }
}
