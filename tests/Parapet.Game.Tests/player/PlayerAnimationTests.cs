/*
 * Checks the animation controller on two levels. The earlier tests call it without stepping the
 * world, so triggers stay set and can be read back from the animator. The later ones run frames
 * and look at which clip the runner graph plays, which means waiting out blends between changes.
 * The constructor builds one model, animator and controller for each test and marks the runner as
 * grounded, as no player is there to do it.
 */
using Parapet.Engine;
using Parapet.Engine.Animation;
using P = PlayerAnimationController;

namespace Parapet.Game.Tests.Player;

public sealed class PlayerAnimationTests : IDisposable
{
    /// <summary>
    /// Exceptions thrown in component hooks are rethrown, so they fail the test that caused them.
    /// </summary>
    readonly World world = new() { RethrowHookExceptions = true };
    readonly P controller;
    readonly Animator animator;

    public PlayerAnimationTests()
    {
        var model = new SceneObject("Skin");
        HumanoidRig.Build(model, RigPalette.Default);
        animator = model.AddComponent<Animator>();
        animator.Graph = RunnerGraphs.Runner;
        controller = new SceneObject("Player").AddComponent<P>();
        controller.animator = animator;
        controller.SetGrounded(true); // the runner sets it every frame
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Random_jump_picks_each_flip_about_a_third_of_the_time_and_clears_a_pending_landing()
    {
        // A fixed seed makes the counts repeatable. Of 3000 jumps about 1000 fall to each flip,
        // and the allowed 100 either way is nearly four standard deviations.
        Rng.Shared.Reseed(7);
        var counts = new int[3];
        for (int i = 0; i < 3000; i++)
        {
            animator.SetTrigger(P.LandTrigger);
            controller.Jump(-1);
            Assert.False(animator.IsTriggerSet(P.LandTrigger));
            Assert.True(animator.IsTriggerSet(P.JumpTrigger));
            // The index is used directly on an array of three, so a flip outside 0 to 2 would
            // throw and fail the test.
            counts[animator.GetInteger(P.FlipIndex)]++;
        }
        Assert.All(counts, c => Assert.InRange(c, 900, 1100));
    }

    [Fact]
    public void A_chosen_flip_is_kept()
    {
        controller.Jump(2);

        Assert.Equal(2, animator.GetInteger(P.FlipIndex));
    }

    [Theory]
    [InlineData(true, true, true, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, false)]
    public void Wall_run_sets_the_side_that_is_running(bool state, bool isRight, bool right, bool left)
    {
        // The opposite side is switched on first, so each row also proves that a stale flag is
        // cleared. For (true, true) the left flag is set here and must be gone after the next
        // call.
        controller.WallRun(true, !isRight); // something set before
        controller.WallRun(state, isRight);

        Assert.Equal(right, animator.GetBool(P.WallRunRight));
        Assert.Equal(left, animator.GetBool(P.WallRunLeft));
    }

    [Fact]
    public void Roll_is_mirrored_in_about_half_of_the_calls()
    {
        // Seeded for the same result on each run: 2000 rolls should give about 1000 mirrored ones.
        Rng.Shared.Reseed(11);
        int mirrored = 0;
        for (int i = 0; i < 2000; i++)
        {
            controller.Roll();
            Assert.True(animator.IsTriggerSet(P.RollTrigger));
            mirrored += animator.GetBool(P.MirrorLand) ? 1 : 0;
        }
        Assert.InRange(mirrored, 900, 1100);
    }

    [Fact]
    public void Plain_setters_reach_their_parameters()
    {
        controller.Slide(true);
        controller.Zipline(true);
        controller.SetGrounded(true);
        controller.Run();
        controller.AnimatePlay();

        Assert.True(animator.GetBool(P.Sliding));
        Assert.True(animator.GetBool(P.ZiplineBool));
        Assert.True(animator.GetBool(P.Grounded));
        Assert.True(animator.IsTriggerSet(P.RunTrigger));
        Assert.True(animator.IsTriggerSet(P.TurnTrigger));

        // Cleared first, so the trigger found below can only come from the landing call.
        animator.ResetTrigger(P.LandTrigger);
        controller.PlayRandomLandingAnimation();
        Assert.True(animator.IsTriggerSet(P.LandTrigger));
    }

    [Fact]
    public void Without_an_animator_the_facade_does_nothing()
    {
        // There is nothing to assert: the test passes as long as none of the calls throws on the
        // missing animator.
        controller.animator = null;

        controller.Jump(-1);
        controller.Roll();
        controller.WallRun(true, true);
    }

    [Fact]
    public void The_graph_starts_idle_runs_on_the_trigger_and_plays_the_run_loop_by_its_name()
    {
        Assert.Equal(RunnerClips.Idle, animator.CurrentClipName());

        controller.Run();
        // One frame is enough for the graph to take the transition, which also uses up the
        // trigger.
        world.RunFrames(1);

        Assert.Equal("Run", animator.CurrentClipName());
        Assert.False(animator.IsTriggerSet(P.RunTrigger));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_flip_index_plays_its_own_jump_then_falls(int flip)
    {
        controller.Run();
        world.RunFrames(20); // past the blend into the run

        controller.Jump(flip);
        world.RunFrames(2);
        Assert.Equal(RunnerClips.JumpFlips[flip], animator.CurrentClipName());

        // These frames outlast the flip, and the graph goes on to the fall although the grounded
        // flag is still set from the constructor.
        world.RunFrames(70);
        Assert.Equal(RunnerClips.Fall, animator.CurrentClipName());
    }

    [Fact]
    public void Held_states_follow_their_flags_and_a_roll_plays_mirrored_when_asked()
    {
        controller.Run();
        world.RunFrames(20);

        controller.Slide(true);
        world.RunFrames(2);
        Assert.Equal(RunnerClips.Slide, animator.CurrentClipName());
        controller.Slide(false);
        world.RunFrames(20);
        Assert.Equal("Run", animator.CurrentClipName());

        // The runner stays off the ground from here on, so once the wall run and zipline flags are
        // cleared the graph ends in the fall and not in the run.
        controller.SetGrounded(false);
        world.RunFrames(20);
        controller.WallRun(true, true);
        world.RunFrames(20);
        Assert.Equal(RunnerClips.WallRunRight, animator.CurrentClipName());
        // Both flags are cleared and given time to take effect before the other side is set, so
        // the left clip is entered afresh.
        controller.WallRun(false, false);
        world.RunFrames(20);
        controller.WallRun(true, false);
        world.RunFrames(20);
        Assert.Equal(RunnerClips.WallRunLeft, animator.CurrentClipName());
        controller.WallRun(false, false);

        controller.Zipline(true);
        world.RunFrames(20);
        Assert.Equal(RunnerClips.Zipline, animator.CurrentClipName());
        controller.Zipline(false);
        world.RunFrames(20);
        Assert.Equal(RunnerClips.Fall, animator.CurrentClipName());

        // The parameters are set directly because Roll would choose the mirroring at random.
        controller.animator!.SetBool(P.MirrorLand, true);
        controller.animator.SetTrigger(P.RollTrigger);
        world.RunFrames(2);
        Assert.Equal(RunnerClips.Roll, animator.CurrentClipName());
        // The clip's name is the same mirrored or not, so the link to the mirror flag is checked
        // on the graph's state itself.
        Assert.Equal(P.MirrorLand, RunnerGraphs.Runner.Layers[0].FindState(RunnerClips.Roll)!.MirrorParameter);
    }

    /// <summary>
    /// The counter must sit on the animator's own object to receive the event. Sixty frames are
    /// about one second, or 1 / 0.6 x 2 = 3.3 steps at full run, which the blend in can reduce.
    /// </summary>
    [Fact]
    public void Run_clips_call_the_footstep_event_on_the_model()
    {
        var events = animator.SceneObject.AddComponent<FootstepCounter>();
        controller.Run();

        world.RunFrames(60);

        Assert.InRange(events.Steps, 2, 4); // two per 0.6 s cycle, minus the blend in
    }

    sealed class FootstepCounter : Component
    {
        public int Steps;

        /// <summary>
        /// Called by the run clips through its name, so renaming it would leave the count at zero.
        /// </summary>
        public void Footstep() => Steps++;
    }
}
