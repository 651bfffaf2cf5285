using System.Numerics;
using Parapet.Engine.Collision;

namespace Parapet.Engine;

/// <summary>A box of <see cref="Size"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    /// <summary>Full edge lengths in the object's own space. A zero or negative edge makes the box ignored.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override Shape ComputeShape(Transform transform)
    {
        Vector3 scale = transform.LossyScale;
        Vector3 half = size * 0.5f * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        return Shape.Box(transform.TransformPoint(Center), transform.Rotation, half);
    }
}
