/*
 * Checks the tween engine by running a private World forward in fixed frames and comparing scene
 * values with hand-worked ones. A test starts tweens on box or on objects of its own, advances
 * time through Frames or world.Step, and then reads the transform, the completion counters and the
 * static Tweens state. xUnit builds a new instance for each test case and disposes it afterwards,
 * so the world, the box and the counters start fresh. Midway values go through Near, while end
 * values are mostly compared exactly, because a finished tween must land on its target and not
 * merely close to it.
 */
using System.Numerics;
using Parapet.Engine.Audio;
using Parapet.Engine.UI;

// Not "...Tests.Tweens": a namespace of that name would hide the Tweens class in these files.
namespace Parapet.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Ten of these frames make one second, so a linear tween of one second moves a tenth of its
    /// way per frame.
    /// </summary>
    const float Frame = 0.1f;
    readonly World world = new() { RethrowHookExceptions = true };
    /// <summary>
    /// Field initialisers run in textual order, so the world above already exists when this object
    /// is created.
    /// </summary>
    readonly Transform box = new SceneObject("Box").Transform;

    public void Dispose() => world.Dispose();

    void Frames(int n) => world.RunFrames(n, Frame);

    /// <summary>
    /// Four decimal places absorb the rounding that builds up when 0.1 is added repeatedly.
    /// </summary>
    static void Near(float expected, float actual) => Assert.Equal(expected, actual, 4);

    static void Near(Vector3 expected, Vector3 actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Z, actual.Z);
    }

    [Fact]
    public void A_tween_follows_its_curve_and_ends_exactly_once()
    {
        int completed = 0;
        box.LocalPosition = new Vector3(0f, 0f, 0f);
        var tween = box.TweenLocalPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        // Five frames are 0.5 s of a 1 s linear tween from 0 to 10, hence 5.
        Frames(5);
        Near(5f, box.LocalPosition.X);
        Assert.True(tween.IsActive);
        Frames(5);
        Assert.Equal(10f, box.LocalPosition.X);
        Assert.True(tween.IsCompleted);
        // Running on past the end would show a second completion callback or a tween left in the
        // active count.
        Frames(3);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Tweens_without_an_easing_use_the_default_curve()
    {
        var tween = box.TweenLocalScale(new Vector3(2f), 1f);
        Assert.Equal(Easing.Default, tween.Ease);
        Frames(3);
        // Scale starts at 1 and ends at 2, so after 0.3 s the value is 1 plus the eased fraction
        // times a distance of 1.
        Near(1f + Easing.Evaluate(Easing.Default, 0.3f), box.LocalScale.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Completing_a_target_jumps_to_the_end_with_or_without_callbacks(bool withCallbacks)
    {
        var other = new SceneObject("Other").Transform;
        int boxDone = 0, otherDone = 0;
        box.TweenLocalPosition(new Vector3(0f, 4f, 0f), 2f).OnComplete(() => boxDone++);
        box.TweenLocalScale(new Vector3(3f), 2f).OnComplete(() => boxDone++);
        other.TweenLocalPosition(new Vector3(0f, 4f, 0f), 2f).OnComplete(() => otherDone++);
        Frames(1);

        // The result counts the tweens ended on this target: two on box, while the one on other is
        // left running.
        Assert.Equal(2, Tweens.Complete(box, withCallbacks));

        Assert.Equal(new Vector3(0f, 4f, 0f), box.LocalPosition);
        Assert.Equal(new Vector3(3f), box.LocalScale);
        Assert.Equal(withCallbacks ? 2 : 0, boxDone);
        Assert.False(Tweens.IsTweening(box));
        Assert.True(Tweens.IsTweening(other));
        Assert.True(other.LocalPosition.Y is > 0f and < 4f);
        // Three seconds outlast the 2 s tweens: other finishes by itself and calls back, and a
        // late callback from box would change boxDone.
        Frames(30);
        Assert.Equal(withCallbacks ? 2 : 0, boxDone);
        Assert.Equal(1, otherDone);
    }

    [Fact]
    public void Callbacks_that_complete_other_targets_or_start_tweens_keep_the_runner_consistent()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var c = new SceneObject("C").Transform;
        c.TweenLocalX(1f, 5f);
        b.TweenLocalX(2f, 5f).OnComplete(() => a.TweenLocalX(9f, 0.1f));
        // This sets up a chain inside one Complete call: ending a's move completes b, whose
        // callback starts a new tween on a while a's tweens are still being worked through.
        a.TweenLocalX(3f, 5f).OnComplete(() => Tweens.Complete(b, withCallbacks: true));
        a.TweenLocalScale(new Vector3(2f), 5f);

        // The count is 2, for the two tweens a had at the call; neither b's tween nor the one
        // started by the callback is included.
        Assert.Equal(2, Tweens.Complete(a, withCallbacks: true));

        Assert.Equal(2f, b.LocalPosition.X);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.True(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening(c));
        // What remains is c's untouched tween and the new one on a, which must not be completed by
        // the call that led to its creation.
        Assert.Equal(2, Tweens.ActiveCount);
        Frames(2);
        Assert.Equal(9f, a.LocalPosition.X);
    }

    [Fact]
    public void Killing_stops_where_it_is()
    {
        int done = 0;
        box.TweenLocalX(8f, 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Frames(5);
        Assert.Equal(1, Tweens.Kill(box));
        Frames(10);
        // Killed at 0.5 s, the value stays at half of 8, and ten more frames neither move it nor
        // call back.
        Near(4f, box.LocalPosition.X);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_ignore_it()
    {
        var scaled = new SceneObject("Scaled").Transform;
        var unscaled = new SceneObject("Unscaled").Transform;
        int unscaledDone = 0;
        scaled.TweenLocalX(1f, 1f).SetEase(Ease.Linear);
        unscaled.TweenLocalX(1f, 1f).SetEase(Ease.Linear).SetUnscaled().OnComplete(() => unscaledDone++);

        world.Clock.TimeScale = 0f;
        // At time scale 0 these ten frames add no scaled time but a full second of unscaled time,
        // so just one of the two tweens finishes.
        Frames(10);
        Assert.Equal(0f, scaled.LocalPosition.X);
        Assert.Equal(1f, unscaled.LocalPosition.X);
        Assert.Equal(1, unscaledDone);

        world.Clock.TimeScale = 0.5f;
        // Ten frames at half speed give 0.5 s of scaled time, so the value is 0.5; the next ten
        // complete the second.
        Frames(10);
        Near(0.5f, scaled.LocalPosition.X);
        Frames(10);
        Assert.Equal(1f, scaled.LocalPosition.X);
    }

    [Fact]
    public void A_local_y_tween_leaves_the_other_axes_to_others()
    {
        box.LocalPosition = new Vector3(1f, 2f, 3f);
        box.TweenLocalY(0f, 1f).SetEase(Ease.OutSine);
        Frames(3);
        // X and Z are written in the middle of the tween; a tween that wrote the whole vector from
        // its start values would put back 1 and 3.
        box.LocalPosition = box.LocalPosition with { X = 7f, Z = 9f };
        Frames(7);
        Assert.Equal(new Vector3(7f, 0f, 9f), box.LocalPosition);
    }

    [Fact]
    public void A_from_value_is_shown_at_once_and_eases_back()
    {
        box.LocalScale = new Vector3(2f);
        // The current scale of 2 is the end and From supplies the start, 2 × 3 = 6, which must be
        // visible before a frame has run.
        box.TweenLocalScale(box.LocalScale, 0.3f).From(box.LocalScale * 3f);
        Assert.Equal(new Vector3(6f), box.LocalScale);
        Frames(1);
        Assert.True(box.LocalScale.X is > 2f and < 6f);
        Frames(2);
        Assert.Equal(new Vector3(2f), box.LocalScale);
    }

    [Fact]
    public void Rotations_take_the_shorter_way()
    {
        box.Rotation = Space.Euler(0f, 350f, 0f);
        box.TweenRotation(Space.Euler(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        Frames(5);
        // From 350° to 10° the short way is 20° through 360°, so halfway is 0°; the long way would
        // be at 180°. SignedDegrees keeps an angle just under 360° close to 0.
        Near(0f, Space.SignedDegrees(box.EulerAngles.Y));
        Frames(5);
        Near(10f, box.EulerAngles.Y);
    }

    [Fact]
    public void A_delay_waits_before_taking_the_start_value()
    {
        box.TweenLocalX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Frames(3);
        Assert.Equal(0f, box.LocalPosition.X);
        box.LocalPosition = new Vector3(5f, 0f, 0f);
        // Ten frames in total are 1 s: 0.5 s of delay and 0.5 s of movement. Starting from 5, as
        // set during the delay, half the way to 10 is 7.5; a start value taken at creation would
        // give 5.
        Frames(7);
        Near(7.5f, box.LocalPosition.X);
    }

    [Fact]
    public void A_tween_stops_when_its_object_is_destroyed()
    {
        int done = 0;
        box.TweenLocalX(10f, 1f).OnComplete(() => done++);
        Frames(2);
        box.SceneObject.Destroy();
        // Two more seconds pass the end of the 1 s tween, so a completion that survived the
        // destroyed object would be counted.
        Frames(20);
        Assert.Equal(0, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Every_kind_of_value_reaches_its_end()
    {
        var ui = new SceneObject("Panel");
        var rect = ui.AddComponent<UIRect>();
        var image = ui.AddComponent<Image>();
        var group = ui.AddComponent<CanvasGroup>();
        var source = ui.AddComponent<AudioSource>();
        var text = new SceneObject("Text").AddComponent<Image>();
        float custom = 0f;

        rect.AnchoredPosition = new Vector2(5f, 6f);
        box.Position = new Vector3(1f, 1f, 1f);
        // Just X is tweened, so the Y of 6 set above must still be there at the end.
        rect.TweenAnchoredX(-40f, 0.25f);
        image.TweenColor(new Color(1f, 0f, 0f, 0.5f), 0.5f);
        text.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        text.TweenAlpha(0f, 0.5f);
        group.TweenAlpha(0f, 0.1f);
        source.Volume = 1f;
        source.TweenVolume(0f, 0.1f);
        box.TweenPosition(new Vector3(4f, 5f, 6f), 0.4f);
        box.TweenLocalRotation(Space.Euler(0f, 0f, 80f), 1f);
        // This tween has no target object: it reads its start through the getter and writes
        // through the setter.
        Tweens.To(null, () => custom, v => custom = v, 3f, 0.2f);
        // Eleven frames are 1.1 s, just beyond the longest duration here, which is 1 s.
        Frames(11);

        Assert.Equal(new Vector2(-40f, 6f), rect.AnchoredPosition);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), image.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), text.Color);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0f, source.Volume);
        Assert.Equal(new Vector3(4f, 5f, 6f), box.Position);
        Near(80f, box.LocalEulerAngles.Z);
        Assert.Equal(3f, custom);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(1, 1f)]
    [InlineData(4, 0.5f)]
    [InlineData(10, 1f)]
    public void A_punch_kicks_out_and_returns_to_rest(int vibrato, float elasticity)
    {
        box.LocalScale = new Vector3(2f, 2f, 1f);
        var punch = new Vector3(0.2f, 0.2f, 0.1f);
        var tween = box.PunchLocalScale(punch, 0.3f, vibrato, elasticity);
        float largest = 0f, lowest = 0f;
        for (int i = 0; i < 30; i++)
        {
            // Steps of 0.01 s sample the punch finely enough to see its peak, and 30 of them cover
            // its 0.3 s.
            world.Step(0.01f);
            float offset = box.LocalScale.X - 2f;
            largest = MathF.Max(largest, offset);
            lowest = MathF.Min(lowest, offset);
        }
        Assert.True(tween.IsCompleted);
        Assert.Equal(new Vector3(2f, 2f, 1f), box.LocalScale);
        Assert.True(largest > 0.1f, $"largest offset {largest}");
        // The offset may not exceed the punch itself; the small margin covers rounding in the
        // subtraction of 2.
        Assert.True(largest <= 0.2f + 1e-6f);
        // Without elasticity, or with a single vibration, the value never swings below rest;
        // otherwise it must.
        if (elasticity == 0f || vibrato == 1)
        {
            Assert.Equal(0f, lowest);
        }
        else
        {
            Assert.True(lowest < 0f);
        }
    }

    [Fact]
    public void A_punch_completed_early_is_back_at_rest_so_the_next_one_starts_there()
    {
        box.LocalScale = new Vector3(2f, 2f, 1f);
        box.PunchLocalScale(new Vector3(0.2f, 0.2f, 0.1f), 0.25f, 1, 0f);
        world.Step(0.05f);
        Assert.NotEqual(new Vector3(2f, 2f, 1f), box.LocalScale);

        // Completing a punch restores the rest scale. The second punch starts from the current
        // scale, so a leftover offset would become its new rest and repeated punches would drift.
        Tweens.Complete(box);
        Assert.Equal(new Vector3(2f, 2f, 1f), box.LocalScale);
        box.PunchLocalScale(new Vector3(0.2f, 0.2f, 0.1f), 0.25f, 1, 0f);
        world.RunFrames(30, 0.05f);
        Assert.Equal(new Vector3(2f, 2f, 1f), box.LocalScale);
    }

    [Fact]
    public void Punch_rotation_and_position_settle_at_rest()
    {
        box.LocalPosition = new Vector3(1f, 2f, 3f);
        box.LocalRotation = Space.Euler(0f, 30f, 0f);
        var rest = box.LocalRotation;
        box.PunchLocalPosition(new Vector3(0f, 1f, 0f), 0.5f);
        box.PunchLocalRotation(new Vector3(0f, 0f, 20f), 0.5f);
        Frames(2);
        Assert.NotEqual(rest, box.LocalRotation);
        // Six frames are 0.6 s, past the 0.5 s of both punches.
        Frames(4);
        Assert.Equal(new Vector3(1f, 2f, 3f), box.LocalPosition);
        Assert.Equal(rest, box.LocalRotation);
    }

    [Fact]
    public void Every_curve_runs_from_zero_to_one()
    {
        // Looping over the enum means a newly added curve is tested without editing this method.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
            Assert.Equal(1f, Easing.Evaluate(ease, 7f));
            float mid = Easing.Evaluate(ease, 0.5f);
            // The limits leave room for curves that overshoot 0 or 1 on their way.
            Assert.True(float.IsFinite(mid) && mid > -0.6f && mid < 1.6f, $"{ease} at 0.5 gives {mid}");
        }
        // The sine curve is sin(t × π/2), which at 0.5 is sin(π/4), about 0.7071.
        Near(MathF.Sin(0.25f * MathF.PI), Easing.Evaluate(Ease.OutSine, 0.5f));
        Near(0.5f, Easing.Evaluate(Ease.InOutQuint, 0.5f));
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
    }
}
