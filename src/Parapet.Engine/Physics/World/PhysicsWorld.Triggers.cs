/*
 * Once per fixed step, after shapes are synced and bodies stepped, this finds which moving
 * colliders overlap trigger volumes and turns the change since the last pass into enter, stay and
 * exit calls. RunTriggerPass queries the trigger tree through TriggerVisitor, whose hits
 * NoteOverlap stamps into pairs with the current pass number. Pairs left unstamped become exits.
 * Component hooks run only once pairs is settled, through Dispatch, Notify and Guarded.
 */
using System.Runtime.InteropServices;
using Parapet.Engine.Collision;

namespace Parapet.Engine;

public sealed partial class PhysicsWorld
{
    // Pairs of (moving collider, trigger volume) that overlapped at the last pass, by collider ids.
    readonly Dictionary<long, TriggerPair> pairs = [];
    readonly List<long> stalePairs = [];
    /// <summary>
    /// Exits are discovered last but sent first, hence two lists instead of one.
    /// </summary>
    readonly List<TriggerEvent> overlapEvents = [];
    readonly List<TriggerEvent> exitEvents = [];
    readonly List<ITriggerEnter> enterReceivers = [];
    readonly List<ITriggerStay> stayReceivers = [];
    readonly List<ITriggerExit> exitReceivers = [];
    int triggerPass;

    enum TriggerPhase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Holds the colliders themselves, not slots, because Unregister clears the entry and an exit
    /// must still name both sides.
    /// </summary>
    struct TriggerPair
    {
        public Collider Moving;
        public Collider Trigger;
        /// <summary>
        /// Value of triggerPass when the overlap was last found; it is only compared for equality.
        /// </summary>
        public int SeenAt;
    }

    readonly record struct TriggerEvent(TriggerPhase Phase, Collider Moving, Collider Trigger);

    /// <summary>Trigger volumes currently overlapped by moving colliders (movers and bodies).</summary>
    public int TriggerOverlapCount => pairs.Count;

    /// <summary>
    /// Tests every moving collider (movers and the colliders of bodies) against the trigger
    /// volumes and sends enter, stay and exit. Pairs whose collider left the world (switched off,
    /// deactivated, destroyed) exit. Exits go first, then enters and stays in the order found.
    /// </summary>
    internal void RunTriggerPass()
    {
        triggerPass++;
        overlapEvents.Clear();
        exitEvents.Clear();
        for (int i = 0; i < movingSlots.Count; i++)
        {
            int slot = movingSlots[i];
            ref Entry e = ref entries[slot];
            // A skipped collider stamps nothing, so its existing pairs exit below. Triggers never
            // probe, so two trigger volumes never pair.
            if (!e.Usable || e.IsTrigger || !e.Collider!.IsAlive)
            {
                continue;
            }

            var visitor = new TriggerVisitor { World = this, MovingSlot = slot, Probe = e.Shape, Owner = e.Transform };
            triggers.Query(e.Shape.Bounds(), ref visitor);
        }

        stalePairs.Clear();
        foreach (KeyValuePair<long, TriggerPair> pair in pairs)
        {
            if (pair.Value.SeenAt != triggerPass)
            {
                stalePairs.Add(pair.Key);
                exitEvents.Add(new TriggerEvent(TriggerPhase.Exit, pair.Value.Moving, pair.Value.Trigger));
            }
        }

        foreach (long key in stalePairs)
        {
            pairs.Remove(key);
        }

        // Hooks may register, move or remove colliders, so they run after the loops over
        // movingSlots, the tree and pairs have finished.
        Dispatch(exitEvents);
        Dispatch(overlapEvents);
    }

    void NoteOverlap(int movingSlot, int triggerSlot)
    {
        Collider moving = entries[movingSlot].Collider!;
        Collider trigger = entries[triggerSlot].Collider!;
        // Moving id in the high half, trigger id in the low: ids 3 and 5 give 3 × 2^32 + 5. Slots
        // would not do, since a freed slot is reused by another collider.
        long key = ((long)moving.Id << 32) | (uint)trigger.Id;
        // One lookup both finds and inserts. The ref is valid only while pairs gains or loses no
        // entry, so nothing may touch the dictionary before SeenAt is written.
        ref TriggerPair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool existed);
        pair.Moving = moving;
        pair.Trigger = trigger;
        pair.SeenAt = triggerPass;
        overlapEvents.Add(new TriggerEvent(existed ? TriggerPhase.Stay : TriggerPhase.Enter, moving, trigger));
    }

    void Dispatch(List<TriggerEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            TriggerEvent e = events[i];
            // Both sides hear of each event, the moving collider first.
            Notify(e.Phase, e.Moving, e.Trigger);
            Notify(e.Phase, e.Trigger, e.Moving);
        }
    }

    /// <summary>Tells the enabled components on <paramref name="receiver"/>'s object about <paramref name="other"/>.</summary>
    void Notify(TriggerPhase phase, Collider receiver, Collider other)
    {
        // Checked per call, because an earlier hook in the same dispatch may have deactivated or
        // destroyed this object. A deactivated receiver gets no exit, though the other side still
        // does.
        if (!receiver.IsAttached || !receiver.SceneObject.IsAlive || !receiver.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        SceneObject target = receiver.SceneObject;
        switch (phase)
        {
            case TriggerPhase.Enter:
                // The list is reused between calls; a rethrown hook exception skips the clear at
                // the end, so it is also emptied here.
                enterReceivers.Clear();
                target.GetComponents(enterReceivers);
                for (int i = 0; i < enterReceivers.Count; i++)
                {
                    // Tested just before each call, so a component disabled by an earlier hook in
                    // this loop is skipped.
                    if (enterReceivers[i] is Component { IsActiveAndEnabled: true } c)
                    {
                        // The static lambda captures nothing, so its delegate is cached instead of
                        // allocated per call.
                        Guarded(c, enterReceivers[i], other, static (h, o) => h.OnTriggerEntered(o));
                    }
                }

                enterReceivers.Clear();
                break;
            case TriggerPhase.Stay:
                stayReceivers.Clear();
                target.GetComponents(stayReceivers);
                for (int i = 0; i < stayReceivers.Count; i++)
                {
                    if (stayReceivers[i] is Component { IsActiveAndEnabled: true } c)
                    {
                        Guarded(c, stayReceivers[i], other, static (h, o) => h.OnTriggerInside(o));
                    }
                }

                stayReceivers.Clear();
                break;
            default:
                exitReceivers.Clear();
                target.GetComponents(exitReceivers);
                for (int i = 0; i < exitReceivers.Count; i++)
                {
                    if (exitReceivers[i] is Component { IsActiveAndEnabled: true } c)
                    {
                        Guarded(c, exitReceivers[i], other, static (h, o) => h.OnTriggerExited(o));
                    }
                }

                exitReceivers.Clear();
                break;
        }
    }

    /// <summary>
    /// A throwing hook is logged and the remaining receivers still run, unless
    /// RethrowHookExceptions is set. Then the rest of the dispatch is dropped, and as pairs is
    /// already updated, an undelivered enter is followed by a stay if the overlap lasts.
    /// </summary>
    void Guarded<T>(Component owner, T hook, Collider other, Action<T, Collider> call)
    {
        try
        {
            call(hook, other);
        }
        catch (Exception e)
        {
            Log.Error($"{owner} failed: {e.GetType().Name}: {e.Message}");
            if (world.RethrowHookExceptions)
            {
                throw;
            }
        }
    }

    struct TriggerVisitor : IAabbVisitor
    {
        public PhysicsWorld World;
        public int MovingSlot;
        public Shape Probe;
        public Transform Owner;

        public bool Visit(int slot)
        {
            // The tree query only compares bounds, so the exact shape test comes last, after the
            // cheaper rejections.
            ref Entry e = ref World.entries[slot];
            // Parts of one hierarchy (a chaser and the trigger volume it carries) do not trigger each other.
            if (!e.Usable || !e.Collider!.IsAlive || e.Transform.IsChildOf(Owner) || Owner.IsChildOf(e.Transform) ||
                !OverlapTests.Overlap(Probe, e.Shape))
            {
                return true;
            }

            World.NoteOverlap(MovingSlot, slot);
            return true;
        }
    }
}
