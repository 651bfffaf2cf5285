using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Interactables;

/// <summary>
/// Wall runs through the runner's own trigger contacts: a wall volume is set beside the runner
/// (standing on the fixture's roof), and the runner's facing is turned by hand, as the view would.
/// </summary>
public sealed class WallRunTests : IDisposable
{
    const float Step = InteractableFixture.Frame;

    readonly InteractableFixture f = new();

    public void Dispose() => f.Dispose();

    Transform Runner => f.Player.Transform;

    PlayerAnimationController Animation => f.Player.animationController!;

    /// <summary>An upright wall volume running along +z whose run line is at <paramref name="lineX"/>, with its jump on a child.</summary>
    (WallRun Wall, Jump Jump) BuildWall(float lineX, float offsetFromWall = 1f)
    {
        var volume = new SceneObject(f.World, "Wall Run");
        volume.Transform.Position = new Vector3(lineX, 1.5f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 4f, 30f);
        box.IsTrigger = true;
        var wall = volume.AddComponent<WallRun>();
        wall.offsetFromWall = offsetFromWall;
        var jumpObject = new SceneObject("Wall Jump", volume.Transform);
        var jump = jumpObject.AddComponent<Jump>();
        jump.direction = new Vector3(1f, 1f, 0f);
        return (wall, jump);
    }

    void Face(float yawDegrees) => Runner.Rotation = Space.Euler(0f, yawDegrees, 0f);

    /// <summary>Past the first second of game time, so the wall's cool-down from time 0 is over.</summary>
    void PastStartCooldown() => f.World.RunFrames(70, Step);

    [Theory]
    [InlineData(-1f, true, 350f)]
    [InlineData(1f, false, 10f)]
    public void Entering_sets_the_side_slides_the_body_out_and_rolls_towards_the_wall(float lineX, bool isRight, float roll)
    {
        var (wall, _) = BuildWall(lineX, offsetFromWall: 1.5f);
        f.World.Step(Step);

        Assert.True(f.Player.IsWallRunning());
        Assert.Equal(isRight, Animation.animator!.GetBool(PlayerAnimationController.WallRunRight));
        Assert.Equal(!isRight, Animation.animator.GetBool(PlayerAnimationController.WallRunLeft));

        f.World.RunFrames(15, Step); // past the 0.2 s roll
        Assert.Equal(roll, Runner.EulerAngles.Z, 1);
        f.World.RunFrames(40, Step); // past the 0.8 s slide-out
        Assert.Equal(isRight ? 1.5f : -1.5f, Animation.animator.Transform.LocalPosition.X, 3);

        // Leaving restores flags, body and roll.
        wall.SceneObject.Transform.Position = new Vector3(0f, -500f, 0f);
        f.World.RunFrames(60, Step);
        Assert.False(f.Player.IsWallRunning());
        Assert.False(Animation.animator.GetBool(PlayerAnimationController.WallRunRight));
        Assert.False(Animation.animator.GetBool(PlayerAnimationController.WallRunLeft));
        Assert.Equal(0f, Animation.animator.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, Space.SignedDegrees(Runner.EulerAngles.Z), 1);
    }

    [Fact]
    public void Each_step_on_the_wall_pulls_the_runner_onto_the_run_line()
    {
        // Half a unit off the line at a step of 1/60 s: 0.5 x (1/60) x 250 towards it.
        BuildWall(lineX: -0.5f);
        f.World.Step(Step);
        f.World.Step(Step);

        float offLine = -0.5f - Runner.Position.X;
        Assert.Equal(offLine * Step * 250f, f.Player.velocity.X, 3);
        Assert.InRange(f.Player.velocity.X, -2.09f, -2.0f);
    }

    [Fact]
    public void The_wall_keeps_the_forward_speed_and_drops_the_vertical_speed()
    {
        var (wall, _) = BuildWall(lineX: -0.5f);
        f.World.Step(Step);
        var velocity = new Vector3(3f, -5f, 12f);

        wall.Stay(ref velocity, Animation);

        float pull = (-0.5f - Runner.Position.X) * Step * 250f;
        Assert.Equal(pull, velocity.X, 4);
        Assert.Equal(0f, velocity.Y, 5);
        Assert.Equal(12f, velocity.Z, 4);
    }

    [Fact]
    public void Steering_20_degrees_away_launches_the_walls_jump_once_then_the_wall_lets_go_until_reentered()
    {
        PastStartCooldown();
        var (wall, _) = BuildWall(lineX: -1f); // the runner is on the wall's right side
        f.World.Step(Step);
        float before = f.Player.velocity.Y;

        Face(20f);
        f.World.Step(Step);

        Assert.True(wall.disabled);
        Assert.Equal(f.World.Clock.GameTime, wall.lastDetachTime, 3);
        Assert.InRange(f.Player.velocity.Y - before, 6.5f, 7.5f); // 10 x (1, 1, 0) normalised
        Assert.True(SoundsManager.Instance!.jump!.IsPlaying);

        // Disabled: facing back along the wall, it no longer holds the runner.
        Face(0f);
        float detachedAt = wall.lastDetachTime;
        var velocity = new Vector3(3f, -5f, 12f);
        wall.Stay(ref velocity, Animation);
        Assert.Equal(new Vector3(3f, -5f, 12f), velocity);
        Assert.Equal(detachedAt, wall.lastDetachTime);
    }

    [Fact]
    public void Within_a_second_of_a_detach_steering_away_again_launches_nothing_and_does_not_hold()
    {
        PastStartCooldown();
        var (wall, _) = BuildWall(lineX: -1f);
        f.World.Step(Step);
        Face(20f);
        f.World.Step(Step);
        float detachedAt = wall.lastDetachTime;

        // Re-entering clears the disabled flag; half a second later steering away launches nothing.
        var velocity = Vector3.Zero;
        wall.Enter(ref velocity, Animation);
        Assert.False(wall.disabled);
        f.World.RunFrames(30, Step);
        velocity = new Vector3(3f, -5f, 12f);
        wall.Stay(ref velocity, Animation);
        Assert.Equal(new Vector3(3f, -5f, 12f), velocity);
        Assert.Equal(detachedAt, wall.lastDetachTime);
        Assert.False(wall.disabled);

        // Past the second, the runner's own contact with the wall launches it again.
        f.World.RunFrames(35, Step);
        Assert.True(wall.disabled);
        Assert.InRange(wall.lastDetachTime, detachedAt + 1f, detachedAt + 1.1f);
    }

    [Fact]
    public void A_facing_exactly_at_the_threshold_keeps_the_runner_on_the_wall()
    {
        PastStartCooldown();
        var (wall, _) = BuildWall(lineX: -1f);
        f.World.Step(Step);
        FaceWithRightComponent(WallRun.detachDotValue);

        var velocity = new Vector3(0f, 0f, 8f);
        wall.Stay(ref velocity, Animation);

        Assert.False(wall.disabled);
        Assert.Equal(8f, velocity.Z, 4);
        Assert.Equal((-1f - Runner.Position.X) * Step * 250f, velocity.X, 4);

        // On the other side the threshold is mirrored: facing right there is steering into the wall.
        var (left, _) = BuildWall(lineX: 1f);
        velocity = new Vector3(0f, 0f, 8f);
        left.Stay(ref velocity, Animation);
        Assert.False(left.disabled);
    }

    /// <summary>Turns the runner until its flattened facing has exactly <paramref name="x"/> as its x component.</summary>
    void FaceWithRightComponent(float x)
    {
        float up = MathF.Asin(x) * Space.RadToDeg, down = up;
        for (int i = 0; i < 4000; i++)
        {
            // The neighbouring floats of the estimate, alternately above and below it.
            float yaw = (i & 1) == 0 ? up = MathF.BitIncrement(up) : down = MathF.BitDecrement(down);
            Face(yaw);
            var facing = Runner.Forward;
            facing.Y = 0f;
            facing /= facing.Length();
            if (Vector3.Dot(Vector3.UnitX, facing) == x)
            {
                return;
            }
        }
        Assert.Fail("no yaw gives exactly the threshold");
    }
}
