/*
 * Moves CharacterMover capsules through small scenes of boxes and checks where they stop, slide or
 * climb and what they report. A typical test places its boxes, creates a mover, and calls Move
 * with a displacement inside RunSteps, scaling a speed by Time.DeltaTime. Position, Velocity,
 * IsGrounded and CollisionFlags are then read as the last move left them. HitRecorder listens on
 * the mover's scene object to collect the contacts. Resting positions include the SkinWidth gap
 * the mover keeps from surfaces.
 */
using System.Numerics;

namespace Parapet.Engine.Tests.Physics;

public sealed class CharacterMoverTests : PhysicsFixture
{
    /// <summary>
    /// Stores the velocity at the time of the callback as well, because the mover's Velocity has a
    /// different value once the move is over.
    /// </summary>
    sealed class HitRecorder : Component, IMoverHit
    {
        public List<MoverHit> Hits { get; } = [];

        public List<Vector3> VelocityDuringHit { get; } = [];

        public void OnMoverHit(in MoverHit hit)
        {
            Hits.Add(hit);
            VelocityDuringHit.Add(hit.Mover.Velocity);
        }
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(20f)]
    public void Sliding_along_a_wall_at_30_degrees_keeps_the_tangential_speed(float speed)
    {
        // The wall's face is turned 30 degrees from the line of travel (+Z).
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * Space.DegToRad);
        Vector3 normal = Vector3.Transform(Vector3.UnitX, turn);
        Vector3 along = Vector3.Transform(Vector3.UnitZ, turn);
        // Setting the centre back by half the thickness puts the wall's face through (0, 1, 3).
        Box(new Vector3(0, 1, 3) - normal * 0.25f, new Vector3(0.5f, 10, 60), turn, "wall");
        CharacterMover mover = Mover(Vector3.Zero);

        var velocities = new List<Vector3>();
        RunSteps(90, () =>
        {
            mover.Move(new Vector3(0, 0, speed) * Time.DeltaTime);
            velocities.Add(mover.Velocity);
        });

        // The part of the speed that runs along the wall: 5 gives about 4.33 and 20 gives about
        // 17.3.
        float tangential = speed * MathF.Cos(30f * Space.DegToRad);
        // Every step after the first touch slides at the full tangential speed, not less.
        foreach (Vector3 v in velocities.Skip(velocities.Count / 2))
        {
            Near(tangential, Vector3.Dot(v, along), tangential * 0.002f, "speed along the wall");
            Near(0f, Vector3.Dot(v, normal), speed * 0.002f, "speed off the wall");
        }

        Assert.True((mover.CollisionFlags & CollisionFlags.Sides) != 0);
        // There is no floor in this scene, and leaning on a wall must not count as ground.
        Assert.False(mover.IsGrounded);
    }

    /// <summary>
    /// The rows include a ledge of exactly the step offset, 0.3, which must still be climbed, and
    /// one just above it, which must not.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0.35f, false)]
    [InlineData(1.0f, false)]
    public void Walks_up_a_ledge_no_taller_than_the_step_offset(float height, bool climbs)
    {
        Floor();
        // The ledge starts at z 2 and its top is at the given height.
        Box(new Vector3(0, height / 2, 12), new Vector3(10, height, 20), name: "ledge");
        CharacterMover mover = Mover(new Vector3(0, 0.02f, 0));
        Assert.Equal(0.3f, mover.StepOffset);

        // A second at 5 units/s would reach z 5 on open ground. Getting past z 3 therefore means
        // the mover climbed without losing much way.
        RunSteps(60, () => mover.Move(new Vector3(0, -2, 5) * Time.DeltaTime));

        Vector3 feet = mover.Transform.Position;
        if (climbs)
        {
            Near(height + mover.SkinWidth, feet.Y, 0.005f, "feet on the ledge");
            Assert.True(feet.Z > 3f, $"got only to z {feet.Z}");
        }
        else
        {
            Near(mover.SkinWidth, feet.Y, 0.005f, "feet on the floor");
            // Stopped where the round bottom meets the ledge's edge (or its face, for a tall one).
            Assert.InRange(feet.Z, 1.4f, 2f - mover.Radius * 0.9f);
        }

        Assert.True(mover.IsGrounded);
    }

    /// <summary>
    /// At 5000 units/s one step covers about 83 units, so a jump from y 30 would end near -53, far
    /// below the roof. The height and the hits must come from sweeping along the path, not from
    /// testing its end.
    /// </summary>
    [Theory]
    [InlineData(50f)]
    [InlineData(300f)]
    [InlineData(5000f)]
    public void A_fast_fall_lands_on_a_thin_roof_instead_of_passing_through(float speed)
    {
        BoxCollider roof = Box(new Vector3(0, 9.9f, 0), new Vector3(20, 0.2f, 20), name: "roof");
        // A second surface far below: a mover that slipped through and reached it would report a
        // collider other than the roof.
        Floor(-100f);
        CharacterMover mover = Mover(new Vector3(0, 30, 0));
        HitRecorder hits = mover.SceneObject.AddComponent<HitRecorder>();

        RunSteps(60, () => mover.Move(new Vector3(0, -speed, 0) * Time.DeltaTime));

        Near(10f + mover.SkinWidth, mover.Transform.Position.Y, 0.001f, "feet on the roof");
        Assert.True(mover.IsGrounded);
        Assert.All(hits.Hits, h => Assert.Same(roof, h.Collider));
    }

    [Fact]
    public void Grounded_only_after_a_move_that_touched_ground_below()
    {
        Floor();
        Box(new Vector3(3, 1, 0), new Vector3(1, 2, 4), name: "wall");
        CharacterMover mover = Mover(new Vector3(0, 1, 0));
        Assert.False(mover.IsGrounded);

        // Goes from 1 down to 0.5 and touches nothing, so the flags stay empty.
        mover.Move(new Vector3(0, -0.5f, 0));
        Assert.False(mover.IsGrounded);
        Assert.Equal(CollisionFlags.None, mover.CollisionFlags);

        // Would end below the floor, so this move is cut short by it and sets Below.
        mover.Move(new Vector3(0, -1f, 0));
        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below, mover.CollisionFlags);

        // Standing still touches nothing new; a move along the floor without pressing down neither.
        mover.Move(new Vector3(0.5f, 0, 0));
        Assert.False(mover.IsGrounded);

        // Into the wall while pressing down: both at once.
        mover.Move(new Vector3(3f, -0.01f, 0));
        Assert.True(mover.IsGrounded);
        Assert.Equal(CollisionFlags.Below | CollisionFlags.Sides, mover.CollisionFlags);

        // Lifting off clears the state at once, since the flags describe the latest move and don't
        // carry over.
        mover.Move(new Vector3(0, 0.5f, 0));
        Assert.False(mover.IsGrounded);
    }

    [Fact]
    public void Hits_report_the_collider_contact_direction_and_the_arrival_velocity()
    {
        BoxCollider floor = Floor();
        CharacterMover mover = Mover(new Vector3(0, 1, 0));
        HitRecorder hits = mover.SceneObject.AddComponent<HitRecorder>();

        // A step falls 0.2, so the drop from 1 takes about five steps and leaves some 25 that
        // press on the floor.
        RunSteps(30, () => mover.Move(new Vector3(0, -12, 0) * Time.DeltaTime));

        MoverHit first = hits.Hits[0];
        Assert.Same(floor, first.Collider);
        Assert.Same(floor.SceneObject, first.SceneObject);
        Assert.Same(mover, first.Mover);
        // The point lies on the floor's surface at y 0, not on the capsule, which stays a skin
        // width above.
        Near(0f, first.Point.Y, 1e-3f, "contact on the floor's top");
        Near(1f, first.Normal.Y, 1e-4f, "normal up");
        Near(-1f, first.MoveDirection.Y, 1e-4f, "moving down");
        // Distance travelled within the landing move (a step falls 0.2) before the touch.
        Assert.InRange(first.MoveLength, 0.01f, 0.2f);
        // The handler reads the speed the mover arrived with, not the cut-short landing move.
        Near(-12f, hits.VelocityDuringHit[0].Y, 1e-3f, "arrival speed");
        Near(0f, mover.Velocity.Y, 1e-3f, "resting after landing");
        // Every later step presses on the floor again and reports it.
        Assert.True(hits.Hits.Count > 20);
    }

    [Fact]
    public void Movers_block_each_other_and_report_the_other_mover()
    {
        Floor();
        CharacterMover runner = Mover(new Vector3(0, 0.02f, 0), "runner");
        CharacterMover chaser = Mover(new Vector3(0, 0.02f, 5), "chaser");
        HitRecorder hits = runner.SceneObject.AddComponent<HitRecorder>();

        // The runner could cover 6 units and pass the chaser at z 5. It must stop two radii and
        // one skin width short of the chaser's centre.
        RunSteps(60, () => runner.Move(new Vector3(0, -1, 6) * Time.DeltaTime));

        Near(5f - 2 * runner.Radius - runner.SkinWidth, runner.Transform.Position.Z, 0.01f, "stopped at the chaser");
        // Exact on purpose: a mover blocks another but is not pushed by it.
        Assert.Equal(5f, chaser.Transform.Position.Z);
        // The mover is itself the collider that the hit reports, with no separate shape behind it.
        Assert.Contains(hits.Hits, h => ReferenceEquals(h.Collider, chaser));

        // Switched off, the chaser's capsule is gone for other movers and for rays.
        chaser.Enabled = false;
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 1, 10), -Vector3.UnitZ, 4f));
        // Three more units of travel take the runner from just short of z 5 to beyond 6, through
        // the place where the chaser stands.
        RunSteps(30, () => runner.Move(new Vector3(0, -1, 6) * Time.DeltaTime));
        Assert.True(runner.Transform.Position.Z > 6f);
    }

    [Fact]
    public void Without_collision_detection_a_move_passes_through_and_touches_nothing()
    {
        Floor();
        Box(new Vector3(0, 1, 3), new Vector3(10, 2, 1), name: "wall");
        CharacterMover mover = Mover(new Vector3(0, 0.02f, 0));
        HitRecorder hits = mover.SceneObject.AddComponent<HitRecorder>();
        mover.DetectCollisions = false;

        mover.Move(new Vector3(0, -1, 6));
        // The full displacement is applied: 0.02 - 1 gives y -0.98, below the floor, and z 6 is
        // behind the wall.
        Assert.Equal(new Vector3(0, -0.98f, 6), mover.Transform.Position);
        Assert.Empty(hits.Hits);
        Assert.False(mover.IsGrounded);

        mover.DetectCollisions = true;
        // Put back at the start first, since the move without collisions left the mover under the
        // floor and past the wall.
        mover.Transform.Position = new Vector3(0, 0.02f, 0);
        mover.Move(new Vector3(0, 0, 6));
        Assert.True(mover.Transform.Position.Z < 3f);
        Assert.NotEmpty(hits.Hits);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_displacement_is_refused_with_a_log_line_and_moves_nothing(float bad)
    {
        Floor();
        CharacterMover mover = Mover(new Vector3(1, 0.5f, 2));
        // An ordinary move first, so that the position to be kept is one the mover reached itself.
        mover.Move(new Vector3(0, -1, 0));
        Vector3 before = mover.Transform.Position;

        // The finite z of 1 must not be applied either: the displacement is refused as a whole.
        mover.Move(new Vector3(0, bad, 1));

        Assert.Equal(before, mover.Transform.Position);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("refused a move by a non-finite displacement"));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Ramps_steeper_than_the_slope_limit_are_not_climbed(float angle, bool climbs)
    {
        Floor();
        // A ramp rising along +Z from z = 2.
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle * Space.DegToRad);
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
        Vector3 along = Vector3.Transform(Vector3.UnitZ, tilt);
        // Half the length along the slope and half the thickness below it put the lower edge of
        // the top surface at y 0, z 2.
        Box(new Vector3(0, 0, 2) + along * 10 - up * 0.5f, new Vector3(10, 1, 20), tilt, "ramp");
        CharacterMover mover = Mover(new Vector3(0, 0.02f, 0));

        RunSteps(90, () => mover.Move(new Vector3(0, -2, 5) * Time.DeltaTime));

        float height = mover.Transform.Position.Y;
        if (climbs)
        {
            Assert.True(height > 1.5f, $"only reached height {height}");
        }
        else
        {
            // The foot of a steep ramp may still lift the mover by about a step offset, so that
            // much height is allowed.
            Assert.True(height < mover.StepOffset + 0.05f, $"climbed to {height}");
        }
    }

    [Fact]
    public void Running_on_flat_ground_while_pressed_down_keeps_the_full_horizontal_speed()
    {
        Floor();
        CharacterMover mover = Mover(new Vector3(0, 0.02f, 0));
        var velocities = new List<Vector3>();

        RunSteps(60, () =>
        {
            mover.Move(new Vector3(3, -1, 8) * Time.DeltaTime);
            velocities.Add(mover.Velocity);
        });

        // The first two steps are left out because the mover starts a little above its resting
        // height and still settles.
        foreach (Vector3 v in velocities.Skip(2))
        {
            Near(3f, v.X, 1e-3f, "x speed");
            Near(8f, v.Z, 1e-3f, "z speed");
            Near(0f, v.Y, 0.01f, "no climbing or sinking");
        }

        Assert.True(mover.IsGrounded);
        Near(mover.SkinWidth, mover.Transform.Position.Y, 1e-3f, "feet on the floor");
    }

    [Fact]
    public void A_mover_teleported_into_a_wall_or_another_mover_is_pushed_out_on_its_next_move()
    {
        Floor();
        Box(new Vector3(0, 1, 5), new Vector3(10, 2, 1), name: "wall");
        // The wall's near face is at z 4.5, so the capsule's centre starts 0.2 inside it.
        CharacterMover mover = Mover(new Vector3(0, 0.02f, 4.7f));
        CharacterMover other = Mover(new Vector3(0.3f, 0.02f, -3), "other");

        // A zero displacement still has to resolve the overlap, so pushing out doesn't depend on
        // travel.
        mover.Move(Vector3.Zero);
        Assert.True(mover.Transform.Position.Z <= 4.5f - mover.Radius + 1e-3f, $"still in the wall at z {mover.Transform.Position.Z}");

        // Now 0.3 from the other mover's centre, where two radii are needed. The push must go
        // sideways, which the height check confirms.
        mover.Transform.Position = new Vector3(0, 0.02f, -3);
        mover.Move(Vector3.Zero);
        Assert.True(Vector3.Distance(mover.Transform.Position, other.Transform.Position) >= 2 * mover.Radius - 1e-3f);
        Near(0.02f, mover.Transform.Position.Y, 0.01f, "pushed sideways, not into the floor");
    }

    [Fact]
    public void A_mover_falling_against_a_roofs_face_at_the_end_of_its_parapet_slides_down_it()
    {
        // A roof whose top is at 0 and whose face is at z = 1, with a parapet along its left side;
        // the runner's capsule sits just inside the parapet's end, pressed against both faces,
        // which meet the capsule at normals half a degree apart.
        Box(new Vector3(0, -5, 10), new Vector3(12, 10, 18), name: "roof");
        Box(new Vector3(-5.825f, 0.35f, 10), new Vector3(0.35f, 0.7f, 18), name: "parapet");
        CharacterMover mover = Mover(new Vector3(-5.6462736f, -1.19f, 0.57995f));
        mover.Radius = 0.4f;
        mover.Height = 1.9f;
        mover.Center = new Vector3(0, 0.95f, 0);

        // Heads hard into the roof's face and slightly left. The test never cuts this velocity on
        // contact, so the mover is pressed against the face at 9 units/s in each step while
        // gravity adds to the fall.
        var velocity = new Vector3(-1.2f, -5f, 9f);
        bool entered = false;
        RunSteps(20, () =>
        {
            velocity.Y -= 9.81f * Time.DeltaTime;
            mover.Move(velocity * Time.DeltaTime);
            var p = mover.Transform.Position;
            // Inside the roof's face and beside its left side, both with the skin's leeway.
            entered |= p.Z > 1f - mover.Radius + 1e-3f && p.X > -6f - mover.Radius + 1e-3f;
        });

        // A third of a second of falling drops it over a metre, down along the face, not into the roof.
        Assert.True(mover.Transform.Position.Y < -2.2f, $"held at y {mover.Transform.Position.Y}");
        Assert.False(entered, "the mover went into the roof");
    }
}
