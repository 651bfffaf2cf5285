/*
 * Tests the queries on PhysicsWorld (rays, sphere checks, overlaps and casts) against real
 * colliders in a scene. Each test builds a small layout with the fixture's helpers, and expected
 * distances follow from box sizes and positions. Most queries run straight after the objects are
 * made; a collider that is moved later is followed by a world step or SyncTransforms before the
 * next query. Tests that expect a warning read it from the captured log.
 */
using System.Numerics;

namespace Parapet.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsFixture
{
    /// <summary>
    /// The floor's top is at 0, so the distance to it equals the height. The rows put the limit
    /// exactly at the floor, then 0.01 short of it by raising the start or by lowering the limit,
    /// and last use no limit at all. Distances are compared without tolerance on purpose, since the
    /// boundary itself is what is tested.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f, true)]
    [InlineData(0.31f, 0.3f, false)]
    [InlineData(0.3f, 0.29f, false)]
    [InlineData(50f, float.PositiveInfinity, true)]
    public void A_ray_hits_at_exactly_its_maximum_distance_but_not_beyond(float height, float maxDistance, bool hits)
    {
        BoxCollider floor = Floor();

        bool hit = PhysicsWorld.Raycast(new Vector3(1, height, 2), -Vector3.UnitY, out RayHit result, maxDistance);

        Assert.Equal(hits, hit);
        if (hits)
        {
            Assert.Same(floor, result.Collider);
            Assert.Equal(height, result.Distance);
            Assert.Equal(new Vector3(1, 0, 2), result.Point);
            Assert.Equal(Vector3.UnitY, result.Normal);
        }
    }

    [Fact]
    public void Masks_leave_out_the_player_layer_and_default_rays_leave_out_ignore_raycast()
    {
        Assert.Equal(Layers.Player, Layers.NameToLayer("Player"));
        Floor();
        CharacterMover player = Mover(new Vector3(0, 5, 0));
        // Inverting the mask selects each layer but the player's. The sphere below then finds
        // nothing, as the floor is about 5 units away.
        int notPlayer = ~Layers.GetMask("Player");
        Vector3 feet = player.Transform.Position;

        Assert.True(PhysicsWorld.CheckSphere(feet + new Vector3(0, 0.3f, 0), 0.2f));
        Assert.False(PhysicsWorld.CheckSphere(feet + new Vector3(0, 0.3f, 0), 0.2f, notPlayer));
        // A ray from inside the player's own capsule passes out of it and finds the floor.
        Assert.True(PhysicsWorld.Raycast(feet + new Vector3(0, 0.1f, 0), -Vector3.UnitY, out RayHit down));
        Assert.Equal(5.1f, down.Distance, 4);
        Assert.Equal("floor", down.SceneObject.Name);

        BoxCollider glass = Box(new Vector3(0, 1, 10), new Vector3(4, 2, 0.1f), name: "glass", layer: Layers.IgnoreRaycast);
        // At height 1 the ray runs above the floor and well below the player, so the glass is the
        // one thing it could meet.
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ));
        Assert.True(PhysicsWorld.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out RayHit seen, mask: Layers.AllMask));
        Assert.Same(glass, seen.Collider);
    }

    [Fact]
    public void Queries_see_trigger_volumes_only_when_the_setting_or_the_query_says_so()
    {
        BoxCollider coin = Box(new Vector3(0, 0, 5), Vector3.One, name: "coin");
        coin.IsTrigger = true;
        // Guards the start of the test: the misses and hits below prove nothing unless the setting
        // is off at first.
        Assert.False(PhysicsWorld.QueriesHitTriggers);

        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, triggers: TriggerQuery.Collide));
        PhysicsWorld.QueriesHitTriggers = true;
        // The coin's near face is at Z 4.5, half a unit from the sphere's centre and within its
        // radius of 0.6. The first check follows the setting, now on; the second shows that the
        // argument wins over it.
        Assert.True(PhysicsWorld.CheckSphere(new Vector3(0, 0, 4), 0.6f));
        Assert.False(PhysicsWorld.CheckSphere(new Vector3(0, 0, 4), 0.6f, triggers: TriggerQuery.Ignore));
    }

    [Fact]
    public void Sphere_overlap_lists_what_it_touches_and_stops_at_the_buffer_size()
    {
        BoxCollider a = Box(new Vector3(0, 0, 0), Vector3.One, name: "a");
        BoxCollider b = Box(new Vector3(1.5f, 0, 0), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f), "b");
        Box(new Vector3(10, 0, 0), Vector3.One, name: "far");
        var sphere = new SceneObject("ball").AddComponent<SphereCollider>();
        // The ball's lowest point is at 0.9 and the query sphere below ends at 0.5, so the ball
        // must not be listed.
        sphere.Transform.Position = new Vector3(0.75f, 1.2f, 0);
        sphere.Radius = 0.3f;

        var found = new List<Collider>();
        PhysicsWorld.SphereOverlap(new Vector3(0.75f, 0, 0), 0.5f, found);
        // Sorted by name, so the test does not depend on the order in which the overlap fills the
        // list.
        Assert.Equal(new Collider[] { a, b }.OrderBy(c => c.Name), found.OrderBy(c => c.Name));

        // Two boxes overlap, but the result counts what was written, so a full buffer cannot be
        // told from a cut-off one by the count alone.
        Span<Collider> one = new Collider[1];
        Assert.Equal(1, PhysicsWorld.SphereOverlap(new Vector3(0.75f, 0, 0), 0.5f, one));
        // Touching counts; a hair apart does not.
        Assert.True(PhysicsWorld.CheckSphere(new Vector3(0.75f, 1.2f + 0.3f + 0.2f, 0), 0.2f));
        Assert.False(PhysicsWorld.CheckSphere(new Vector3(0.75f, 1.2f + 0.3f + 0.21f, 0), 0.2f));
    }

    [Fact]
    public void Capsule_casts_find_the_first_obstacle_but_not_one_they_start_inside()
    {
        // Lies wholly inside the capsule at its start, so a cast that counted initial overlaps
        // would stop at once.
        Box(new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), name: "start");
        BoxCollider wall = Box(new Vector3(0, 1, 6), new Vector3(4, 4, 1), name: "wall");

        bool hit = PhysicsWorld.CapsuleCast(new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), 0.5f, Vector3.UnitZ, out RayHit result);

        Assert.True(hit);
        Assert.Same(wall, result.Collider);
        // The wall's face is at 5.5 and the capsule's front starts at 0.5, leaving 5 units of
        // travel.
        Assert.Equal(5.5f - 0.5f, result.Distance, 3);
        Assert.Equal(-1f, result.Normal.Z, 3);
        // The sphere's top at 0.5 passes under the start box, whose bottom is at 0.75. After 4
        // units its front is at 4.5, one short of the wall.
        Assert.False(PhysicsWorld.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 4f));
    }

    [Fact]
    public void Boxes_turn_and_scale_with_their_objects()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        var child = new SceneObject("crate", parent.Transform);
        // Position is set in world space, so the crate lands at Z 10 despite its parent's turn and
        // scale. The size of 1 does take the parent's scale of 2.
        child.Transform.Position = new Vector3(0, 0, 10);
        child.AddComponent<BoxCollider>().Size = Vector3.One;

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out RayHit hit));
        // A cube of side 2 turned 45 degrees shows its edge: sqrt(2) in front of its centre.
        Assert.Equal(10f - MathF.Sqrt(2), hit.Distance, 3);
    }

    [Fact]
    public void Moved_colliders_are_seen_after_the_next_step_or_an_explicit_sync()
    {
        BoxCollider door = Box(new Vector3(0, 0, 5), Vector3.One, name: "door");
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ));

        door.Transform.Position = new Vector3(10, 0, 5);
        PhysicsWorld.SyncTransforms();
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ));

        door.Transform.Position = new Vector3(0, 0, 5);
        World.Step(Step);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ));

        // Unlike a move, disabling and destroying must show in the very next query, with no step
        // or sync between.
        door.Enabled = false;
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ));
        // Enabled again first, so that the miss below is due to Destroy and not to the collider
        // still being off.
        door.Enabled = true;
        door.SceneObject.Destroy();
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ));
        World.Step(Step);

        // A collider under a parent moves with it, also after it left physics and came back.
        var holder = new SceneObject("holder");
        BoxCollider plank = Box(new Vector3(0, 0, 5), Vector3.One, name: "plank");
        plank.Transform.SetParent(holder.Transform);
        World.Step(Step);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ));
        holder.Transform.Position = new Vector3(10, 0, 0);
        World.Step(Step);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ));
        // Switched off and on while the holder is away from the origin. The holder is then moved
        // back without touching the plank, so the last ray hits only if the collider follows its
        // parent again after returning.
        plank.Enabled = false;
        plank.Enabled = true;
        holder.Transform.Position = Vector3.Zero;
        World.Step(Step);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void A_zero_size_collider_is_ignored_with_a_warning_until_it_gets_a_size()
    {
        BoxCollider flat = Box(new Vector3(0, 0, 5), Vector3.Zero, name: "flat");
        var dot = new SceneObject("dot").AddComponent<SphereCollider>();
        dot.Radius = 0f;
        CharacterMover mover = Mover(new Vector3(0, -0.5f, 0));

        // The mask leaves out the mover, which is on the player layer and stands in the path of
        // this ray and inside the sphere check below.
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out RayHit hit, 20f, mask: Layers.MaskOf(Layers.Default)));
        Assert.False(PhysicsWorld.CheckSphere(Vector3.Zero, 0.1f, Layers.MaskOf(Layers.Default)));
        // The path leads from the zero-radius sphere at the origin through the flat box at Z 5.
        // Ending at exactly 10 shows that neither held the mover back.
        mover.Move(new Vector3(0, 0, 10));
        Assert.Equal(10f, mover.Transform.Position.Z);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("flat (BoxCollider) has a zero, negative or non-finite size"));

        flat.Size = Vector3.One;
        // No mask is needed now: the mover stands at Z 10, behind the box, whose near face at 4.5
        // is reached first. Setting the size is enough to bring the collider back, without a step.
        Assert.True(PhysicsWorld.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out hit, 20f));
        Assert.Same(flat, hit.Collider);
    }

    [Fact]
    public void Queries_with_non_finite_or_zero_arguments_refuse_with_a_log_line()
    {
        // Gives the queries something to hit, so a false result comes from the refusal and not
        // from an empty world.
        Floor();
        Assert.False(PhysicsWorld.Raycast(new Vector3(float.NaN, 1, 0), -Vector3.UnitY));
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 1, 0), Vector3.Zero));
        Assert.False(PhysicsWorld.CheckSphere(Vector3.Zero, float.PositiveInfinity));
        Assert.False(PhysicsWorld.CapsuleCast(Vector3.Zero, Vector3.One, -1f, Vector3.UnitY, out _));
        // One line for each of the four calls: a NaN origin, a zero direction, an infinite radius
        // and a negative radius. An exact count also catches a call that refuses silently or logs
        // twice.
        Assert.Equal(4, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("refused")));
    }
}
