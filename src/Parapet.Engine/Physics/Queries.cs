using System.Numerics;

namespace Parapet.Engine;

/// <summary>Whether a query sees trigger volumes.</summary>
public enum TriggerQuery
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>The nearest thing a ray or a sweep touched.</summary>
public readonly struct RayHit
{
    internal RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The dynamic body the collider belongs to, if any.</summary>
    public Body? Body => Collider.AttachedBody;

    /// <summary>Where the surface was touched.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at <see cref="Point"/>, pointing back towards the query.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance travelled along the ray or sweep before the touch.</summary>
    public float Distance { get; }
}
