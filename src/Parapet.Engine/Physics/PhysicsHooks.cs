using System.Numerics;

namespace Parapet.Engine;

// Physics hooks. Like the lifecycle hooks, they reach only the enabled components of an active
// object that implement them. Trigger notifications go to the components of both objects: the
// one that moved and the one with the trigger volume; each is told about the other's collider.

/// <summary>A collider began to overlap a trigger volume during this physics step.</summary>
public interface ITriggerEnter
{
    void OnTriggerEntered(Collider other);
}

/// <summary>A collider still overlaps a trigger volume; once per physics step after the step it entered.</summary>
public interface ITriggerStay
{
    void OnTriggerInside(Collider other);
}

/// <summary>
/// A collider stopped overlapping a trigger volume, or one of the two was switched off,
/// deactivated or destroyed while they overlapped.
/// </summary>
public interface ITriggerExit
{
    void OnTriggerExited(Collider other);
}

/// <summary>The character mover on this object touched a collider during a move.</summary>
public interface IMoverHit
{
    void OnMoverHit(in MoverHit hit);
}

/// <summary>One collider a character mover touched during a move.</summary>
public readonly struct MoverHit
{
    internal MoverHit(CharacterMover mover, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Mover = mover;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    /// <summary>The mover whose move it was.</summary>
    public CharacterMover Mover { get; }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The dynamic body of the collider hit, if any (kinematic ones included).</summary>
    public Body? Body => Collider.AttachedBody;

    /// <summary>Contact point on the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at the contact, pointing towards the mover.</summary>
    public Vector3 Normal { get; }

    /// <summary>Unit direction the mover was travelling in when it touched the collider.</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>How far the mover had travelled in this move when it touched the collider.</summary>
    public float MoveLength { get; }
}
