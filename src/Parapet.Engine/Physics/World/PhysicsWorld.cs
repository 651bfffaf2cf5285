using System.Numerics;
using Parapet.Engine.Collision;

namespace Parapet.Engine;

/// <summary>
/// The physics of one <see cref="World"/>: the colliders it knows, the queries over them, the
/// dynamic bodies and the trigger volumes. Each fixed step, after the components' physics steps,
/// it advances the bodies and then sends the trigger notifications.
/// </summary>
/// <remarks>
/// Colliders are kept in two bounding-volume trees, one for solids and one for trigger volumes.
/// Each collider watches its transform, which tells physics when it moves; the world shapes of
/// the colliders that moved are brought up to date once per physics step and once per frame,
/// before the first query that needs them, so a still level costs nothing however large it is;
/// movers and bodies update their own at once. <see cref="SyncTransforms"/> forces an update for a
/// query that must see an object moved earlier in the same step.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem, ITransformWatcher
{
    // Moving colliders get room to move before their tree entry must change.
    const float MovingMargin = 0.2f;
    const float StaticMargin = 1e-3f;

    readonly World world;
    readonly AabbTree solids = new();
    readonly AabbTree triggers = new();
    readonly List<int> movingSlots = [];
    readonly List<int> dirtySlots = [];
    readonly List<int> movedSlots = [];
    Entry[] entries = new Entry[64];

    // Each slot's transform, its hold on it, the version its shape was built from and whether
    // it waits in movedSlots.
    Transform?[] watched = new Transform?[64];
    TransformWatch?[] watches = new TransformWatch?[64];
    int[] watchedVersions = new int[64];
    bool[] moved = new bool[64];
    int highWater;
    int[] freeSlots = new int[16];
    int freeCount;
    // Everything static ever registered (solids and trigger volumes): the playable volume's core.
    Aabb staticBounds;
    bool hasStaticBounds;
    int syncedFrame = -1;
    float syncedFixedTime = -1f;
    bool syncedInFixedStep;

    struct Entry
    {
        public Collider? Collider;
        public Transform Transform;
        public Shape Shape;
        public int Proxy;
        public bool InTriggerTree;
        public bool Usable;
        public bool Warned;
        public bool IsMover;
        public Body? Body;
        public bool Dirty;
        public bool IsTrigger;

        public readonly bool Moving => IsMover || Body is not null;
    }

    PhysicsWorld(World world)
    {
        this.world = world;
        world.AddFixedSystem(this);
    }

    /// <summary>The physics of <paramref name="world"/>, created on first use.</summary>
    public static PhysicsWorld Of(World world) => world.Service(static w => new PhysicsWorld(w));

    /// <summary>The physics of the current world.</summary>
    public static PhysicsWorld Current => Of(World.Current);

    /// <summary>Whether queries see trigger volumes when they do not say. Off by default.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Acceleration of dynamic bodies that use gravity, in units/s².</summary>
    public Vector3 Gravity
    {
        get;
        set
        {
            if (!Space.IsFinite(value))
            {
                Log.Warning($"Refused a non-finite gravity {value}.");
                return;
            }

            field = value;
        }
    } = new(0f, -9.81f, 0f);

    /// <summary>Colliders physics currently sees (registered and of usable size).</summary>
    public int ColliderCount => solids.LeafCount + triggers.LeafCount;

    /// <summary>Brings every collider's world shape up to date with its transform now.</summary>
    public void SyncTransforms()
    {
        SyncDirty();
        for (int i = 0; i < movedSlots.Count; i++)
        {
            int slot = movedSlots[i];
            moved[slot] = false;
            if (watched[slot] is { } t && t.Version != watchedVersions[slot])
            {
                Refresh(slot);
            }
        }

        movedSlots.Clear();

        Clock clock = world.Clock;
        syncedFrame = clock.FrameCount;
        syncedFixedTime = clock.FixedTime;
        syncedInFixedStep = clock.InFixedStep;
    }

    void ITransformWatcher.TransformMoved(int slot)
    {
        if (!moved[slot])
        {
            moved[slot] = true;
            movedSlots.Add(slot);
        }
    }

    void IFixedStepSystem.FixedStep(float deltaSeconds)
    {
        EnsureSynced();
        StepBodies(deltaSeconds);
        RunTriggerPass();
    }

    /// <summary>A collider's size, centre or trigger flag changed: rebuild its shape before the next query.</summary>
    internal void MarkShapeChanged(int slot)
    {
        ref Entry e = ref entries[slot];
        if (!e.Dirty && e.Collider is not null)
        {
            e.Dirty = true;
            dirtySlots.Add(slot);
        }
    }

    void SyncDirty()
    {
        for (int i = 0; i < dirtySlots.Count; i++)
        {
            int slot = dirtySlots[i];
            if (entries[slot].Dirty)
            {
                Refresh(slot);
            }
        }

        dirtySlots.Clear();
    }

    internal bool IsUsable(int slot) => entries[slot].Usable;

    internal Body? BodyOf(int slot) => entries[slot].Body;

    /// <summary>Syncs unless nothing can have moved since the last sync (same frame, same physics step).</summary>
    internal void EnsureSynced()
    {
        Clock clock = world.Clock;
        if (clock.FrameCount != syncedFrame || clock.FixedTime != syncedFixedTime || clock.InFixedStep != syncedInFixedStep)
        {
            SyncTransforms();
        }
        else if (dirtySlots.Count > 0)
        {
            SyncDirty();
        }
    }

    internal void Register(Collider collider)
    {
        if (collider.Slot >= 0)
        {
            return;
        }

        int slot = freeCount > 0 ? freeSlots[--freeCount] : highWater++;
        if (slot >= entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
            Array.Resize(ref watched, entries.Length);
            Array.Resize(ref watches, entries.Length);
            Array.Resize(ref watchedVersions, entries.Length);
            Array.Resize(ref moved, entries.Length);
        }

        Body? body = collider is CharacterMover ? null : collider.SceneObject.GetComponent<Body>();
        entries[slot] = new Entry
        {
            Collider = collider,
            Transform = collider.Transform,
            Proxy = -1,
            IsMover = collider is CharacterMover,
            Body = body is { IsInWorld: true } ? body : null,
        };
        watched[slot] = collider.Transform;
        var watch = new TransformWatch(this, slot);
        collider.Transform.AddWatch(watch);
        watches[slot] = watch;
        collider.Slot = slot;
        collider.Physics = this;
        Refresh(slot);
        if (entries[slot].Moving)
        {
            movingSlots.Add(slot);
        }
    }

    internal void Unregister(Collider collider)
    {
        int slot = collider.Slot;
        if (slot < 0 || !ReferenceEquals(entries[slot].Collider, collider))
        {
            return;
        }

        ref Entry e = ref entries[slot];
        if (e.Usable && !e.Moving)
        {
            WakeBodiesNear(e.Shape.Bounds());
        }

        RemoveProxy(ref e);
        if (e.Moving)
        {
            movingSlots.Remove(slot);
        }

        e = default;
        watched[slot]!.RemoveWatch(watches[slot]!);
        watched[slot] = null;
        watches[slot] = null;
        collider.Slot = -1;
        if (freeCount == freeSlots.Length)
        {
            Array.Resize(ref freeSlots, freeCount * 2);
        }

        freeSlots[freeCount++] = slot;
    }

    /// <summary>Links or unlinks a body with the colliders on its object.</summary>
    internal void SetBody(Collider collider, Body? body)
    {
        int slot = collider.Slot;
        if (slot < 0 || collider is CharacterMover)
        {
            return;
        }

        ref Entry e = ref entries[slot];
        bool wasMoving = e.Moving;
        e.Body = body;
        if (wasMoving != e.Moving)
        {
            if (e.Moving)
            {
                movingSlots.Add(slot);
            }
            else
            {
                movingSlots.Remove(slot);
            }

            // The margin differs between moving and static entries.
            RemoveProxy(ref e);
            Refresh(slot);
        }
    }

    /// <summary>Recomputes a slot's world shape and its place in the trees.</summary>
    void Refresh(int slot)
    {
        ref Entry e = ref entries[slot];
        Collider c = e.Collider!;
        watchedVersions[slot] = e.Transform.Version;
        e.Dirty = false;
        e.IsTrigger = c.IsTrigger;
        Shape shape = c.ComputeShape(e.Transform);
        if (!shape.IsUsable)
        {
            if (!e.Warned)
            {
                Log.Warning($"{c} has a zero, negative or non-finite size; physics ignores it.");
                e.Warned = true;
            }

            RemoveProxy(ref e);
            e.Usable = false;
            e.Shape = default;
            return;
        }

        e.Warned = false;
        if (e.Proxy >= 0 && e.InTriggerTree != e.IsTrigger)
        {
            RemoveProxy(ref e);
        }

        bool wasUsable = e.Usable && !e.Moving;
        Aabb oldBounds = wasUsable ? e.Shape.Bounds() : default;
        e.Shape = shape;
        e.Usable = true;
        Aabb bounds = shape.Bounds();
        float margin = e.Moving ? MovingMargin : StaticMargin;
        AabbTree tree = e.IsTrigger ? triggers : solids;
        if (e.Proxy < 0)
        {
            e.Proxy = tree.Add(bounds.Inflated(margin), slot);
            e.InTriggerTree = e.IsTrigger;
        }
        else
        {
            tree.Update(e.Proxy, bounds, margin);
        }

        if (!e.Moving)
        {
            staticBounds = hasStaticBounds ? Aabb.Union(staticBounds, bounds) : bounds;
            hasStaticBounds = true;
        }

        if (!e.Moving && !e.IsTrigger)
        {
            // A floor that moves or vanishes must not leave bodies asleep in mid-air.
            if (wasUsable)
            {
                WakeBodiesNear(oldBounds);
            }

            WakeBodiesNear(bounds);
        }
    }

    void RemoveProxy(ref Entry e)
    {
        if (e.Proxy < 0)
        {
            return;
        }

        (e.InTriggerTree ? triggers : solids).Remove(e.Proxy);
        e.Proxy = -1;
    }

    /// <summary>A live collider on a layer of <paramref name="mask"/>, solid or (when asked) a trigger.</summary>
    static bool Accepts(in Entry e, int mask, bool includeTriggers) =>
        e.Usable && (includeTriggers || !e.IsTrigger) && e.Collider!.IsAlive &&
        (mask & (1 << e.Collider.SceneObject.Layer)) != 0;

    bool HitsTriggers(TriggerQuery query) => query switch
    {
        TriggerQuery.Collide => true,
        TriggerQuery.Ignore => false,
        _ => QueriesHitTriggers,
    };
}
