using System.Numerics;

namespace Parapet.Engine.Rendering;

/// <summary>An axis-aligned box, used for culling and for placing merged geometry.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    /// <summary>A box that contains nothing; encapsulating any point makes it that point.</summary>
    public static readonly Aabb Empty = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool IsEmpty => Min.X > Max.X || Min.Y > Max.Y || Min.Z > Max.Z;

    public Aabb Encapsulate(Vector3 point) => new(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public Aabb Encapsulate(Aabb other) => other.IsEmpty ? this : IsEmpty ? other : new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>The box around this box after a transform (exact for the corners, so rotation grows it).</summary>
    public Aabb Transformed(in Matrix4x4 matrix)
    {
        if (IsEmpty)
        {
            return this;
        }
        var center = Vector3.Transform(Center, matrix);
        var e = Extents;
        // The world extent along each axis is the sum of the absolute projected half-axes.
        var extents = new Vector3(
            MathF.Abs(matrix.M11 * e.X) + MathF.Abs(matrix.M21 * e.Y) + MathF.Abs(matrix.M31 * e.Z),
            MathF.Abs(matrix.M12 * e.X) + MathF.Abs(matrix.M22 * e.Y) + MathF.Abs(matrix.M32 * e.Z),
            MathF.Abs(matrix.M13 * e.X) + MathF.Abs(matrix.M23 * e.Y) + MathF.Abs(matrix.M33 * e.Z));
        return new Aabb(center - extents, center + extents);
    }

    /// <summary>
    /// False only when the box lies wholly outside one of the planes (normals pointing inward), so
    /// a box that straddles a corner of the frustum may be reported visible; that is the cheap,
    /// conservative answer a renderer wants.
    /// </summary>
    public bool Intersects(ReadOnlySpan<Plane> planes)
    {
        if (IsEmpty)
        {
            return false;
        }
        var center = Center;
        var e = Extents;
        foreach (var plane in planes)
        {
            var n = plane.Normal;
            float radius = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, center) + plane.D < -radius)
            {
                return false;
            }
        }
        return true;
    }
}
