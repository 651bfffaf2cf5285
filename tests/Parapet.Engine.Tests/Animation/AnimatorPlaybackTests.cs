/*
 * Checks how an animator turns elapsed time into bone poses: playback speed, freezing,
 * cross-fades, layer weights, mirroring, clip events and curve sampling. Most tests build a small
 * graph, attach it with Model from the base class, step the world by known amounts and read the
 * arm's angle back with ArmPitch. The clips turn the arm at a constant rate or hold it still, so
 * the expected angles follow from simple arithmetic on the frames run.
 */
using System.Numerics;
using Parapet.Engine.Animation;

namespace Parapet.Engine.Tests.Animation;

public sealed class AnimatorPlaybackTests : AnimatorTestKit
{
    /// <summary>
    /// The layer's only state takes its name from the clip, and it plays from the first step
    /// without any transition.
    /// </summary>
    static AnimatorGraph OneClip(AnimationClip clip)
    {
        var graph = new AnimatorGraph("g");
        graph.AddLayer("Base").AddState(clip.Name, clip);
        return graph;
    }

    [Fact]
    public void Speed_a_tenth_plays_ten_times_slower()
    {
        var graph = OneClip(Swing("Swing", 1f, 90f));
        var (full, fullModel) = Model(graph, "full");
        var (slow, slowModel) = Model(graph, "slow");
        var (reference, referenceModel) = Model(graph, "reference");
        slow.Speed = 0.1f;

        world.RunFrames(3);
        // Disabling the reference after three frames keeps its pose at 90 × 3/60 = 4.5 degrees.
        // The slow model gets there after thirty frames, having played 30 × 0.1 / 60 = 0.05 s.
        reference.Enabled = false;
        world.RunFrames(27);
        // Thirty frames at a tenth of the speed pose the model as three frames at full speed.
        Assert.Equal(ArmPitch(referenceModel), ArmPitch(slowModel), 3);
        Assert.Equal(full.NormalizedTime() / 10f, slow.NormalizedTime(), 4);

        // This makes 300 frames in all. The slow model has played 0.5 s and stands at 45 degrees,
        // while the full-speed one passed the end of its one-second clip long ago and holds the
        // last key.
        world.RunFrames(270);
        Assert.Equal(45f, ArmPitch(slowModel), 1);
        Assert.Equal(90f, ArmPitch(fullModel), 3);
    }

    [Fact]
    public void A_disabled_animator_freezes_its_pose_and_time()
    {
        var (animator, model) = Model(OneClip(Swing("Swing", 1f, 90f)));
        world.RunFrames(20);
        animator.Enabled = false;
        float pitch = ArmPitch(model);
        float time = animator.NormalizedTime();

        world.RunFrames(20);
        // The comparison has no tolerance because a disabled animator must leave the pose exactly
        // as it was.
        Assert.Equal(pitch, ArmPitch(model));
        Assert.Equal(time, animator.NormalizedTime());

        animator.Enabled = true;
        // Twenty frames before the pause and ten after it make 0.5 s, hence 45 degrees. Catching
        // up the paused frames would give 75.
        world.RunFrames(10);
        Assert.Equal(45f, ArmPitch(model), 2);
    }

    [Fact]
    public void A_transition_cross_fades_over_its_blend_duration()
    {
        var graph = new AnimatorGraph("g").AddTrigger("Go");
        var layer = graph.AddLayer("Base");
        var rest = layer.AddState("Rest", Hold("Rest", 0f));
        rest.AddTransition(layer.AddState("Raised", Hold("Raised", 80f))).When("Go").Blend(0.2f);
        var (animator, model) = Model(graph);
        world.Step(0.05f);
        animator.SetTrigger("Go");

        // The step that takes the trigger also counts towards the blend: 0.05 of 0.2 s is a
        // quarter of the way, about 20 degrees. The next step reaches half, 40 degrees, and the
        // fourth completes it.
        world.Step(0.05f);
        Assert.True(animator.IsInTransition());
        // The clip being faded in is reported as the current one from the start of the blend.
        Assert.Equal("Raised", animator.CurrentClipName());
        Assert.InRange(ArmPitch(model), 18f, 21f);
        world.Step(0.05f);
        Assert.Equal(40f, ArmPitch(model), 2);
        world.Step(0.05f);
        world.Step(0.05f);
        Assert.False(animator.IsInTransition());
        Assert.Equal(80f, ArmPitch(model), 3);
    }

    [Fact]
    public void A_later_layer_overrides_the_bones_it_moves_by_its_weight()
    {
        var graph = new AnimatorGraph("g");
        graph.AddLayer("Base").AddState("Base", Hold("Base", 0f).Rotate(HumanoidBones.LeftUpperLeg, 0f, new Vector3(20f, 0f, 0f)));
        // At weight 0.5 the arm ends halfway between the base layer's 0 and this layer's 60
        // degrees. This clip has no curve for the leg, so the leg keeps the base layer's 20.
        graph.AddLayer("Arms", 0.5f).AddState("Wave", Hold("Wave", 60f));
        var (animator, model) = Model(graph);

        world.Step(Frame);
        Assert.Equal(30f, ArmPitch(model), 2);
        Assert.Equal(20f, PitchOf(Bone(model, HumanoidBones.LeftUpperLeg).LocalRotation), 2);

        // Layers are numbered from 0 in the order they were added, so 1 is "Arms".
        animator.SetLayerWeight(1, 1f);
        world.Step(Frame);
        Assert.Equal(60f, ArmPitch(model), 2);
    }

    [Fact]
    public void A_mirrored_state_moves_the_twin_bone_with_the_turn_reflected()
    {
        var graph = new AnimatorGraph("g").AddBool("Mirror Land").AddTrigger("Roll");
        var layer = graph.AddLayer("Base");
        // The clip names only the left arm. Mirrored, it must drive the right arm instead, with
        // the turn about Y negated: (30, 20, 0) becomes (30, -20, 0).
        var clip = new AnimationClip("Roll", 1f).Rotate(Arm, 0f, new Vector3(30f, 20f, 0f));
        var idle = layer.AddState("Idle", null);
        idle.AddTransition(layer.AddState("Roll", clip).MirroredBy("Mirror Land")).When("Roll");
        var (animator, model) = Model(graph);
        var left = Bone(model, HumanoidBones.LeftUpperArm);
        var right = Bone(model, HumanoidBones.RightUpperArm);

        animator.SetBool("Mirror Land", true);
        animator.SetTrigger("Roll");
        world.Step(Frame);

        Assert.Equal(Quaternion.Identity, left.LocalRotation);
        var expected = Space.Euler(30f, -20f, 0f);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, right.LocalRotation)) > 0.99999f);
        // The arm keeps its own rest position: only rotations were animated.
        Assert.Equal(new Vector3(0.3f, 0.5f, 0f), right.LocalPosition);
    }

    sealed class Steps : Component
    {
        public int Count { get; private set; }

        /// <summary>
        /// This method is private and the one in OtherSteps is public, so the event tests cover
        /// both kinds of receiver.
        /// </summary>
        void Footstep() => Count++;
    }

    sealed class OtherSteps : Component
    {
        public int Count { get; private set; }

        public void Footstep() => Count++;
    }

    /// <summary>
    /// Events lie at 0.1 and 0.35 s of a 0.5 s loop. Both 1.5 s cases cover three loops and give 6,
    /// 1.2 s passes 0.1, 0.35, 0.6, 0.85 and 1.1 and gives 5, and 0.12 s gives 1. The long frames
    /// show that a step crossing the loop's end loses no event.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 90, 6)]
    [InlineData(0.3f, 5, 6)]
    [InlineData(0.3f, 4, 5)]
    [InlineData(0.12f, 1, 1)]
    public void Clip_events_fire_once_per_loop(float frame, int frames, int steps)
    {
        var run = Swing("Run", 0.5f, 30f, loop: true).AddEvent(0.1f, "Footstep").AddEvent(0.35f, "Footstep");
        var (_, model) = Model(OneClip(run));
        var receiver = model.AddComponent<Steps>();

        world.RunFrames(frames, frame);
        Assert.Equal(steps, receiver.Count);
    }

    [Fact]
    public void Clip_events_reach_every_enabled_component_with_the_method_and_warn_once_without_one()
    {
        using var log = new LogCapture();
        var clip = Swing("Run", 0.5f, 30f, loop: true).AddEvent(0f, "Footstep").AddEvent(0.2f, "Wave");
        var (_, model) = Model(OneClip(clip));
        var a = model.AddComponent<Steps>();
        var b = model.AddComponent<OtherSteps>();

        // An event at the very start of a clip fires as the state starts.
        world.Step(Frame);
        Assert.Equal((1, 1), (a.Count, b.Count));

        b.Enabled = false;
        // After 41 frames, about 0.68 s, the loop has restarted once at 0.5 s. Only the enabled
        // receiver counts that second "Footstep".
        world.RunFrames(40);
        Assert.Equal((2, 1), (a.Count, b.Count));
        Assert.Equal(["Model (Animator): no component has a method \"Wave\" for the clip event."], log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The keys are 0 degrees at 0 s and 90 at 0.5 s in a one-second clip. When looping, 0.75 s
    /// lies halfway from the last key back to the first, which gives 45. Without a loop, times
    /// outside the keys hold the nearest one.
    /// </summary>
    public static TheoryData<bool, float, float> Samples => new()
    {
        { true, 0.25f, 45f },
        { true, 0.75f, 45f },
        { true, 1.25f, 45f },
        { false, 0.75f, 90f },
        { false, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Curves_interpolate_and_a_loop_wraps_from_its_last_key_to_its_first(bool loop, float time, float pitch)
    {
        var clip = new AnimationClip("c", 1f, loop).Rotate(Arm, 0f, Vector3.Zero).Rotate(Arm, 0.5f, new Vector3(90f, 0f, 0f));
        var curve = clip.FindCurve(Arm)!;
        // The looped time is wrapped here before sampling, so 1.25 s is sampled as 0.25 s.
        float t = loop ? time % 1f : time;
        Assert.Equal(pitch, PitchOf(curve.SampleRotation(t, clip.Length, clip.Loop)), 1);
    }
}
