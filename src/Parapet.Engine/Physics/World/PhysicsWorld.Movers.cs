/*
 * Answers the questions a character mover asks of the world while it moves: what its capsule would
 * hit, what lies below it and how to get out of an overlap. MoverTrace passes a move's traces to
 * SweepMover and ProbeDown, whose visitors skip the mover's own object and children. Unlike
 * bodies, movers are stopped by everything solid, moving entries included. Nothing here calls
 * EnsureSynced, so the entries are used as they stand, and MoverMoved has to follow a move for
 * later queries to see it.
 */
using System.Numerics;
using Parapet.Engine.Collision;

namespace Parapet.Engine;

public sealed partial class PhysicsWorld
{
    const int DepenetrationPasses = 4;

    /// <summary>The world's answer to a slide move's trace: the mover's capsule, grown by its skin, swept through the solids.</summary>
    internal readonly struct MoverTrace(PhysicsWorld world, CharacterMover mover) : IMoveTrace
    {
        public bool Trace(Vector3 position, Vector3 delta, out TraceHit hit) => world.SweepMover(mover, position, delta, out hit);

        public bool Probe(Vector3 origin, float length, out Vector3 normal) => world.ProbeDown(mover, origin, length, out normal);
    }

    /// <summary>
    /// Turns the Id of a trace hit, which is an entry slot, back into its collider; -1 or a slot
    /// beyond those in use gives null.
    /// </summary>
    internal Collider? ColliderAt(int slot) => slot >= 0 && slot < highWater ? entries[slot].Collider : null;

    /// <summary>After a mover's move: its own shape and tree entry follow at once, so the next move or query sees it.</summary>
    internal void MoverMoved(CharacterMover mover)
    {
        if (mover.Slot >= 0)
        {
            Refresh(mover.Slot);
        }
    }

    bool SweepMover(CharacterMover mover, Vector3 position, Vector3 delta, out TraceHit hit)
    {
        hit = default;
        (Vector3 p0, Vector3 p1) = mover.Ends(position);
        // Growing the capsule by the skin stops it that far short of surfaces.
        float reach = mover.Radius + mover.SkinWidth;
        // SkipStartingInside stays false, so a collider already overlapped at the start can count
        // as a hit, unlike in CapsuleCast. The tolerance is 1e-4 unless the skin is thinner than
        // 0.0004, when it is a quarter of the skin.
        var sweep = new SweepVisitor
        {
            World = this,
            P0 = p0,
            P1 = p1,
            Radius = reach,
            Delta = delta,
            Mask = Layers.AllMask,
            Tolerance = MathF.Min(1e-4f, mover.SkinWidth * 0.25f),
            Owner = mover.Transform,
            SkipSlot = mover.Slot,
            BestSlot = -1,
            BestFraction = float.PositiveInfinity,
        };
        Aabb box = Shape.Capsule(p0, p1, reach).Bounds().Swept(delta).Inflated(sweep.Tolerance);
        solids.Query(box, ref sweep);
        if (sweep.BestSlot < 0)
        {
            return false;
        }

        // A fraction of delta, not a distance.
        hit.Fraction = sweep.BestFraction;
        hit.Normal = sweep.Best.Normal;
        hit.Point = sweep.Best.Point;
        hit.Id = sweep.BestSlot;
        return true;
    }

    bool ProbeDown(CharacterMover mover, Vector3 origin, float length, out Vector3 normal)
    {
        var visitor = new RayVisitor
        {
            World = this,
            Origin = origin,
            Direction = -Vector3.UnitY,
            Mask = Layers.AllMask,
            Owner = mover.Transform,
            BestSlot = -1,
            BestDistance = length,
        };
        solids.RayCast(origin, -Vector3.UnitY, length, ref visitor);
        // Stays the zero vector when nothing was met, so check the return value first.
        normal = visitor.BestNormal;
        return visitor.BestSlot >= 0;
    }

    /// <summary>
    /// Pushes a mover standing at <paramref name="position"/> out of anything its capsule overlaps
    /// (after a teleport, or a body or another mover moving into it); returns where it ends up.
    /// </summary>
    internal Vector3 Depenetrate(CharacterMover mover, Vector3 position)
    {
        // Each pass resolves the deepest overlap alone, since leaving one collider can push the
        // mover into another; after the last pass some overlap may remain. A depth of 0.1 with a
        // skin of 0.08 moves it 0.14 along the normal.
        for (int pass = 0; pass < DepenetrationPasses; pass++)
        {
            (Vector3 p0, Vector3 p1) = mover.Ends(position);
            // Uses the plain radius, so a surface that reaches only into the skin does not count
            // as an overlap.
            var deepest = new DeepestVisitor { World = this, P0 = p0, P1 = p1, Radius = mover.Radius, Owner = mover.Transform, SkipSlot = mover.Slot };
            solids.Query(Shape.Capsule(p0, p1, mover.Radius).Bounds(), ref deepest);
            if (deepest.Depth <= 0f)
            {
                break;
            }

            // Out to the skin, so the next trace starts just touching rather than inside.
            position += deepest.Normal * (deepest.Depth + mover.SkinWidth * 0.5f);
        }

        return position;
    }

    /// <summary>
    /// A throwing hook is logged and the move goes on, unless the world is set to rethrow.
    /// </summary>
    internal void Deliver(Component receiver, IMoverHit hook, in MoverHit hit)
    {
        try
        {
            hook.OnMoverHit(hit);
        }
        catch (Exception e)
        {
            Log.Error($"{receiver} failed: {e.GetType().Name}: {e.Message}");
            if (world.RethrowHookExceptions)
            {
                throw;
            }
        }
    }

    struct DeepestVisitor : IAabbVisitor
    {
        public PhysicsWorld World;
        public Vector3 P0;
        public Vector3 P1;
        public float Radius;
        public Transform Owner;
        public int SkipSlot;
        public float Depth;
        public Vector3 Normal;

        public bool Visit(int slot)
        {
            ref Entry e = ref World.entries[slot];
            // There is no test for Moving here, so bodies and other movers push this one out too.
            if (slot == SkipSlot || !PhysicsWorld.Accepts(e, Layers.AllMask, includeTriggers: false) || e.Transform.IsChildOf(Owner))
            {
                return true;
            }

            // Depth starts at 0, so mere touching is not recorded.
            if (Contacts.RoundedSegment(P0, P1, Radius, e.Shape, out Contact contact) && contact.Depth > Depth)
            {
                Depth = contact.Depth;
                Normal = contact.Normal;
            }

            return true;
        }
    }
}
