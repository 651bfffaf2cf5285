namespace Parapet.Engine;

/// <summary>
/// An ordered list of hook receivers that tolerates adds and removes while it is being walked:
/// removed slots are cleared at once and compacted after the walk; items added during a walk
/// are seen from the next walk on.
/// </summary>
internal sealed class HookList<T>
    where T : class
{
    Entry[] items = new Entry[16];
    int count;
    int walking;
    bool holes;

    internal struct Entry
    {
        public Component? Owner;
        public T? Hook;
    }

    public int Count => count;

    public void Add(Component owner, T hook)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        items[count++] = new Entry { Owner = owner, Hook = hook };
    }

    public void Remove(Component owner)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(items[i].Owner, owner))
            {
                items[i] = default;
                holes = true;
                if (walking == 0)
                {
                    Compact();
                }
                return;
            }
        }
    }

    /// <summary>Starts a walk; returns the number of entries the walk covers.</summary>
    public int BeginWalk()
    {
        walking++;
        return count;
    }

    public ref readonly Entry this[int index] => ref items[index];

    public void EndWalk()
    {
        walking--;
        if (walking == 0 && holes)
        {
            Compact();
        }
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            if (items[read].Owner is not null)
            {
                items[write++] = items[read];
            }
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = false;
    }
}
