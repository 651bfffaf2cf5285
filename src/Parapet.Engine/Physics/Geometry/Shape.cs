using System.Numerics;

namespace Parapet.Engine.Collision;

internal enum ShapeKind : byte
{
    /// <summary>Degenerate or not yet computed: takes part in nothing.</summary>
    None,
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape in world space. A box is a centre, an orientation and half extents; a
/// sphere is a centre and a radius; a capsule is a segment <see cref="P0"/>-<see cref="P1"/> swept
/// by a radius. Spheres are stored as capsules of zero length as well, so that code that works on
/// "a segment plus a radius" handles both.
/// </summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 P0;
    public Vector3 P1;

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        Rotation = Quaternion.Normalize(rotation),
        HalfExtents = halfExtents,
    };

    public static Shape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Rotation = Quaternion.Identity,
        Radius = radius,
        P0 = center,
        P1 = center,
    };

    public static Shape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (p0 + p1) * 0.5f,
        Rotation = Quaternion.Identity,
        Radius = radius,
        P0 = p0,
        P1 = p1,
    };

    /// <summary>True for a shape with a finite, positive size that queries can work with.</summary>
    public readonly bool IsUsable => Kind switch
    {
        ShapeKind.Box => IsFinite(Center) && IsFinite(HalfExtents) &&
            HalfExtents.X > 0f && HalfExtents.Y > 0f && HalfExtents.Z > 0f,
        ShapeKind.Sphere or ShapeKind.Capsule => IsFinite(P0) && IsFinite(P1) &&
            float.IsFinite(Radius) && Radius > 0f,
        _ => false,
    };

    public readonly Aabb Bounds()
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                {
                    // The extent along each world axis is the box's half extents projected onto it.
                    Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var e = new Vector3(
                        MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                        MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                        MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                    return Aabb.FromCenter(Center, e);
                }

            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                {
                    var r = new Vector3(Radius);
                    return new Aabb(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
                }

            default:
                return new Aabb(Center, Center);
        }
    }

    /// <summary>A world point in the box's own frame (centre at the origin, axes aligned).</summary>
    public readonly Vector3 ToBoxLocal(Vector3 world) =>
        Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));

    public readonly Vector3 ToBoxLocalDirection(Vector3 world) =>
        Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    public readonly Vector3 FromBoxLocal(Vector3 local) => Vector3.Transform(local, Rotation) + Center;

    public readonly Vector3 FromBoxLocalDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public readonly Shape Translated(Vector3 delta)
    {
        Shape s = this;
        s.Center += delta;
        s.P0 += delta;
        s.P1 += delta;
        return s;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
