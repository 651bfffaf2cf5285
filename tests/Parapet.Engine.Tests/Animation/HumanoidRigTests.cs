/*
 * Checks the humanoid built from blocks, first its size, bones and colours as built, then its
 * movement when an animator plays a clip on it. Both tests build the rig under a plain root object
 * in the world inherited from AnimatorTestKit. The animator goes on that same root and finds the
 * bones below it by name.
 */
using System.Numerics;
using Parapet.Engine.Animation;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Tests.Animation;

public sealed class HumanoidRigTests : AnimatorTestKit
{
    [Fact]
    public void The_rig_stands_two_metres_tall_on_its_origin_with_every_bone()
    {
        var root = new SceneObject("Skin");
        var rig = HumanoidRig.Build(root, RigPalette.Default);

        foreach (string bone in HumanoidBones.All)
        {
            Assert.Equal(bone, rig.Bone(bone).SceneObject.Name);
        }
        Assert.Equal(HumanoidRig.Height, rig.HeadTop.Position.Y, 3);
        float lowest = float.MaxValue;
        foreach (var block in rig.Blocks)
        {
            // A block's position is its centre, so half its height is taken off to reach the
            // underside. This holds for blocks that stand upright.
            lowest = MathF.Min(lowest, block.Transform.Position.Y - block.Size.Y / 2f);
        }
        Assert.Equal(0f, lowest, 3);
        Assert.True(rig.Bone(HumanoidBones.LeftUpperArm).Position.X < 0f);

        var found = HumanoidRig.Find(root);
        Assert.NotNull(found);
        Assert.Equal(rig.Blocks.Count, found.Blocks.Count);
        // Painting goes through the rig that was found, while the check reads the one that was
        // built, so both must refer to the same scene objects.
        found.Paint(RigPalette.Default with { Shirt = Color.Red });
        foreach (var block in rig.Blocks)
        {
            var renderer = block.GetComponent<MeshRenderer>()!;
            // Every block has to use the very same mesh object, not an equal copy.
            Assert.Same(HumanoidRig.BlockMesh, renderer.Mesh);
            Assert.Equal(block.Part == RigPart.Shirt ? Color.Red : RigPalette.Default.Of(block.Part), renderer.Material!.Color);
        }
    }

    [Fact]
    public void A_clip_on_the_rig_moves_its_bones_and_leaves_the_rest_at_rest()
    {
        var root = new SceneObject("Skin");
        var rig = HumanoidRig.Build(root, RigPalette.Default);
        var run = new AnimationClip("Run", 0.6f)
            .Rotate(HumanoidBones.LeftUpperLeg, 0f, new Vector3(-30f, 0f, 0f))
            .Rotate(HumanoidBones.LeftUpperLeg, 0.3f, new Vector3(30f, 0f, 0f))
            .Rotate(HumanoidBones.LeftUpperLeg, 0.6f, new Vector3(-30f, 0f, 0f))
            .Move(HumanoidBones.Hips, 0f, new Vector3(0f, 1f, 0f))
            .Move(HumanoidBones.Hips, 0.3f, new Vector3(0f, 0.95f, 0f));
        var graph = new AnimatorGraph("Runner");
        graph.AddLayer("Base").AddState("Run", run);
        var animator = root.AddComponent<Animator>();
        animator.Graph = graph;
        // The rest position is read before the first step, while no clip has touched the rig.
        var spineRest = rig.Bone(HumanoidBones.Spine).LocalPosition;

        // Eighteen frames are 0.3 s, exactly the middle key: the leg is at 30 degrees and the hips
        // at 0.95.
        world.RunFrames(18);
        Assert.Equal(30f, PitchOf(rig.Bone(HumanoidBones.LeftUpperLeg).LocalRotation), 1);
        Assert.Equal(0.95f, rig.Hips.LocalPosition.Y, 3);
        Assert.Equal(spineRest, rig.Bone(HumanoidBones.Spine).LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.Bone(HumanoidBones.RightUpperLeg).LocalRotation);
    }
}
