using System.Numerics;

namespace Parapet.Engine.Collision;

/// <summary>The nearest obstacle a trace found.</summary>
internal struct TraceHit
{
    /// <summary>Part of the traced displacement travelled before the touch, in [0, 1].</summary>
    public float Fraction;

    /// <summary>Surface normal, pointing from the obstacle towards the mover.</summary>
    public Vector3 Normal;

    public Vector3 Point;

    /// <summary>The caller's id of what was hit (the physics world's collider slot).</summary>
    public int Id;
}

/// <summary>
/// What a slide move needs from the world: "if my shape at this position moved by this
/// much, what would it touch first?" Tests answer it with a few planes; the
/// physics world answers it with the broad phase and the colliders.
/// </summary>
internal interface IMoveTrace
{
    bool Trace(Vector3 position, Vector3 delta, out TraceHit hit);

    /// <summary>A thin ray from <paramref name="origin"/> straight down, at most <paramref name="length"/>: the normal of what it meets.</summary>
    bool Probe(Vector3 origin, float length, out Vector3 normal);
}
