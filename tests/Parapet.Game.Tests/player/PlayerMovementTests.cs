/*
 * Checks how the runner's velocity is built, limited and turned into motion. Many tests set the
 * fields of PlayerController and call one step method directly, so the result is that step's
 * alone; others run whole frames to cover timing, walls and gaps. Velocity, extraSpeed, isGrounded
 * and the global game state are the shared inputs, and pausing changes movement as well as
 * gravity. Tests of extra speed keep the runner in the air, because a contact can wipe it.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Player;

public class PlayerMovementTests
{
    /// <summary>
    /// The pull-back is partial on each call: 6 - 0.2 × (6 - 5) = 5.8. With an extra speed of 2 the
    /// limit is 7, so 6 is left alone.
    /// </summary>
    [Theory]
    [InlineData(0f, 5.8f)] // k = (1/60) × (2 × 6 / 5) × 5 = 0.2: a fifth of the way back to 5
    [InlineData(2f, 6f)] // 6 is within the allowance of 5 + 2
    public void Speed_cap_pulls_a_too_fast_runner_back_towards_the_base_speed(float extraSpeed, float expectedZ)
    {
        using var f = new RunnerFixture();
        f.Player.velocity = new Vector3(0f, 0f, 6f);
        f.Player.extraSpeed = extraSpeed;

        f.Player.ApplyMovementClamping();

        Assert.Equal(expectedZ, f.Player.velocity.Z, 4);
        Assert.Equal(0f, f.Player.velocity.X);
    }

    [Fact]
    public void Extra_speed_is_capped_held_for_three_seconds_then_drains_at_the_fade_rate()
    {
        // In the air with nothing to touch, so no contact wipes the extra speed.
        using var f = new RunnerFixture(start: new Vector3(0f, 100f, 0f), roof: false);
        f.Player.AddSpeed(20f);

        // The 20 asked for is read after one frame, by which time the cap of 15 has been applied.
        f.Run();
        Assert.Equal(15f, f.Player.extraSpeed);

        f.RunUntil(2.95f);
        Assert.Equal(15f, f.Player.extraSpeed);

        // The hold ends at 3 s, and 3.75 s of draining at 2 per second takes 7.5 from the 15.
        f.RunUntil(6.75f); // half of the 7.5 s drain at 2 per second
        Assert.Equal(7.5f, f.Player.extraSpeed, 0.05f);

        // The drain should end at 3 + 7.5 = 10.5 s, so this reading and the next sit just before
        // and just after it.
        f.RunUntil(10.45f);
        Assert.True(f.Player.extraSpeed > 0f);

        f.RunUntil(10.55f);
        Assert.Equal(0f, f.Player.extraSpeed);
    }

    [Fact]
    public void A_new_push_restarts_the_hold()
    {
        using var f = new RunnerFixture(start: new Vector3(0f, 100f, 0f), roof: false);
        f.Player.AddSpeed(5f);
        f.RunSeconds(2.5f);
        f.Player.AddSpeed(5f);

        // Ends 5 s after the first push but 2.5 s after the second. Had the hold not restarted,
        // two seconds of draining would have taken 4 from the 10.
        f.RunSeconds(2.5f);

        Assert.Equal(10f, f.Player.extraSpeed);
        Assert.Equal(2.5f, f.Player.lastExtraSpeedPushTime, 0.02f);
    }

    [Fact]
    public void While_paused_a_step_moves_a_tenth_of_the_velocity_without_thrust_or_steering()
    {
        using var f = new RunnerFixture(start: new Vector3(0f, 100f, 0f), roof: false);
        f.Run();
        // Set after the frame has run, so gravity from that frame cannot show in the exact
        // comparison below.
        f.Player.velocity = new Vector3(0f, 0f, 4f);
        f.Input.Value = new Vector3(0.5f, 0f, 0f);
        var before = f.Body.Position;

        f.Player.ApplyMovement();
        f.Player.ManageInput();

        Assert.Equal(new Vector3(0f, 0f, 4f), f.Player.velocity);
        Assert.Equal(4f * RunnerFixture.Frame * 0.1f, f.Body.Position.Z - before.Z, 5);
        Assert.Equal(Vector3.Zero, f.Player.inputVector);
        // Update was not called in the earlier frame either, so a drag made while paused is not
        // even read.
        Assert.Equal(0, f.Input.Updates);
    }

    /// <summary>
    /// StartRun runs no frame of its own, so the two direct calls are the only steps with thrust:
    /// each adds 5 × 1/60, about 0.083.
    /// </summary>
    [Fact]
    public void Running_straight_ahead_each_step_adds_acceleration_times_the_step()
    {
        using var f = new RunnerFixture(start: new Vector3(0f, 10f, 0f), roof: false);
        f.Run();
        f.StartRun();

        f.Player.ApplyMovement();
        Assert.Equal(5f / 60f, f.Player.velocity.Z, 4);
        f.Player.ApplyMovement();
        Assert.Equal(10f / 60f, f.Player.velocity.Z, 4);
    }

    /// <summary>
    /// A vertical speed from 0 to 1 inclusive is replaced by -1, which keeps the runner on the
    /// roof. The limit for a real rise lies above 1, and a jump must stay above it or it is
    /// cancelled here.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(1f, -1f)]
    [InlineData(3f, 3f)] // a jump's rise stays
    [InlineData(-20f, -20f)] // a landing's fall is left to the direction correction
    public void A_grounded_runner_is_pressed_down_only_when_it_barely_rises(float vy, float expected)
    {
        using var f = new RunnerFixture();
        f.Player.isGrounded = true;
        f.Player.velocity = new Vector3(0f, vy, 5f);

        f.Player.ManageGravity();

        Assert.Equal(expected, f.Player.velocity.Y);
    }

    /// <summary>
    /// Gravity is -10 × (1 + 2 × extraSpeed / 15): 0 gives -10, 7.5 gives -20 and 15 gives -30.
    /// Pausing divides that by ten. A single call applies one frame's worth, so -30 becomes -0.5.
    /// </summary>
    [Theory]
    [InlineData(true, 15f, -30f)]
    [InlineData(true, 0f, -10f)]
    [InlineData(true, 7.5f, -20f)]
    [InlineData(false, 15f, -3f)]
    public void Airborne_gravity_grows_with_extra_speed_and_is_a_tenth_while_paused(bool running, float extraSpeed, float perSecond)
    {
        using var f = new RunnerFixture(start: new Vector3(0f, 100f, 0f), roof: false);
        f.Run();
        GameManager.gameState = running ? GameState.Running : GameState.Paused;
        // Set by hand because ManageGravity takes a different path when grounded, as the test
        // above shows.
        f.Player.isGrounded = false;
        f.Player.extraSpeed = extraSpeed;
        f.Player.velocity = Vector3.Zero;

        f.Player.ManageGravity();

        Assert.Equal(perSecond * RunnerFixture.Frame, f.Player.velocity.Y, 5);
    }

    [Theory]
    [InlineData(0f, true)] // standing: the sphere at the feet overlaps the roof
    [InlineData(0.2f, true)] // the ray from 0.1 above the feet hits at exactly 0.3
    [InlineData(0.21f, false)] // 0.31, and the sphere no longer reaches
    [InlineData(3f, false)]
    public void Ground_test_takes_the_sphere_at_the_feet_or_a_short_ray(float heightAboveRoof, bool grounded)
    {
        using var f = new RunnerFixture(start: new Vector3(0f, heightAboveRoof, 0f));

        Assert.Equal(grounded, f.Player.TestGround());
    }

    [Fact]
    public void Ground_test_ignores_the_runners_own_colliders()
    {
        using var f = new RunnerFixture(start: new Vector3(0f, 5f, 0f), roof: false);
        // A unit cube centred 0.2 below the feet covers both the foot sphere and the ray, so only
        // the Player layer keeps it from counting as ground.
        var own = new SceneObject("Own Part", f.Body);
        own.Layer = Layers.Player;
        own.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        own.AddComponent<BoxCollider>().Size = Vector3.One;

        Assert.False(f.Player.TestGround());
    }

    /// <summary>
    /// The first case turns (0, 10) towards (7.071, 7.071): a quarter of the way is x = 1.7678 and
    /// z = 10 - 0.25 × 2.929 = 9.2678.
    /// </summary>
    [Theory]
    [InlineData(45f, 1.7678f, 9.2678f)] // a quarter of the way towards the real motion
    [InlineData(0.5f, 0f, 10f)] // a small turn to the positive side reads below 1 degree
    [InlineData(-0.5f, -0.0218f, 9.9999f)] // a small turn to the negative side reads as 359.5 degrees
    public void Direction_correction_turns_the_velocity_towards_where_the_body_went(float degrees, float x, float z)
    {
        using var f = new RunnerFixture();
        f.Player.velocity = new Vector3(0f, 0f, 10f);
        float r = degrees * Space.DegToRad;

        // The displacement is only 0.1 long while the result stays near 10, so just its direction
        // is used and the speed comes from the velocity.
        f.Player.CorrectDirection(new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 0.1f);

        Assert.Equal(x, f.Player.velocity.X, 3);
        Assert.Equal(z, f.Player.velocity.Z, 3);
    }

    [Fact]
    public void Running_into_a_wall_at_an_angle_turns_the_velocity_along_it()
    {
        using var f = new RunnerFixture(start: new Vector3(0f, 0f, 0f));
        // The wall's near face is at x = 1 and it runs from z = 0 to 20, so the runner cannot get
        // round its end within the second.
        RunnerFixture.AddBox("Wall", new Vector3(1.5f, 2f, 10f), new Vector3(1f, 4f, 20f));
        f.Run();
        f.StartRun();
        f.Player.velocity = new Vector3(4f, 0f, 4f);

        f.RunSeconds(1f);

        Assert.True(f.Body.Position.X < 1.0f, $"went through the wall: {f.Body.Position}");
        Assert.True(f.Player.velocity.X < 0.5f, $"velocity still into the wall: {f.Player.velocity}");
        Assert.True(f.Player.velocity.Z > 4f);
    }
}

/// <summary>
/// Runs whole stretches frame by frame, so thrust, gravity, contacts and input act together.
/// </summary>
public class PlayerRunTests
{
    [Fact]
    public void Running_off_an_edge_carries_the_runner_over_a_gap_onto_a_lower_roof()
    {
        // The fixture's roof is left out because its unbroken surface would fill the gap.
        using var f = new RunnerFixture(roof: false);
        RunnerFixture.AddBox("Near Roof", new Vector3(0f, -0.5f, 5f), new Vector3(8f, 1f, 20f)); // ends at z = 15
        RunnerFixture.AddBox("Far Roof", new Vector3(0f, -2f, 27f), new Vector3(8f, 1f, 20f)); // from z = 17, 1.5 lower
        f.Run();
        f.StartRun();

        // A drop of 1.5 takes about half a second, enough to cross the 2 unit gap at a speed of 5.
        // Six seconds ends well short of the far roof's end at z = 37.
        f.RunSeconds(6f);

        Assert.True(f.Body.Position.Z > 20f, $"did not get across: {f.Body.Position}");
        Assert.Equal(-1.5f, f.Body.Position.Y, 1);
        Assert.True(f.Player.isGrounded);
        Assert.InRange(f.Player.velocity.Z, 4.5f, 5.5f); // held near the base speed
    }

    [Fact]
    public void A_drag_through_the_slide_input_steers_the_running_runner()
    {
        // The world is set up by hand because the fixture always supplies TestInput, and here the
        // real SlideInput must read the pointer.
        using var world = new World { RethrowHookExceptions = true };
        GameManager.gameState = GameState.Paused;
        new SceneObject("Settings").AddComponent<GameSettings>();
        world.Clock.FixedDeltaTime = 1f / 60f;
        RunnerFixture.AddBox("Roof", new Vector3(0f, -0.5f, 50f), new Vector3(40f, 1f, 200f));
        Parapet.Engine.Rendering.Screen.SetSize(world, 540, 960, hasWindow: false);
        var pointer = ScriptedInput.Attach(world);
        var player = PlayerFactory.Build(world, Vector3.Zero, Quaternion.Identity, new SlideInput());
        world.RunFrames(1);
        GameEvents.CallStart();
        GameManager.gameState = GameState.Running;

        pointer.PressPointer(new Vector2(270f, 300f));
        for (int i = 1; i <= 30; i++)
        {
            // Stepping before the move lets the press register at its starting point; the last
            // move is read by the frames after the loop. Thirty moves of 0.1 degree make about 3
            // degrees.
            world.Step(1f / 60f);
            pointer.MovePointer(new Vector2(270f + i * 19.2f, 300f)); // 0.02 screen heights a frame: 0.1 degree
        }
        world.RunFrames(120);

        float yaw = Space.SignedDegrees(Space.ToEuler(Space.LookRotation(player.cameraForward, Space.Up)).Y);
        Assert.InRange(yaw, 2.8f, 3.1f);
        Assert.True(player.Transform.Position.X > 0.05f, "thrust follows the view to the right");

        // Destroying the runner and stepping once stops it hearing the process-wide notifications
        // in later tests; the game state is static too and is put back below.
        player.SceneObject.Destroy();
        world.Step(0f);
        GameManager.gameState = GameState.Paused;
    }
}
