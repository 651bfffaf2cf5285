using System.Numerics;

namespace Parapet.Engine;

/// <summary>
/// The world's near frame hooks (<see cref="INearFrameUpdate"/>), kept in a grid of square cells
/// on the ground plane by where their objects stand, so a frame visits only the cells around the
/// focus. Transforms are watched: a receiver whose object moves changes cell before the next walk.
/// Receivers enabled during a walk run from the next walk on; removed ones are skipped at once.
/// </summary>
internal sealed class NearHooks : ITransformWatcher
{
    /// <summary>Side of a cell: large enough that a frame looks up a handful of cells, small enough that most of what it visits is near.</summary>
    public const float CellSize = 64f;

    readonly Dictionary<long, List<Entry>> cells = [];
    readonly List<Entry> always = [];
    readonly List<Entry> pending = [];
    readonly List<Entry> moved = [];
    readonly List<Entry> slots = [];
    readonly Dictionary<Component, Entry> byOwner = new(ReferenceEqualityComparer.Instance);
    readonly Stack<int> freeSlots = new();
    readonly List<Entry> removedInWalk = [];
    int walking;

    sealed class Entry
    {
        public Component Owner = null!;
        public INearFrameUpdate Hook = null!;
        public TransformWatch? Watch;
        public List<Entry>? Home;
        public long Cell;
        public int Slot;
        public bool Removed;
        public bool Moved;
    }

    public int Count => byOwner.Count;

    public void Add(Component owner, INearFrameUpdate hook)
    {
        if (byOwner.ContainsKey(owner))
        {
            return;
        }
        var entry = new Entry { Owner = owner, Hook = hook };
        entry.Slot = freeSlots.Count > 0 ? freeSlots.Pop() : slots.Count;
        if (entry.Slot == slots.Count)
        {
            slots.Add(entry);
        }
        else
        {
            slots[entry.Slot] = entry;
        }
        byOwner[owner] = entry;
        pending.Add(entry);
    }

    public void Remove(Component owner)
    {
        if (!byOwner.Remove(owner, out var entry))
        {
            return;
        }
        entry.Removed = true;
        if (entry.Watch is { } watch)
        {
            owner.SceneObject.Transform.RemoveWatch(watch);
            entry.Watch = null;
        }
        slots[entry.Slot] = null!;
        freeSlots.Push(entry.Slot);
        if (walking == 0)
        {
            entry.Home?.Remove(entry);
            entry.Home = null;
        }
        else
        {
            removedInWalk.Add(entry);
        }
    }

    void ITransformWatcher.TransformMoved(int token)
    {
        var entry = slots[token];
        if (entry is not null && !entry.Moved)
        {
            entry.Moved = true;
            moved.Add(entry);
        }
    }

    /// <summary>Calls the live, started receivers near the focus (all of them without one).</summary>
    public void Walk(World world, Action<Component, INearFrameUpdate> call)
    {
        Place();
        walking++;
        try
        {
            WalkList(always, call);
            if (world.NearFocus is { } focus && focus.TryGetFocus(world, out var point, out float reach) && float.IsFinite(reach))
            {
                reach = MathF.Max(reach, 0f);
                long x0 = CellOf(point.X - reach), x1 = CellOf(point.X + reach);
                long z0 = CellOf(point.Z - reach), z1 = CellOf(point.Z + reach);
                for (long x = x0; x <= x1; x++)
                {
                    for (long z = z0; z <= z1; z++)
                    {
                        if (cells.TryGetValue(Key(x, z), out var cell))
                        {
                            WalkList(cell, call);
                        }
                    }
                }
            }
            else
            {
                foreach (var cell in cells.Values)
                {
                    WalkList(cell, call);
                }
            }
        }
        finally
        {
            walking--;
            if (walking == 0)
            {
                DropRemoved();
            }
        }
    }

    static void WalkList(List<Entry> list, Action<Component, INearFrameUpdate> call)
    {
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Removed && e.Owner.IsAlive && e.Owner.FirstRunDoneOrNotNeeded)
            {
                call(e.Owner, e.Hook);
            }
        }
    }

    /// <summary>Puts new receivers in their place (the UI's or a cell) and moves the ones whose object moved to their new cell.</summary>
    void Place()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.Removed)
            {
                continue;
            }
            var o = e.Owner.SceneObject;
            if (o.GetComponentInParent<UI.Canvas>() is not null || o.GetComponent<UI.UIRect>() is not null)
            {
                e.Home = always;
                always.Add(e);
                continue;
            }
            e.Watch = new TransformWatch(this, e.Slot) { OriginOnly = true };
            o.Transform.AddWatch(e.Watch);
            e.Cell = CellKey(o.Transform.Position);
            e.Home = Cell(e.Cell);
            e.Home.Add(e);
        }
        pending.Clear();

        for (int i = 0; i < moved.Count; i++)
        {
            var e = moved[i];
            e.Moved = false;
            if (e.Removed || e.Home is null || ReferenceEquals(e.Home, always))
            {
                continue;
            }
            long key = CellKey(e.Owner.SceneObject.Transform.Position);
            if (key != e.Cell)
            {
                e.Home.Remove(e);
                e.Cell = key;
                e.Home = Cell(key);
                e.Home.Add(e);
            }
        }
        moved.Clear();
    }

    void DropRemoved()
    {
        foreach (var e in removedInWalk)
        {
            e.Home?.Remove(e);
            e.Home = null;
        }
        removedInWalk.Clear();
    }

    List<Entry> Cell(long key)
    {
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = [];
            cells[key] = cell;
        }
        return cell;
    }

    static long CellOf(float coordinate) => (long)MathF.Floor(Math.Clamp(coordinate, -1e9f, 1e9f) / CellSize);

    static long CellKey(Vector3 p) => Key(CellOf(p.X), CellOf(p.Z));

    static long Key(long x, long z) => (x << 32) ^ (z & 0xffffffffL);
}
