using System.Numerics;
using Parapet.Engine.Collision;

namespace Parapet.Engine;

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule: a cylinder of <see cref="Radius"/> with round ends, <see cref="Height"/> long from
/// tip to tip along <see cref="Axis"/>, turned and scaled with its object.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleAxis axis = CapsuleAxis.Y;

    /// <summary>Zero or less makes the capsule ignored.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Tip-to-tip length; below twice the radius the capsule is a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    public CapsuleAxis Axis
    {
        get => axis;
        set
        {
            axis = value;
            ShapeChanged();
        }
    }

    internal override Shape ComputeShape(Transform transform)
    {
        Vector3 scale = transform.LossyScale;
        (Vector3 local, float along, float across) = axis switch
        {
            CapsuleAxis.X => (Vector3.UnitX, MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            CapsuleAxis.Z => (Vector3.UnitZ, MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (Vector3.UnitY, MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        float r = radius * across;
        float halfSegment = MathF.Max(0f, height * along * 0.5f - r);
        Vector3 direction = transform.TransformDirection(local);
        Vector3 middle = transform.TransformPoint(Center);
        return Shape.Capsule(middle - direction * halfSegment, middle + direction * halfSegment, r);
    }
}
