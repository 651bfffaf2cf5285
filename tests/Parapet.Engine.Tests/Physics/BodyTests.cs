/*
 * Runs rigid bodies through the physics world and checks where they come to rest, when they sleep
 * and how they react to shoves. Crate and Ball build a scene object with a collider and then add
 * the Body. World.RunFrames advances the simulation, so a test sets up its shapes, runs a number
 * of frames and compares positions. Expected heights are a surface's top plus half the body's
 * size. The last test joins bodies with a CharacterMover, whose hit report passes the shove on.
 */
using System.Numerics;

namespace Parapet.Engine.Tests.Physics;

public sealed class BodyTests : PhysicsFixture
{
    /// <summary>
    /// The size is the full edge length, so a default crate rests with its centre 0.3 above the
    /// floor.
    /// </summary>
    static Body Crate(Vector3 center, float size = 0.6f, float mass = 1f)
    {
        BoxCollider box = Box(center, new Vector3(size), name: "crate");
        Body body = box.SceneObject.AddComponent<Body>();
        body.Mass = mass;
        return body;
    }

    static Body Ball(Vector3 center, float radius = 0.3f)
    {
        var o = new SceneObject("ball");
        o.Transform.Position = center;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Body>();
    }

    [Fact]
    public void A_dropped_crate_lands_flat_on_the_floor_and_falls_asleep()
    {
        Floor();
        Body crate = Crate(new Vector3(0, 3, 0));

        World.RunFrames(180, Step);

        Near(0.3f, crate.Transform.Position.Y, 0.02f, "resting height");
        Assert.True(crate.IsSleeping);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        // The dot product is the cosine of half the turn, so 0.999 allows a tilt of about 5
        // degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, crate.Transform.Rotation) > 0.999f);
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("ball")]
    public void A_shoved_body_moves_off_and_comes_to_rest(string kind)
    {
        Floor();
        Body body = kind == "crate" ? Crate(new Vector3(0, 0.3f, 0)) : Ball(new Vector3(0, 0.3f, 0));
        // The body starts at its resting height and is left to fall asleep, so that the shove can
        // be shown to wake it.
        World.RunFrames(60, Step);
        Assert.True(body.IsSleeping);
        Vector3 start = body.Transform.Position;

        // A shove from the side, low on the body, as a runner's contact gives it.
        body.AddVelocityChangeAtPoint(new Vector3(0, 0, 4), start + new Vector3(0, -0.1f, -0.3f));
        Assert.False(body.IsSleeping);
        World.RunFrames(15, Step);
        Assert.True(body.Transform.Position.Z - start.Z > 0.3f, $"moved only {body.Transform.Position.Z - start.Z}");

        // Long enough for the motion to die out. The height range then shows that the body neither
        // sank into the floor nor stayed up in the air.
        World.RunFrames(600, Step);
        Assert.True(body.IsSleeping, $"still moving at {body.Velocity}");
        Assert.True(body.Transform.Position.Z - start.Z > 0.5f);
        Assert.InRange(body.Transform.Position.Y, 0.25f, 0.35f);
    }

    [Fact]
    public void A_velocity_change_ignores_mass_and_a_kinematic_body_ignores_it()
    {
        Body light = Crate(new Vector3(0, 10, 0), mass: 1f);
        Body heavy = Crate(new Vector3(5, 10, 0), mass: 80f);
        Body fixedCrate = Crate(new Vector3(10, 10, 0));
        fixedCrate.IsKinematic = true;

        // Applied at the body's own centre, the change causes no spin, which the AngularVelocity
        // check relies on.
        light.AddVelocityChangeAtPoint(new Vector3(3, 0, 0), light.Transform.Position);
        heavy.AddVelocityChangeAtPoint(new Vector3(3, 0, 0), heavy.Transform.Position);
        fixedCrate.AddVelocityChangeAtPoint(new Vector3(3, 0, 0), fixedCrate.Transform.Position);

        Assert.Equal(new Vector3(3, 0, 0), light.Velocity);
        Assert.Equal(light.Velocity, heavy.Velocity);
        Assert.Equal(Vector3.Zero, light.AngularVelocity);
        Assert.Equal(Vector3.Zero, fixedCrate.Velocity);
        // The kinematic crate must also stay put under gravity, while the other two keep their
        // starting distance of 5 along x whatever their mass.
        World.RunFrames(30, Step);
        Assert.Equal(new Vector3(10, 10, 0), fixedCrate.Transform.Position);
        Assert.Equal(light.Transform.Position.X, heavy.Transform.Position.X - 5f, 4);
    }

    [Fact]
    public void A_fast_falling_crate_stops_on_a_thin_roof()
    {
        Box(new Vector3(0, 9.9f, 0), new Vector3(20, 0.2f, 20), name: "roof");
        Body crate = Crate(new Vector3(0, 20, 0), size: 0.4f);
        // At 40 units/s a step of 1/60 s covers about 0.67, more than the roof's 0.2 and the
        // crate's 0.4 together. A check of the end position alone could miss the roof.
        crate.Velocity = new Vector3(0, -40, 0);

        World.RunFrames(120, Step);

        Near(10.2f, crate.Transform.Position.Y, 0.03f, "resting on the roof");
    }

    [Fact]
    public void A_body_that_falls_past_every_static_collider_stops_there()
    {
        Box(new Vector3(0, 9.5f, 0), new Vector3(4, 1, 4), name: "roof");
        // The roof reaches from x -2 to 2, so a crate at x 5 falls past it with nothing below.
        Body offTheEdge = Crate(new Vector3(5, 12, 0));
        Body onTheRoof = Crate(new Vector3(0, 12, 0));

        World.RunFrames(180, Step);

        Assert.True(offTheEdge.IsSleeping);
        float stoppedAt = offTheEdge.Transform.Position.Y;
        // The roof's underside is at 9, so this range lies about ten units below the lowest static
        // collider.
        Assert.InRange(stoppedAt, -1.5f, -0.5f);
        Near(10.3f, onTheRoof.Transform.Position.Y, 0.03f, "resting on the roof");

        World.RunFrames(60, Step);
        // Compared without a tolerance: the stopped body must not creep.
        Assert.Equal(stoppedAt, offTheEdge.Transform.Position.Y);

        // Thrown back up, it is in play again.
        offTheEdge.Velocity = new Vector3(0, 30, 0);
        World.RunFrames(5, Step);
        Assert.True(offTheEdge.Transform.Position.Y > stoppedAt + 1f);
    }

    [Theory]
    // what lies below a thin shard falling at 6 units/s, and the substeps one step of it takes
    [InlineData("nothing", 1)]
    [InlineData("a roof out of this step's reach", 1)]
    [InlineData("a thin pane within reach", 8)]
    public void A_body_substeps_only_where_its_step_can_reach_a_collider(string below, int substeps)
    {
        if (below.Contains("roof"))
        {
            Box(new Vector3(0, 5, 0), new Vector3(10, 10, 10), name: "roof");
        }
        else if (below.Contains("pane"))
        {
            Box(new Vector3(0, 9.95f, 0), new Vector3(10, 0.1f, 10), name: "pane");
        }
        // The shard's lower face is 0.02 below its centre. Over the pane that leaves a gap of 0.03
        // to the top at 10, within the 0.1 that one step covers; over the roof the gap is 0.98, so
        // one substep will do.
        Body shard = Crate(new Vector3(0, below.Contains("roof") ? 11f : 10.05f, 0), size: 0.04f);
        // No frame has run yet, so the new colliders' transforms are synced before the substep
        // count is asked for.
        PhysicsWorld.SyncTransforms();

        Assert.Equal(substeps, PhysicsWorld.SubstepsFor(shard, new Vector3(0, -6, 0) * Step));
        shard.Velocity = new Vector3(0, -6, 0);
        World.RunFrames(90, Step);
        if (below != "nothing")
        {
            Near(10.02f, shard.Transform.Position.Y, 0.02f, "resting on top");
        }
    }

    /// <summary>
    /// Passes the mover's velocity to a body it runs into. A hit without a body, or with a
    /// kinematic one, is skipped. A steeply downward move hands on zero, so standing on a crate
    /// doesn't push it: a move of (0, -1, 8) has a direction y of about -0.12 and shoves, one
    /// straight down has -1 and does not.
    /// </summary>
    sealed class Shover : Component, IMoverHit
    {
        public void OnMoverHit(in MoverHit hit)
        {
            if (hit.Body is { IsKinematic: false } body)
            {
                body.AddVelocityChangeAtPoint(hit.MoveDirection.Y > -0.3f ? hit.Mover.Velocity : Vector3.Zero, hit.Point);
            }
        }
    }

    [Fact]
    public void A_runner_that_hits_a_crate_can_shove_it_from_its_hit_report()
    {
        Floor();
        Body crate = Crate(new Vector3(0, 0.3f, 3));
        CharacterMover runner = Mover(new Vector3(0, 0.02f, 0));
        runner.SceneObject.AddComponent<Shover>();
        World.RunFrames(30, Step);

        // Forty steps at 8 units/s cover at most about 5.3 units, enough to reach the crate at z 3
        // and drive it on. The runner must end behind the crate, not inside or past it.
        RunSteps(40, () => runner.Move(new Vector3(0, -1, 8) * Time.DeltaTime));

        Assert.True(crate.Transform.Position.Z > 4f, $"crate only at {crate.Transform.Position.Z}");
        Assert.True(crate.Transform.Position.Z > runner.Transform.Position.Z);
    }
}
