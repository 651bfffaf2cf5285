using System.Numerics;

namespace Parapet.Engine.Collision;

/// <summary>An axis-aligned bounding box in world space; the broad phase's currency.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public readonly Vector3 Center => (Min + Max) * 0.5f;

    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>Half the surface area; the tree's cost measure (the constant factor does not matter).</summary>
    public readonly float HalfArea
    {
        get
        {
            Vector3 d = Max - Min;
            return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
        }
    }

    public static Aabb FromCenter(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    public readonly Aabb Inflated(float margin)
    {
        var m = new Vector3(margin);
        return new Aabb(Min - m, Max + m);
    }

    /// <summary>This box grown to cover itself moved by <paramref name="delta"/>.</summary>
    public readonly Aabb Swept(Vector3 delta) => new(Vector3.Min(Min, Min + delta), Vector3.Max(Max, Max + delta));

    public readonly bool Contains(in Aabb other) =>
        Min.X <= other.Min.X && Min.Y <= other.Min.Y && Min.Z <= other.Min.Z &&
        Max.X >= other.Max.X && Max.Y >= other.Max.Y && Max.Z >= other.Max.Z;

    public readonly bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>
    /// Slab test of a ray against the box. <paramref name="inverseDirection"/> holds 1/d per axis
    /// (infinities for zero components are fine). Returns whether the ray enters within [0, maxT].
    /// </summary>
    public readonly bool RayOverlaps(Vector3 origin, Vector3 inverseDirection, float maxT) =>
        RayEntry(origin, inverseDirection, maxT, out _);

    /// <summary>As <see cref="RayOverlaps"/>, also giving the distance at which the ray enters (0 from inside).</summary>
    public readonly bool RayEntry(Vector3 origin, Vector3 inverseDirection, float maxT, out float entry)
    {
        entry = 0f;
        float tMin = 0f;
        float tMax = maxT;
        if (!Slab(origin.X, inverseDirection.X, Min.X, Max.X, ref tMin, ref tMax))
        {
            return false;
        }

        if (!Slab(origin.Y, inverseDirection.Y, Min.Y, Max.Y, ref tMin, ref tMax))
        {
            return false;
        }

        if (!Slab(origin.Z, inverseDirection.Z, Min.Z, Max.Z, ref tMin, ref tMax))
        {
            return false;
        }

        entry = tMin;
        return true;
    }

    private static bool Slab(float origin, float inverse, float min, float max, ref float tMin, ref float tMax)
    {
        if (float.IsInfinity(inverse))
        {
            // Parallel to the slab: inside it or never.
            return origin >= min && origin <= max;
        }

        float t1 = (min - origin) * inverse;
        float t2 = (max - origin) * inverse;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        if (t1 > tMin)
        {
            tMin = t1;
        }

        if (t2 < tMax)
        {
            tMax = t2;
        }

        return tMin <= tMax;
    }
}
