/*
 * Checks the runner's arm poses on a humanoid rig in two ways. The theory bypasses the animator:
 * it samples a state's clip straight onto the bones and measures how far the upper arms point
 * sideways. The fact goes through the whole chain instead, from controller to animator to graph,
 * by stepping the world, and then compares hand and head heights. Both read bones of the rig that
 * the constructor builds, and xUnit makes a new instance for each case, so poses do not leak
 * between cases.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Animation;

namespace Parapet.Game.Tests.Player;

public sealed class RunnerPoseTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly HumanoidRig rig;

    public RunnerPoseTests() => rig = HumanoidRig.Build(new SceneObject("Skin"), RigPalette.Default);

    public void Dispose() => world.Dispose();

    public static TheoryData<string> States()
    {
        // Hands out names, not state objects, so the cases are listed readably; the test looks the
        // state up again by name.
        var data = new TheoryData<string>();
        foreach (var state in RunnerGraphs.Runner.Layers[0].States)
        {
            data.Add(state.Name);
        }
        return data;
    }

    void Pose(AnimationClip clip, float time)
    {
        foreach (string bone in HumanoidBones.All)
        {
            var t = rig.Bone(bone);
            // Clears the rotation left by the previous sample, which a bone without a rotation
            // curve would otherwise keep.
            t.LocalRotation = Quaternion.Identity;
            if (clip.FindCurve(bone) is { } curve)
            {
                if (curve.HasRotation)
                {
                    t.LocalRotation = curve.SampleRotation(time, clip.Length, clip.Loop);
                }
                if (curve.HasPosition)
                {
                    t.LocalPosition = curve.SamplePosition(time, clip.Length, clip.Loop);
                }
            }
        }
    }

    /// <summary>Sideways share of the upper arm's direction in the figure's own space (1 = straight out to the side).</summary>
    float Sideways(string upper, string lower)
    {
        var root = rig.Root.Transform;
        var from = root.InverseTransformPoint(rig.Bone(upper).Position);
        var to = root.InverseTransformPoint(rig.Bone(lower).Position);
        // Normalizing removes the bone's length and Abs makes left and right comparable: a
        // direction of (-0.6, -0.8, 0) gives 0.6.
        return MathF.Abs(Vector3.Normalize(to - from).X);
    }

    /// <summary>Arms straight out to both sides read as a missing animation, so no clip may hold them there.</summary>
    [Theory]
    [MemberData(nameof(States))]
    public void No_clip_of_the_runner_holds_both_arms_straight_out(string stateName)
    {
        var clip = RunnerGraphs.Runner.Layers[0].FindState(stateName)!.Clip!;
        // Thirteen samples, both ends included.
        for (int i = 0; i <= 12; i++)
        {
            float time = clip.Length * i / 12f;
            Pose(clip, time);
            float left = Sideways(HumanoidBones.LeftUpperArm, HumanoidBones.LeftLowerArm);
            float right = Sideways(HumanoidBones.RightUpperArm, HumanoidBones.RightLowerArm);
            // A share of 0.8 is about 37 degrees from straight sideways. One arm out is allowed;
            // only both at once fail.
            Assert.False(left > 0.8f && right > 0.8f, $"{clip.Name} at {time:0.00} s: arms {left:0.00} and {right:0.00} sideways");
        }
    }

    [Fact]
    public void A_won_run_throws_the_arms_up()
    {
        var model = rig.Root;
        var animator = model.AddComponent<Animator>();
        animator.Graph = RunnerGraphs.Runner;
        var controller = new SceneObject("Player").AddComponent<PlayerAnimationController>();
        controller.animator = animator;
        controller.SetGrounded(true);
        controller.Run();
        world.RunFrames(20, 1f / 60f);

        controller.Celebrate();
        world.RunFrames(30, 1f / 60f);

        Assert.Equal(RunnerClips.Celebrate, animator.CurrentStateName());
        // Heights are compared in the model's own space, so movement of the root cannot affect
        // them.
        var root = model.Transform;
        float handY = root.InverseTransformPoint(rig.Bone(HumanoidBones.LeftHand).Position).Y;
        float headY = root.InverseTransformPoint(rig.Bone(HumanoidBones.HeadTop).Position).Y;
        Assert.True(handY > headY, $"hand at {handY:0.00}, top of the head at {headY:0.00}");
    }
}
