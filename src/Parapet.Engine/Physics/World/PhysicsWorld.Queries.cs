/*
 * Answers ray, sphere and capsule sweep queries against the colliders of the world. Each query
 * checks its input, calls EnsureSynced, then runs a visitor through the tree of solids and, if
 * triggers are wanted, through the tree of triggers. The same visitor goes through both, so the
 * best hit or the count from the first pass carries over into the second. Visitors are structs
 * passed by reference, which is how their results come back. The ray and sweep visitors also serve
 * the character movers, which set an Owner to be skipped.
 */
using System.Numerics;
using Parapet.Engine.Collision;

namespace Parapet.Engine;

public sealed partial class PhysicsWorld
{
    // Sweeps need a finite length; this is far beyond any level.
    const float MaxSweepDistance = 100_000f;
    const float QuerySweepTolerance = 1e-5f;

    /// <summary>
    /// The nearest collider a ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// meets within <paramref name="maxDistance"/> (inclusive; infinity for no limit) on the layers
    /// of <paramref name="mask"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = Layers.DefaultRaycastMask, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        // ValidRay also scales the direction to unit length, so all distances below are in world
        // units.
        if (!ValidRay(origin, ref direction, maxDistance, nameof(Raycast)))
        {
            return false;
        }

        EnsureSynced();
        var visitor = new RayVisitor { World = this, Origin = origin, Direction = direction, Mask = mask, BestSlot = -1, BestDistance = maxDistance };
        solids.RayCast(origin, direction, maxDistance, ref visitor);
        if (HitsTriggers(triggers))
        {
            visitor.IncludeTriggers = true;
            // Searches no further than the solid already found, and a trigger at exactly the same
            // distance does not replace it. The qualifier is needed because the parameter hides
            // the field.
            this.triggers.RayCast(origin, direction, visitor.BestSlot >= 0 ? visitor.BestDistance : maxDistance, ref visitor);
        }

        if (visitor.BestSlot < 0)
        {
            return false;
        }

        hit = new RayHit(entries[visitor.BestSlot].Collider!, origin + direction * visitor.BestDistance, visitor.BestNormal, visitor.BestDistance);
        return true;
    }

    /// <summary>Whether a ray meets anything; see <see cref="Raycast(Vector3, Vector3, out RayHit, float, int, TriggerQuery)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int mask = Layers.DefaultRaycastMask, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, mask, triggers);

    /// <summary>
    /// The colliders on the layers of <paramref name="mask"/> that overlap (or touch) a sphere,
    /// written into <paramref name="results"/>; returns how many were written (at most its length).
    /// </summary>
    public int SphereOverlap(Vector3 center, float radius, Span<Collider> results, int mask = Layers.AllMask,
        TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        // The sphere is checked first, so a bad one is reported even when there is no room for
        // results.
        if (!ValidSphere(center, radius, nameof(SphereOverlap)) || results.IsEmpty)
        {
            return 0;
        }

        EnsureSynced();
        Shape sphere = Shape.Sphere(center, radius);
        Aabb box = sphere.Bounds();
        var visitor = new OverlapVisitor { World = this, Probe = sphere, Mask = mask, Results = results };
        solids.Query(box, ref visitor);
        // The check for room is required, not just a saving: with a full span, the visitor's next
        // write would be out of range.
        if (HitsTriggers(triggers) && visitor.Count < results.Length)
        {
            visitor.IncludeTriggers = true;
            this.triggers.Query(box, ref visitor);
        }

        return visitor.Count;
    }

    /// <summary>Appends the colliders that overlap a sphere to <paramref name="results"/>.</summary>
    public void SphereOverlap(Vector3 center, float radius, List<Collider> results, int mask = Layers.AllMask,
        TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        // The list is not cleared, and it grows as needed, so no limit applies to the trigger
        // pass.
        if (!ValidSphere(center, radius, nameof(SphereOverlap)))
        {
            return;
        }

        EnsureSynced();
        Shape sphere = Shape.Sphere(center, radius);
        Aabb box = sphere.Bounds();
        var visitor = new OverlapVisitor { World = this, Probe = sphere, Mask = mask, List = results };
        solids.Query(box, ref visitor);
        if (HitsTriggers(triggers))
        {
            visitor.IncludeTriggers = true;
            this.triggers.Query(box, ref visitor);
        }
    }

    /// <summary>Whether any collider on the layers of <paramref name="mask"/> overlaps (or touches) a sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int mask = Layers.AllMask, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        if (!ValidSphere(center, radius, nameof(CheckSphere)))
        {
            return false;
        }

        EnsureSynced();
        Shape sphere = Shape.Sphere(center, radius);
        Aabb box = sphere.Bounds();
        var visitor = new OverlapVisitor { World = this, Probe = sphere, Mask = mask, StopAtFirst = true };
        solids.Query(box, ref visitor);
        // One solid hit settles the answer, so triggers are searched only when there was none.
        if (visitor.Count == 0 && HitsTriggers(triggers))
        {
            visitor.IncludeTriggers = true;
            this.triggers.Query(box, ref visitor);
        }

        return visitor.Count > 0;
    }

    /// <summary>
    /// Sweeps a capsule (the segment <paramref name="point0"/>-<paramref name="point1"/> with
    /// <paramref name="radius"/>) along <paramref name="direction"/> and returns the first collider
    /// it touches within <paramref name="maxDistance"/>. Colliders it starts inside are not hit.
    /// </summary>
    public bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, out RayHit hit,
        float maxDistance = float.PositiveInfinity, int mask = Layers.DefaultRaycastMask, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        // Both ends are checked because the segment may have any length; a radius of 0 is allowed.
        if (!ValidSphere(point0, radius, nameof(CapsuleCast)) || !ValidSphere(point1, radius, nameof(CapsuleCast)) ||
            !ValidRay(point0, ref direction, maxDistance, nameof(CapsuleCast)))
        {
            return false;
        }

        EnsureSynced();
        // An infinite length would spoil the sweep: the direction (1, 0, 0) times infinity gives
        // NaN in Y and Z. Anything beyond the cap is not found.
        float distance = MathF.Min(maxDistance, MaxSweepDistance);
        // A SkipSlot of -1 matches no entry. The infinite BestFraction lets the first accepted hit
        // win whatever its fraction.
        var sweep = new SweepVisitor
        {
            World = this,
            P0 = point0,
            P1 = point1,
            Radius = radius,
            Delta = direction * distance,
            Mask = mask,
            Tolerance = QuerySweepTolerance,
            SkipStartingInside = true,
            SkipSlot = -1,
            BestSlot = -1,
            BestFraction = float.PositiveInfinity,
        };
        Aabb box = Shape.Capsule(point0, point1, radius).Bounds().Swept(sweep.Delta);
        solids.Query(box, ref sweep);
        if (HitsTriggers(triggers))
        {
            sweep.IncludeTriggers = true;
            // The best solid hit stays in the visitor, so a trigger must be strictly nearer to
            // replace it.
            this.triggers.Query(box, ref sweep);
        }

        if (sweep.BestSlot < 0)
        {
            return false;
        }

        // The sweep gives a fraction of its whole length: 0.25 of 40 is a distance of 10.
        hit = new RayHit(entries[sweep.BestSlot].Collider!, sweep.Best.Point, sweep.Best.Normal, sweep.BestFraction * distance);
        return true;
    }

    /// <summary>A sphere swept along a direction; see <see cref="CapsuleCast"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int mask = Layers.DefaultRaycastMask, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        CapsuleCast(origin, origin, radius, direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// Normalizes the direction in place, so (0, 0, 5) with a maximum of 10 searches 10 units, not
    /// 50. Infinity is accepted as a maximum distance. A negative one returns false without a
    /// warning, as a query that can meet nothing.
    /// </summary>
    static bool ValidRay(Vector3 origin, ref Vector3 direction, float maxDistance, string query)
    {
        float length = direction.Length();
        // The finite length also covers the direction's components, since NaN or infinity in any
        // of them shows in the length. The lower limit keeps the division below from blowing up.
        if (!Space.IsFinite(origin) || !float.IsFinite(length) || length < 1e-12f || float.IsNaN(maxDistance))
        {
            Log.Warning($"{query} refused: origin {origin}, direction {direction} and distance {maxDistance} must be finite, with a non-zero direction.");
            return false;
        }

        direction /= length;
        return maxDistance >= 0f;
    }

    static bool ValidSphere(Vector3 center, float radius, string query)
    {
        if (!Space.IsFinite(center) || !float.IsFinite(radius) || radius < 0f)
        {
            Log.Warning($"{query} refused: centre {center} and radius {radius} must be finite, with a radius of 0 or more.");
            return false;
        }

        return true;
    }

    struct RayVisitor : IRayVisitor
    {
        public PhysicsWorld World;
        public Vector3 Origin;
        public Vector3 Direction;
        public int Mask;
        public bool IncludeTriggers;
        public Transform? Owner;
        public int BestSlot;
        public float BestDistance;
        public Vector3 BestNormal;

        /// <summary>
        /// Returns how far the ray still needs to go: the old limit when the entry is rejected, the
        /// hit's distance when it is accepted, so that farther entries can be skipped.
        /// </summary>
        public float Visit(int slot, float maxDistance)
        {
            ref Entry e = ref World.entries[slot];
            // BestDistance starts at the maximum distance, so it is compared only once there is a
            // hit; otherwise a collider at exactly the maximum would be lost. On a tie the earlier
            // hit stays.
            if (!PhysicsWorld.Accepts(e, Mask, IncludeTriggers) || (Owner is not null && e.Transform.IsChildOf(Owner)) ||
                !RayTests.Intersect(e.Shape, Origin, Direction, maxDistance, out float distance, out Vector3 normal) ||
                (BestSlot >= 0 && distance >= BestDistance))
            {
                return maxDistance;
            }

            BestSlot = slot;
            BestDistance = distance;
            BestNormal = normal;
            return distance;
        }
    }

    /// <summary>
    /// A ref struct because it holds a span. It works in one of three ways: stop at the first
    /// match, append to a list, or fill the span.
    /// </summary>
    ref struct OverlapVisitor : IAabbVisitor
    {
        public PhysicsWorld World;
        public Shape Probe;
        public int Mask;
        public bool IncludeTriggers;
        public bool StopAtFirst;
        public Span<Collider> Results;
        public List<Collider>? List;
        public int Count;

        public bool Visit(int slot)
        {
            ref Entry e = ref World.entries[slot];
            if (!PhysicsWorld.Accepts(e, Mask, IncludeTriggers) || !OverlapTests.Overlap(Probe, e.Shape))
            {
                return true;
            }

            if (StopAtFirst)
            {
                // Count serves as a flag here, and returning false ends the query.
                Count = 1;
                return false;
            }

            if (List is not null)
            {
                List.Add(e.Collider!);
                Count++;
                return true;
            }

            // Relies on at least one free place on entry. Callers ensure it before each pass, and
            // returning false once the span is full ensures it within a pass.
            Results[Count++] = e.Collider!;
            return Count < Results.Length;
        }
    }

    struct SweepVisitor : IAabbVisitor
    {
        public PhysicsWorld World;
        public Vector3 P0;
        public Vector3 P1;
        public float Radius;
        public Vector3 Delta;
        public int Mask;
        public bool IncludeTriggers;
        public float Tolerance;
        public bool SkipStartingInside;

        /// <summary>Colliders on this object or below it are not obstacles (a mover's own parts).</summary>
        public Transform? Owner;
        /// <summary>
        /// The mover's own entry; the other entries of its object are excluded through Owner.
        /// </summary>
        public int SkipSlot;
        public int BestSlot;
        public float BestFraction;
        public SweepHit Best;

        public bool Visit(int slot)
        {
            ref Entry e = ref World.entries[slot];
            if (slot == SkipSlot || !PhysicsWorld.Accepts(e, Mask, IncludeTriggers) ||
                (Owner is not null && e.Transform.IsChildOf(Owner)))
            {
                return true;
            }

            // An entry replaces the best only with a smaller fraction, so on a tie the first one
            // visited stays. The whole SweepHit is kept because callers need its point and normal.
            if (SweepTests.CapsuleSweep(P0, P1, Radius, Delta, e.Shape, Tolerance, out SweepHit hit) &&
                !(SkipStartingInside && hit.StartedInside) && hit.Fraction < BestFraction)
            {
                BestSlot = slot;
                BestFraction = hit.Fraction;
                Best = hit;
            }

            // The query goes on even after a hit, because the order of visits says nothing about
            // which collider is touched first.
            return true;
        }
    }
}
