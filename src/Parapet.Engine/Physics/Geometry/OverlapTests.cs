/*
 * Answers yes or no to whether two shapes overlap, choosing a test by their kinds. Spheres and
 * capsules are both a segment with a radius, so they reduce to a squared distance from
 * ClosestPoints compared with a squared reach. Two boxes go through a separating-axis search
 * instead. Contacts also calls BoxBox, Axes and ProjectedRadius when it looks for the axis of
 * least overlap, so a change to their sign or axis order reaches contact generation too.
 */
using System.Numerics;

namespace Parapet.Engine.Collision;

/// <summary>Boolean overlap of two shapes; touching counts as overlapping.</summary>
internal static class OverlapTests
{
    public static bool Overlap(in Shape a, in Shape b)
    {
        if (a.Kind == ShapeKind.None || b.Kind == ShapeKind.None)
        {
            return false;
        }

        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return BoxBox(a, b);
        }

        if (a.Kind == ShapeKind.Box)
        {
            return RoundedSegmentBox(b.P0, b.P1, b.Radius, a);
        }

        if (b.Kind == ShapeKind.Box)
        {
            return RoundedSegmentBox(a.P0, a.P1, a.Radius, b);
        }

        // Spheres and capsules are both a segment with a radius.
        float reach = a.Radius + b.Radius;
        return ClosestPoints.SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= reach * reach;
    }

    /// <summary>A sphere (segment of zero length) or capsule against an oriented box.</summary>
    public static bool RoundedSegmentBox(Vector3 p0, Vector3 p1, float radius, in Shape box)
    {
        Vector3 a = box.ToBoxLocal(p0);
        Vector3 b = box.ToBoxLocal(p1);
        // Equal ends mean a sphere, for which one clamp gives the distance without walking the
        // pieces of a segment.
        float distanceSquared = a == b
            ? ClosestPoints.DistanceSquared(a, box.HalfExtents)
            : ClosestPoints.SegmentBox(a, b, box.HalfExtents, out _, out _);
        return distanceSquared <= radius * radius;
    }

    /// <summary>Separating-axis test of two oriented boxes (three face axes each, nine edge pairs).</summary>
    public static bool BoxBox(in Shape a, in Shape b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        Axes(a.Rotation, axesA);
        Axes(b.Rotation, axesB);
        Vector3 offset = b.Center - a.Center;

        for (int i = 0; i < 3; i++)
        {
            // One separating axis proves the boxes apart, so the search stops at the first;
            // overlap needs all fifteen to fail.
            if (Separated(axesA[i], offset, a, axesA, b, axesB))
            {
                return false;
            }

            if (Separated(axesB[i], offset, a, axesA, b, axesB))
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 axis = Vector3.Cross(axesA[i], axesB[j]);
                // Parallel edges give no new axis; the face axes already cover that case.
                if (axis.LengthSquared() > 1e-10f && Separated(axis, offset, a, axesA, b, axesB))
                {
                    return false;
                }
            }
        }

        return true;
    }

    internal static void Axes(Quaternion rotation, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis. Unrotated half extents (1, 2, 3) on axis
    /// (0.6, 0.8, 0) give 0.6 + 1.6 = 2.2.
    /// </summary>
    internal static float ProjectedRadius(Vector3 axis, Vector3 halfExtents, ReadOnlySpan<Vector3> axes) =>
        halfExtents.X * MathF.Abs(Vector3.Dot(axis, axes[0])) +
        halfExtents.Y * MathF.Abs(Vector3.Dot(axis, axes[1])) +
        halfExtents.Z * MathF.Abs(Vector3.Dot(axis, axes[2]));

    /// <summary>
    /// The axis need not be unit length, since both sides of the comparison scale with it. The
    /// strict comparison keeps touching boxes overlapping: half extents of 1 with centres 2 apart
    /// give 2 &gt; 2, which is false.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 offset, in Shape a, ReadOnlySpan<Vector3> axesA, in Shape b, ReadOnlySpan<Vector3> axesB)
    {
        float distance = MathF.Abs(Vector3.Dot(offset, axis));
        return distance > ProjectedRadius(axis, a.HalfExtents, axesA) + ProjectedRadius(axis, b.HalfExtents, axesB);
    }
}
