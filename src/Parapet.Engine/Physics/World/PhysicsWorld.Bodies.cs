/*
 * Advances the dynamic bodies by one physics step and keeps them out of the static colliders.
 * StepBodies hands each body to StepBody, which finds its collider entry, chooses a substep count,
 * and in each substep applies gravity and damping, gathers contacts, lets ContactSolver correct
 * the velocities and then moves a local copy of the shape. Transform, velocities and collider
 * entry are written once, after the last substep. The scratch list and the contact array are
 * shared by all bodies, so bodies must be stepped one after another and a scratch result used
 * before the next call that fills it.
 */
using System.Numerics;
using Parapet.Engine.Collision;

namespace Parapet.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Length of the shared contact buffer. Once it is full the gathering query stops, and further
    /// contacts of that substep are left out.
    /// </summary>
    const int MaxBodyContacts = 32;
    const int SolverIterations = 10;
    /// <summary>
    /// Caps the cost of a fast body: beyond 8 × 0.4 = 3.2 of its smallest half sizes per step, each
    /// substep moves it further than SubstepTravel.
    /// </summary>
    const int MaxSubsteps = 8;
    /// <summary>
    /// Share of the penetration beyond the slop that is turned into separating speed, per substep
    /// duration.
    /// </summary>
    const float Baumgarte = 0.2f;
    const float PenetrationSlop = 0.005f;
    /// <summary>
    /// Contacts closing more slowly than this get no bounce, so a body can come to rest instead of
    /// hopping in ever smaller jumps.
    /// </summary>
    const float BounceThreshold = 1f;
    const float SleepLinearSpeed = 0.1f;
    const float SleepAngularSpeed = 0.2f;
    /// <summary>
    /// Seconds a body must stay below both sleep speeds, while touching something, before it
    /// sleeps.
    /// </summary>
    const float SleepDelay = 0.5f;

    // Round bodies on the ground would roll for ever without a little resistance.
    const float RollingDamping = 1.5f;

    // How far below or beside every static collider a body may go before it counts as gone.
    const float PlayableMargin = 10f;

    // Near a static collider a body moves at most this share of its own smallest half size per substep.
    const float SubstepTravel = 0.4f;

    readonly List<Body> bodies = [];
    readonly List<Collider> colliderScratch = [];
    readonly Contact[] contactScratch = new Contact[MaxBodyContacts];

    /// <summary>Dynamic bodies currently advanced by the world.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>
    /// Can be called again for a body already in the list: it is not added twice, but its colliders
    /// are linked anew. Resetting ShapeSlot makes the next FindShapeSlot search afresh.
    /// </summary>
    internal void AddBody(Body body)
    {
        if (!bodies.Contains(body))
        {
            bodies.Add(body);
        }

        body.ShapeSlot = -1;
        colliderScratch.Clear();
        body.SceneObject.GetComponents(colliderScratch);
        foreach (Collider c in colliderScratch)
        {
            SetBody(c, body);
        }

        colliderScratch.Clear();
    }

    /// <summary>
    /// Unlinks just the colliders whose entry still names this body, so one that has no slot or has
    /// since been linked to another body is left alone.
    /// </summary>
    internal void RemoveBody(Body body)
    {
        bodies.Remove(body);
        body.ShapeSlot = -1;
        colliderScratch.Clear();
        body.SceneObject.GetComponents(colliderScratch);
        foreach (Collider c in colliderScratch)
        {
            if (c.Slot >= 0 && ReferenceEquals(entries[c.Slot].Body, body))
            {
                SetBody(c, null);
            }
        }

        colliderScratch.Clear();
    }

    /// <summary>The spin a mass-independent velocity change at <paramref name="point"/> gives a body.</summary>
    internal Vector3 SpinFromVelocityChange(Body body, Vector3 change, Vector3 point)
    {
        int slot = FindShapeSlot(body);
        if (slot < 0)
        {
            return Vector3.Zero;
        }

        Shape shape = entries[slot].Shape;
        // Mass 1 will do: the impulse for a given velocity change grows with mass and so does the
        // inertia, so the mass cancels out.
        Vector3 inverseInertia = InverseInertia(shape, 1f);
        return ApplyInverseInertia(shape.Rotation, inverseInertia, Vector3.Cross(point - shape.Center, change));
    }

    void StepBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            StepBody(bodies[i], dt);
        }
    }

    void StepBody(Body body, float dt)
    {
        if (!body.IsActiveAndEnabled || body.IsKinematic)
        {
            return;
        }

        Transform transform = body.Transform;
        // WrittenVersion is the transform's version as this code last left it, so a difference
        // means a write from elsewhere. Each exit that writes the transform must record the
        // version again, or the body would be woken on every step.
        if (transform.Version != body.WrittenVersion)
        {
            // Something else moved it: it may no longer be resting where it fell asleep.
            body.WakeUp();
        }

        if (body.IsSleeping)
        {
            return;
        }

        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        int slot = FindShapeSlot(body);
        if (slot < 0)
        {
            // No usable collider: it falls freely and touches nothing.
            if (body.UseGravity)
            {
                // Velocity is updated before position, as in the substeps below. On this path
                // neither damping nor spin is applied to the object.
                v += Gravity * dt;
            }

            transform.Position += v * dt;
            body.SetMotion(v, w);
            body.WrittenVersion = transform.Version;
            if (HasLeftPlayableVolume(transform.Position))
            {
                body.Sleep();
            }

            return;
        }

        Shape shape = entries[slot].Shape;
        Quaternion rotation = transform.Rotation;
        // The shape's centre relative to the object's origin, in the object's own axes. The
        // simulation moves the centre, and this offset leads back to the object's position at the
        // end.
        Vector3 localOffset = Vector3.Transform(shape.Center - transform.Position, Quaternion.Conjugate(rotation));
        Vector3 inverseInertia = InverseInertia(shape, body.Mass);
        float inverseMass = 1f / body.Mass;

        // Based on the velocity at the start of the step; the gravity added during it is not
        // counted.
        int substeps = SubstepsFor(body, shape, v * dt);
        float h = dt / substeps;
        bool touched = false;
        for (int step = 0; step < substeps; step++)
        {
            if (body.UseGravity)
            {
                v += Gravity * h;
            }

            // Dividing keeps the velocity's direction however large the damping or the time:
            // damping 2 with h 0.02 divides by 1.04. Multiplying by 1 - damping * h would reverse
            // it once the product passed 1.
            v /= 1f + body.LinearDamping * h;
            w /= 1f + body.AngularDamping * h;
            // Contacts are taken at the pose before the move, and the solver corrects the velocity
            // that the move then uses.
            int count = GatherContacts(body, shape);
            if (count > 0)
            {
                touched = true;
                var solver = new ContactSolver(shape.Center, shape.Rotation, inverseMass, inverseInertia, body.Friction, body.Bounciness, h);
                solver.Solve(contactScratch.AsSpan(0, count), ref v, ref w);
                if (shape.Kind != ShapeKind.Box)
                {
                    w /= 1f + RollingDamping * h;
                }
            }

            Quaternion turned = Integrate(shape.Rotation, w, h);
            // This changes the local copy alone; the stored entry keeps the old pose until Refresh
            // below.
            shape = Moved(shape, shape.Center + v * h, turned);
        }

        // Checked before anything is written, so the transform still holds the last finite pose.
        // Recording its version keeps the next step from waking the body at once.
        if (!Space.IsFinite(v) || !Space.IsFinite(w) || !Space.IsFinite(shape.Center))
        {
            Log.Warning($"{body}: its motion became non-finite; it is stopped where it was.");
            body.Sleep();
            body.WrittenVersion = transform.Version;
            return;
        }

        // A box hands its shape's rotation, built up over the substeps, to the object, which
        // relies on both having the same axes. For round shapes the object's rotation is turned
        // once, over the whole dt, with the final spin.
        Quaternion bodyRotation = shape.Kind == ShapeKind.Box ? shape.Rotation : Integrate(rotation, w, dt);
        if (shape.Kind != ShapeKind.Box)
        {
            // Round shapes keep no orientation of their own; the object's turns by the same spin.
            bodyRotation = Quaternion.Normalize(bodyRotation);
        }

        // Undoes localOffset: with an unrotated offset of (0, 1, 0) and a centre at height 3, the
        // object lands at height 2.
        transform.SetPositionAndRotation(shape.Center - Vector3.Transform(localOffset, bodyRotation), bodyRotation);
        body.SetMotion(v, w);
        // Must follow the transform write, so that the collider entry takes the new pose.
        Refresh(slot);
        body.WrittenVersion = transform.Version;

        bool still = v.LengthSquared() < SleepLinearSpeed * SleepLinearSpeed && w.LengthSquared() < SleepAngularSpeed * SleepAngularSpeed;
        // Time counts only with a contact during this step, so a body hanging almost still at the
        // top of a throw does not fall asleep there. Any faster or untouched step starts again
        // from 0; at a dt of 0.02 sleep takes about 25 steps in a row.
        body.StillTime = still && touched ? body.StillTime + dt : 0f;
        if (body.StillTime >= SleepDelay)
        {
            body.Sleep();
        }
        else if (!touched && HasLeftPlayableVolume(shape.Center))
        {
            // Fallen below (or flown past) everything it could ever land on: nothing is left for it
            // to do but fall, so it stops where it is instead of costing a step for ever.
            body.Sleep();
        }
    }

    /// <summary>
    /// Whether a point lies below, or to a side of, every static collider by more than a margin.
    /// Above them is still in play: gravity brings a body back from there.
    /// </summary>
    internal bool HasLeftPlayableVolume(Vector3 point)
    {
        // Without static colliders there is no volume to leave, so bodies fall on without this
        // limit.
        if (!hasStaticBounds)
        {
            return false;
        }

        Vector3 min = staticBounds.Min - new Vector3(PlayableMargin);
        Vector3 max = staticBounds.Max + new Vector3(PlayableMargin);
        // With a lowest static point at height 0, a body at -10 is still in play and one at -10.1
        // is gone.
        return point.Y < min.Y || point.X < min.X || point.X > max.X || point.Z < min.Z || point.Z > max.Z;
    }

    /// <summary>
    /// Substeps keep a fast body from passing through something thin between two steps, and its
    /// contacts shallow. They are needed only when its bounds swept over this step reach a static
    /// collider; in open air one step does, however thin the body.
    /// </summary>
    internal int SubstepsFor(Body body, Vector3 travel)
    {
        int slot = FindShapeSlot(body);
        return slot < 0 ? 1 : SubstepsFor(body, entries[slot].Shape, travel);
    }

    /// <summary>
    /// Short moves return before the tree is queried. Otherwise the travel is cut into pieces of at
    /// most 0.4 half sizes: half size 0.5 and travel 0.9 give 0.9 / 0.2 = 4.5, so 5 substeps, while
    /// travel 3 would need 15 and is held to 8.
    /// </summary>
    int SubstepsFor(Body body, in Shape shape, Vector3 travel)
    {
        float distance = travel.Length();
        float size = SmallestHalfSize(shape);
        if (distance <= SubstepTravel * size)
        {
            return 1;
        }

        var visitor = new ReachVisitor { World = this, Owner = body.Transform };
        solids.Query(shape.Bounds().Swept(travel).Inflated(0.01f), ref visitor);
        return visitor.Reached ? Math.Clamp((int)MathF.Ceiling(distance / (SubstepTravel * size)), 1, MaxSubsteps) : 1;
    }

    /// <summary>
    /// Returns the entry that stands for the body in the simulation, or -1. The cached slot is
    /// trusted only if its entry still belongs to this body, is usable and is no trigger; otherwise
    /// the first collider that qualifies is taken and cached. Further colliders on the object play
    /// no part in the body's contacts.
    /// </summary>
    int FindShapeSlot(Body body)
    {
        int slot = body.ShapeSlot;
        if (slot >= 0 && slot < highWater && ReferenceEquals(entries[slot].Body, body) && entries[slot].Usable && !entries[slot].IsTrigger)
        {
            return slot;
        }

        body.ShapeSlot = -1;
        colliderScratch.Clear();
        body.SceneObject.GetComponents(colliderScratch);
        foreach (Collider c in colliderScratch)
        {
            if (c.Slot >= 0 && ReferenceEquals(entries[c.Slot].Body, body) && entries[c.Slot].Usable && !entries[c.Slot].IsTrigger)
            {
                body.ShapeSlot = c.Slot;
                break;
            }
        }

        colliderScratch.Clear();
        return body.ShapeSlot;
    }

    /// <summary>
    /// Fills contactScratch from its start and returns the count; the contents hold until the next
    /// call.
    /// </summary>
    int GatherContacts(Body body, in Shape shape)
    {
        var visitor = new ContactVisitor { World = this, Probe = shape, Owner = body.Transform, Output = contactScratch };
        solids.Query(shape.Bounds().Inflated(0.01f), ref visitor);
        return visitor.Count;
    }

    /// <summary>
    /// Sleeping bodies skip their step and would not notice a change around them. The 0.05 margin
    /// also catches a body that merely rests against the box without overlapping it.
    /// </summary>
    void WakeBodiesNear(in Aabb box)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Body body = bodies[i];
            if (!body.IsSleeping)
            {
                continue;
            }

            int slot = FindShapeSlot(body);
            if (slot >= 0 && entries[slot].Shape.Bounds().Inflated(0.05f).Overlaps(box))
            {
                body.WakeUp();
            }
        }
    }

    static Shape Moved(in Shape shape, Vector3 center, Quaternion rotation)
    {
        Shape moved = shape;
        // The turn from the old rotation to the new one. The conjugate serves as the inverse,
        // which holds for unit quaternions only.
        Quaternion turn = rotation * Quaternion.Conjugate(shape.Rotation);
        moved.Center = center;
        moved.Rotation = rotation;
        moved.P0 = center + Vector3.Transform(shape.P0 - shape.Center, turn);
        moved.P1 = center + Vector3.Transform(shape.P1 - shape.Center, turn);
        return moved;
    }

    /// <summary>
    /// Adds the first-order change, half of spin times rotation times h, then normalizes because
    /// the sum is longer than 1. Spin is in world axes, hence on the left. From the identity, spin
    /// (0, 2, 0) over 0.01 adds 0.01 to Y, a turn of about 0.02 radians.
    /// </summary>
    static Quaternion Integrate(Quaternion rotation, Vector3 spin, float h)
    {
        var q = new Quaternion(spin * (0.5f * h), 0f) * rotation;
        return Quaternion.Normalize(new Quaternion(rotation.X + q.X, rotation.Y + q.Y, rotation.Z + q.Z, rotation.W + q.W));
    }

    static float SmallestHalfSize(in Shape shape) => shape.Kind == ShapeKind.Box
        ? MathF.Min(shape.HalfExtents.X, MathF.Min(shape.HalfExtents.Y, shape.HalfExtents.Z))
        : shape.Radius;

    /// <summary>Inverse principal moments of inertia in the shape's own axes.</summary>
    static Vector3 InverseInertia(in Shape shape, float mass)
    {
        // A solid box has m/3 times the sum of the two other squared half sizes per axis: mass 3
        // with half sizes of 1 gives moments of 2, so 0.5 is returned.
        if (shape.Kind == ShapeKind.Box)
        {
            Vector3 h2 = shape.HalfExtents * shape.HalfExtents;
            var moments = new Vector3(h2.Y + h2.Z, h2.X + h2.Z, h2.X + h2.Y) * (mass / 3f);
            return Vector3.One / moments;
        }

        // Round shapes use one moment for all axes: a solid sphere's 0.4 m r² plus a rod's term
        // for the segment, which is 0 when both ends coincide.
        float halfLength = (shape.P1 - shape.P0).Length() * 0.5f;
        float moment = mass * (0.4f * shape.Radius * shape.Radius + halfLength * halfLength / 3f);
        return new Vector3(1f / moment);
    }

    /// <summary>
    /// The moments are known in the shape's axes, so the torque is turned into them, scaled and
    /// turned back to world axes.
    /// </summary>
    static Vector3 ApplyInverseInertia(Quaternion rotation, Vector3 inverseInertia, Vector3 torque)
    {
        Vector3 local = Vector3.Transform(torque, Quaternion.Conjugate(rotation));
        return Vector3.Transform(local * inverseInertia, rotation);
    }

    /// <summary>Sequential impulses for one body against static contacts: non-penetration, bounce and friction.</summary>
    readonly struct ContactSolver(Vector3 center, Quaternion rotation, float inverseMass, Vector3 inverseInertia, float friction, float bounciness, float h)
    {
        public void Solve(Span<Contact> contacts, ref Vector3 v, ref Vector3 w)
        {
            int count = contacts.Length;
            Span<float> normalImpulse = stackalloc float[count];
            Span<float> tangentImpulse1 = stackalloc float[count];
            Span<float> tangentImpulse2 = stackalloc float[count];
            Span<float> target = stackalloc float[count];
            // Targets are fixed before the first impulse, because the iterations change the
            // approach speed the bounce depends on. An approach of -4 with bounciness 0.5 asks for
            // 2 outwards; a depth of 0.015 at h 0.02 asks for 0.2 / 0.02 * 0.01 = 0.1. The larger
            // one wins, so the two do not add up.
            for (int i = 0; i < count; i++)
            {
                ref Contact c = ref contacts[i];
                Vector3 r = c.Point - center;
                float approach = Vector3.Dot(v + Vector3.Cross(w, r), c.Normal);
                float bounce = approach < -BounceThreshold ? -bounciness * approach : 0f;
                float push = Baumgarte / h * MathF.Max(c.Depth - PenetrationSlop, 0f);
                target[i] = MathF.Max(bounce, push);
            }

            for (int iteration = 0; iteration < SolverIterations; iteration++)
            {
                for (int i = 0; i < count; i++)
                {
                    ref Contact c = ref contacts[i];
                    Vector3 r = c.Point - center;
                    Vector3 n = c.Normal;
                    float vn = Vector3.Dot(v + Vector3.Cross(w, r), n);
                    float lambda = (target[i] - vn) / EffectiveMass(r, n);
                    // The running total is clamped, not the single change, so a later iteration
                    // may take back what an earlier one gave while the contact still never pulls.
                    // With a total of 3 and a lambda of -5, the total becomes 0 and -3 is applied.
                    float total = MathF.Max(normalImpulse[i] + lambda, 0f);
                    Apply(n * (total - normalImpulse[i]), r, ref v, ref w);
                    normalImpulse[i] = total;

                    // The axes depend on the normal alone, so they are the same in each iteration
                    // and the accumulated friction stays meaningful.
                    Tangents(n, out Vector3 t1, out Vector3 t2);
                    float limit = friction * normalImpulse[i];
                    Friction(t1, r, limit, ref tangentImpulse1[i], ref v, ref w);
                    Friction(t2, r, limit, ref tangentImpulse2[i], ref v, ref w);
                }
            }
        }

        /// <summary>
        /// Drives the sliding speed along one tangent towards 0, with the accumulated impulse held
        /// within the limit that the current normal impulse allows.
        /// </summary>
        void Friction(Vector3 t, Vector3 r, float limit, ref float accumulated, ref Vector3 v, ref Vector3 w)
        {
            float vt = Vector3.Dot(v + Vector3.Cross(w, r), t);
            float lambda = -vt / EffectiveMass(r, t);
            float total = Math.Clamp(accumulated + lambda, -limit, limit);
            Apply(t * (total - accumulated), r, ref v, ref w);
            accumulated = total;
        }

        /// <summary>
        /// Despite its name this is the inverse: the speed change at the contact per unit of
        /// impulse along the direction. That is why callers divide by it.
        /// </summary>
        float EffectiveMass(Vector3 r, Vector3 direction)
        {
            Vector3 rn = Vector3.Cross(r, direction);
            return inverseMass + Vector3.Dot(rn, ApplyInverseInertia(rotation, inverseInertia, rn));
        }

        void Apply(Vector3 impulse, Vector3 r, ref Vector3 v, ref Vector3 w)
        {
            v += impulse * inverseMass;
            w += ApplyInverseInertia(rotation, inverseInertia, Vector3.Cross(r, impulse));
        }

        static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
        {
            // Picks an axis that cannot be parallel to the unit normal: if X is 0.57 or more, Y is
            // at most about 0.82. The cross product is therefore not zero and can be normalized.
            Vector3 seed = MathF.Abs(n.X) < 0.57f ? Vector3.UnitX : Vector3.UnitY;
            t1 = Vector3.Normalize(Vector3.Cross(n, seed));
            t2 = Vector3.Cross(n, t1);
        }
    }

    /// <summary>Whether any static collider a body could touch overlaps the queried box.</summary>
    struct ReachVisitor : IAabbVisitor
    {
        public PhysicsWorld World;
        public Transform Owner;
        public bool Reached;

        public bool Visit(int slot)
        {
            ref Entry e = ref World.entries[slot];
            // Overwritten on each visit, which is correct because the query ends at the first
            // match.
            Reached = !e.Moving && PhysicsWorld.Accepts(e, Layers.AllMask, includeTriggers: false) && !e.Transform.IsChildOf(Owner);
            return !Reached;
        }
    }

    struct ContactVisitor : IAabbVisitor
    {
        public PhysicsWorld World;
        public Shape Probe;
        public Transform Owner;
        public Contact[] Output;
        public int Count;

        public bool Visit(int slot)
        {
            ref Entry e = ref World.entries[slot];
            // Bodies rest on static colliders only: not on movers, other bodies or their own parts.
            if (e.Moving || !PhysicsWorld.Accepts(e, Layers.AllMask, includeTriggers: false) || e.Transform.IsChildOf(Owner))
            {
                return true;
            }

            // Each collider writes behind the contacts already found; returning false when the
            // buffer is full ends the query before an empty span is handed on.
            Count += Contacts.Generate(Probe, e.Shape, Output.AsSpan(Count));
            return Count < Output.Length;
        }
    }
}
