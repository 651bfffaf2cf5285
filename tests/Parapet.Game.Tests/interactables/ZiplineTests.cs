/*
 * Checks how a zipline holds the runner and how the visible rope is placed. The first two tests
 * call Stay directly with no world step, so position and velocity show only what that single call
 * did. The ride test steps the world instead, and the runner's own contact with the volume drives
 * the zipline, the pose and the tally. Heights rest on a grip point 3 units above the runner's
 * position. xUnit builds a new instance for each test, so no state passes between them.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Interactables;

public sealed class ZiplineTests : IDisposable
{
    const float Step = InteractableFixture.Frame;

    readonly InteractableFixture f = new(roof: false);

    public void Dispose() => f.Dispose();

    PlayerAnimationController Animation => f.Player.animationController!;

    static Transform Point(string name, Vector3 position)
    {
        var point = new SceneObject(name);
        point.Transform.Position = position;
        return point.Transform;
    }

    /// <summary>
    /// The two points are objects of their own, not children of the volume, so moving or turning
    /// the volume afterwards leaves the rope line where it is.
    /// </summary>
    Zipline Rope(Vector3 start, Vector3 end)
    {
        var zipline = f.Volume("Zipline").AddComponent<Zipline>();
        zipline.startPoint = Point("Start", start);
        zipline.endPoint = Point("End", end);
        return zipline;
    }

    [Fact]
    public void At_the_start_of_the_rope_the_grip_is_on_it_and_the_runner_heads_for_the_end_at_base_speed()
    {
        var zipline = Rope(new Vector3(0f, 10f, 0f), new Vector3(0f, 5f, 50f));
        // The grip is at 7 + 3 = 10, exactly the rope's start, so no correction of the position is
        // expected.
        f.Player.Transform.Position = new Vector3(0f, 7f, 0f);
        var velocity = new Vector3(4f, 4f, 4f);

        zipline.Stay(ref velocity, Animation);

        Assert.Equal(new Vector3(0f, 7f, 0f), f.Player.Transform.Position);
        // The direction (0, -5, 50) has a length of about 50.25. The incoming (4, 4, 4) must leave
        // no trace, because the velocity is replaced and not added to.
        var expected = Vector3.Normalize(new Vector3(0f, -5f, 50f)) * GameSettings.PlayerBaseSpeed;
        Assert.Equal(expected.X, velocity.X, 4);
        Assert.Equal(expected.Y, velocity.Y, 4);
        Assert.Equal(expected.Z, velocity.Z, 4);
    }

    [Fact]
    public void A_grip_a_unit_below_the_rope_is_lifted_half_a_unit_in_a_step_and_the_rope_lets_go_near_its_end()
    {
        var zipline = Rope(new Vector3(0f, 10f, 0f), new Vector3(0f, 10f, 50f));
        // The grip is at 9 under a rope at 10, and half of that gap is closed in one call: 6
        // becomes 6.5. Z stays at 20 because travel along the rope comes from the velocity.
        f.Player.Transform.Position = new Vector3(0f, 6f, 20f);
        var velocity = Vector3.Zero;

        zipline.Stay(ref velocity, Animation);
        Assert.Equal(6.5f, f.Player.Transform.Position.Y, 3);
        Assert.Equal(20f, f.Player.Transform.Position.Z, 3);

        // Within two units of the end: no pull, no steering.
        f.Player.Transform.Position = new Vector3(0.5f, 6f, 48.5f);
        // The velocity and the sideways offset are not zero, so any pull or steering would show.
        velocity = new Vector3(1f, 2f, 3f);
        zipline.Stay(ref velocity, Animation);
        Assert.Equal(new Vector3(1f, 2f, 3f), velocity);
        Assert.Equal(new Vector3(0.5f, 6f, 48.5f), f.Player.Transform.Position);
    }

    [Fact]
    public void A_ride_carries_the_runner_down_the_rope_with_the_zipline_pose_and_flies_it_off_the_end()
    {
        f.StartRun();
        var start = new Vector3(0f, 13f, 0f);
        var end = new Vector3(0f, 8f, 30f);
        var zipline = Rope(start, end);
        // The volume covers the rope and the space below it where the runner hangs.
        var volume = zipline.SceneObject;
        var axis = end - start;
        // The middle of the rope is (0, 10.5, 15), lowered here to y 8.7. With a height of 4 the
        // box spans about 6.7 to 10.7 there, which takes in both the rope and a runner hanging at
        // 7.5.
        volume.Transform.SetPositionAndRotation((start + end) / 2f - new Vector3(0f, 1.8f, 0f), Space.LookRotation(axis, Vector3.UnitY));
        volume.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 4f, axis.Length());
        // The runner starts half a unit to the side with its grip at 12.6, below a rope at about
        // 12.9. The ride has to pull it in first, so the line is checked only from z 5 on.
        f.Player.Transform.Position = new Vector3(0.5f, 9.6f, 0.5f);
        f.Player.velocity = Vector3.Zero;

        bool posed = false, bobbed = false;
        // The frame limit ends a ride that stalls, and the distance check at the end then fails.
        for (int i = 0; i < 600 && f.Player.Transform.Position.Z < 29f; i++)
        {
            f.World.Step(Step);
            posed |= Animation.animator!.GetBool(PlayerAnimationController.ZiplineBool);
            bobbed |= f.Player.headBobbing!.GetBool(RunnerGraphs.HeadBobZipline);
            if (f.Player.Transform.Position.Z is > 5f and < 25f)
            {
                // Hanging from the rope line by the grip point, drifting neither sideways nor off it.
                float ropeY = start.Y + (end.Y - start.Y) * (f.Player.Transform.Position.Z / 30f);
                Assert.InRange(f.Player.Transform.Position.Y + 3f, ropeY - 0.3f, ropeY + 0.3f);
                Assert.InRange(f.Player.Transform.Position.X, -0.1f, 0.1f);
            }
        }
        Assert.True(posed && bobbed);
        // The move is counted once for the whole ride, not once per frame of contact.
        Assert.Equal(1, f.Player.tally[RunMove.Zipline]);
        f.World.RunFrames(40, Step);
        Assert.False(Animation.animator!.GetBool(PlayerAnimationController.ZiplineBool));
        Assert.False(f.Player.headBobbing!.GetBool(RunnerGraphs.HeadBobZipline));
        Assert.True(f.Player.Transform.Position.Z > 31f, $"flew off at z {f.Player.Transform.Position.Z}");
    }

    [Fact]
    public void The_rope_attacher_stretches_the_rope_between_its_points_once_and_does_nothing_without_a_rope()
    {
        var rope = new SceneObject("Rope");
        var attacher = new SceneObject("Attacher").AddComponent<ZiplineRopeAttacher>();
        attacher.startPoint = Point("A", new Vector3(0f, 20f, 0f));
        attacher.endPoint = Point("B", new Vector3(0f, 20f, 36f));
        attacher.rope = rope.Transform;
        var bare = new SceneObject("Bare").AddComponent<ZiplineRopeAttacher>();
        bare.startPoint = attacher.startPoint;
        bare.endPoint = attacher.endPoint;

        // The rope is placed during this step, so the points and the rope must be assigned before
        // it.
        f.World.Step(Step);

        // A length of 36 gives a y scale of 2, one for every 18 units, and the rope's centre lies
        // midway at z 18.
        Assert.Equal(new Vector3(1f, 2f, 1f), rope.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 20f, 18f), rope.Transform.Position);
        var along = rope.Transform.Up;
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(along, Vector3.UnitZ)), 4);
        // Placed once: moving an end later leaves the rope where it is.
        attacher.endPoint.Position = new Vector3(0f, 0f, 90f);
        f.World.Step(Step);
        Assert.Equal(new Vector3(1f, 2f, 1f), rope.Transform.LocalScale);
        Assert.Null(bare.rope);
    }
}
