/*
 * Runs the shared runner fixture and checks two followers against it frame by frame: one that
 * keeps a fixed distance ahead of the body, and one that finds the runner's head by itself.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Game.Tests.Player;

namespace Parapet.Game.Tests.Presentation;

public sealed class RunnerFollowerTests
{
    [Fact]
    public void Follower_with_the_default_offset_stays_ten_units_ahead_of_the_running_runner()
    {
        using var f = new RunnerFixture();
        var ahead = new SceneObject("Ahead").AddComponent<FollowPlayerWithOffset>();
        f.StartRun();
        for (int frame = 0; frame < 90; frame++)
        {
            f.Run();
            // Compared exactly in each frame, so the follower has to move after the body; reading
            // it earlier would leave it a frame behind.
            Assert.Equal(f.Body.Position + new Vector3(0f, 0f, 10f), ahead.Transform.Position);
        }
        // Without this, a runner that never moved would pass the loop above.
        Assert.True(f.Body.Position.Z > 1f, "the runner should have moved on");
    }

    [Fact]
    public void Follower_without_a_target_attaches_to_the_runners_head_keeping_its_offset()
    {
        using var f = new RunnerFixture();
        var follower = new SceneObject("Hat");
        follower.Transform.Position = new Vector3(0f, 5f, 0f);
        var follow = follower.AddComponent<SmoothPositionFollow>();
        follow.followDuration = 0.001f;
        // In this first frame, before the run starts, the follower picks its target and records
        // its offset.
        f.Run();

        var head = f.Animator.SceneObject.GetComponent<SkinAttributes>()!.headTop!;
        Assert.Same(head, follow.target);
        // Worked out from the starting position while the runner still stands, to match what the
        // follower recorded.
        var offset = new Vector3(0f, 5f, 0f) - head.Position;
        f.StartRun();
        for (int frame = 0; frame < 60; frame++)
        {
            f.Run();
            // The rig is posed after the frame updates, so the follower trails the head by at most a frame's move.
            Assert.True(Vector3.Distance(head.Position + offset, follower.Transform.Position) < 0.4f, $"frame {frame}");
        }
        Assert.True(follower.Transform.Position.Z > 2f, "the follower should have come along");
    }
}
