using System.Numerics;
using Parapet.Engine.Collision;

namespace Parapet.Engine;

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of its object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in the object's own space. Zero or less makes the sphere ignored.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override Shape ComputeShape(Transform transform)
    {
        Vector3 scale = transform.LossyScale;
        float factor = MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z);
        return Shape.Sphere(transform.TransformPoint(Center), radius * factor);
    }
}
