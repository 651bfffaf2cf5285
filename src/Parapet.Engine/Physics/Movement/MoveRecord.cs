using System.Numerics;

namespace Parapet.Engine.Collision;

/// <summary>One obstacle touched during a move, as the slide move saw it.</summary>
internal struct MoveContact
{
    public int Id;
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>Unit direction of the displacement that ran into the obstacle.</summary>
    public Vector3 Direction;

    /// <summary>How far the mover had travelled in this move when it touched the obstacle.</summary>
    public float Travelled;
}

/// <summary>
/// Scratch record of one move attempt: what was touched, in order, each obstacle once. Reset at
/// the start of every attempt and reused, so a move allocates nothing.
/// </summary>
internal sealed class MoveRecord
{
    private MoveContact[] contacts = new MoveContact[8];

    public int Count { get; private set; }

    public CollisionFlags Flags { get; set; }

    /// <summary>Something walkable was touched below.</summary>
    public bool TouchedGround { get; set; }

    /// <summary>Something too steep to walk on (a wall, a step's face) was touched.</summary>
    public bool TouchedSteep { get; set; }

    public ref readonly MoveContact this[int index] => ref contacts[index];

    public void Reset()
    {
        Count = 0;
        Flags = CollisionFlags.None;
        TouchedGround = false;
        TouchedSteep = false;
    }

    public void Add(in MoveContact contact)
    {
        for (int i = 0; i < Count; i++)
        {
            if (contacts[i].Id == contact.Id)
            {
                return;
            }
        }

        if (Count == contacts.Length)
        {
            Array.Resize(ref contacts, Count * 2);
        }

        contacts[Count++] = contact;
    }

    public void CopyFrom(MoveRecord other)
    {
        Reset();
        for (int i = 0; i < other.Count; i++)
        {
            Add(other.contacts[i]);
        }

        Flags = other.Flags;
        TouchedGround = other.TouchedGround;
        TouchedSteep = other.TouchedSteep;
    }
}
