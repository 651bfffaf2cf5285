using System.Numerics;

namespace Parapet.Engine.Collision;

/// <summary>One point where two shapes overlap.</summary>
internal struct Contact
{
    public Vector3 Point;

    /// <summary>Unit normal pointing from the other shape towards the first one.</summary>
    public Vector3 Normal;

    /// <summary>How far the shapes overlap along the normal (positive).</summary>
    public float Depth;
}

/// <summary>
/// Overlap resolution: how to push a shape out of another. The mover uses the capsule form to
/// leave anything it starts inside; bodies use the general form for their resting contacts.
/// </summary>
internal static class Contacts
{
    public const int MaxPerPair = 8;

    /// <summary>Capsule (or sphere) p0-p1 with <paramref name="radius"/> against a shape: the push that separates them.</summary>
    public static bool RoundedSegment(Vector3 p0, Vector3 p1, float radius, in Shape other, out Contact contact)
    {
        contact = default;
        if (other.Kind == ShapeKind.Box)
        {
            Vector3 a = other.ToBoxLocal(p0);
            Vector3 b = other.ToBoxLocal(p1);
            float squared = ClosestPoints.SegmentBox(a, b, other.HalfExtents, out Vector3 onSegment, out Vector3 onBox);
            if (squared > radius * radius)
            {
                return false;
            }

            float distance = MathF.Sqrt(squared);
            Vector3 normal;
            float depth;
            if (distance > 1e-6f)
            {
                normal = (onSegment - onBox) / distance;
                depth = radius - distance;
            }
            else
            {
                normal = SweepTests.BoxEscapeAxis(a, b, radius, other.HalfExtents, out depth);
            }

            contact.Normal = other.FromBoxLocalDirection(normal);
            contact.Point = other.FromBoxLocal(onBox);
            contact.Depth = depth;
            return true;
        }

        if (other.Kind is ShapeKind.Sphere or ShapeKind.Capsule)
        {
            float reach = radius + other.Radius;
            float squared = ClosestPoints.SegmentSegment(p0, p1, other.P0, other.P1, out Vector3 onSelf, out Vector3 onOther);
            if (squared > reach * reach)
            {
                return false;
            }

            float distance = MathF.Sqrt(squared);
            // Cores crossing: any direction separates; sideways is the least surprising for upright capsules.
            Vector3 normal = distance > 1e-6f ? (onSelf - onOther) / distance : FallbackNormal(p0, p1, other.P0, other.P1);
            contact.Normal = normal;
            contact.Point = onOther + normal * other.Radius;
            contact.Depth = reach - distance;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Contacts of a body's shape (box or sphere) against another shape, written into
    /// <paramref name="output"/>; returns how many.
    /// </summary>
    public static int Generate(in Shape body, in Shape other, Span<Contact> output)
    {
        if (body.Kind is ShapeKind.Sphere or ShapeKind.Capsule)
        {
            if (!RoundedSegment(body.P0, body.P1, body.Radius, other, out Contact c))
            {
                return 0;
            }

            output[0] = c;
            return 1;
        }

        if (body.Kind != ShapeKind.Box)
        {
            return 0;
        }

        if (other.Kind is ShapeKind.Sphere or ShapeKind.Capsule)
        {
            if (!RoundedSegment(other.P0, other.P1, other.Radius, body, out Contact c))
            {
                return 0;
            }

            // Computed as the round shape leaving the box; the body moves the other way.
            c.Normal = -c.Normal;
            output[0] = c;
            return 1;
        }

        return other.Kind == ShapeKind.Box ? BoxBox(body, other, output) : 0;
    }

    private static int BoxBox(in Shape body, in Shape other, Span<Contact> output)
    {
        int count = 0;
        Span<Vector3> corners = stackalloc Vector3[8];
        Corners(body, corners);
        for (int i = 0; i < 8 && count < output.Length; i++)
        {
            if (PointInBox(corners[i], other, out Vector3 outward, out float depth))
            {
                output[count++] = new Contact { Point = corners[i], Normal = outward, Depth = depth };
            }
        }

        Corners(other, corners);
        for (int i = 0; i < 8 && count < output.Length; i++)
        {
            if (PointInBox(corners[i], body, out Vector3 outward, out float depth))
            {
                output[count++] = new Contact { Point = corners[i], Normal = -outward, Depth = depth };
            }
        }

        if (count > 0 || !OverlapTests.BoxBox(body, other))
        {
            return count;
        }

        // Edges crossing without a corner inside either box: one contact along the axis of least overlap.
        output[0] = LeastOverlap(body, other);
        return 1;
    }

    private static Contact LeastOverlap(in Shape body, in Shape other)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        OverlapTests.Axes(body.Rotation, axesA);
        OverlapTests.Axes(other.Rotation, axesB);
        Vector3 offset = body.Center - other.Center;
        float bestDepth = float.PositiveInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        for (int k = 0; k < 15; k++)
        {
            Vector3 axis = k switch
            {
                < 3 => axesA[k],
                < 6 => axesB[k - 3],
                _ => Vector3.Cross(axesA[(k - 6) / 3], axesB[(k - 6) % 3]),
            };
            float length = axis.Length();
            if (length < 1e-5f)
            {
                continue;
            }

            axis /= length;
            float depth = OverlapTests.ProjectedRadius(axis, body.HalfExtents, axesA) +
                OverlapTests.ProjectedRadius(axis, other.HalfExtents, axesB) - MathF.Abs(Vector3.Dot(offset, axis));
            if (depth < bestDepth)
            {
                bestDepth = depth;
                bestAxis = Vector3.Dot(offset, axis) < 0f ? -axis : axis;
            }
        }

        // The body's corner that reaches furthest towards the other box.
        Vector3 support = body.Center;
        for (int i = 0; i < 3; i++)
        {
            float sign = Vector3.Dot(axesA[i], bestAxis) > 0f ? -1f : 1f;
            support += axesA[i] * (sign * RayTests.Component(body.HalfExtents, i));
        }

        return new Contact { Point = support + bestAxis * (bestDepth * 0.5f), Normal = bestAxis, Depth = MathF.Max(bestDepth, 0f) };
    }

    private static void Corners(in Shape box, Span<Vector3> corners)
    {
        Vector3 h = box.HalfExtents;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            corners[i] = box.FromBoxLocal(local);
        }
    }

    /// <summary>Whether a point lies in a box, and if so the box face it is nearest to and how deep it is.</summary>
    private static bool PointInBox(Vector3 world, in Shape box, out Vector3 outward, out float depth)
    {
        Vector3 p = box.ToBoxLocal(world);
        Vector3 h = box.HalfExtents;
        outward = default;
        depth = 0f;
        if (MathF.Abs(p.X) > h.X || MathF.Abs(p.Y) > h.Y || MathF.Abs(p.Z) > h.Z)
        {
            return false;
        }

        depth = float.PositiveInfinity;
        Vector3 local = Vector3.UnitY;
        for (int axis = 0; axis < 3; axis++)
        {
            float pa = RayTests.Component(p, axis);
            float remaining = RayTests.Component(h, axis) - MathF.Abs(pa);
            if (remaining < depth)
            {
                depth = remaining;
                local = Vector3.Zero;
                RayTests.SetComponent(ref local, axis, pa >= 0f ? 1f : -1f);
            }
        }

        outward = box.FromBoxLocalDirection(local);
        return true;
    }

    private static Vector3 FallbackNormal(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1)
    {
        Vector3 offset = (p0 + p1) * 0.5f - (q0 + q1) * 0.5f;
        offset.Y = 0f;
        return offset.LengthSquared() > 1e-12f ? Vector3.Normalize(offset) : Vector3.UnitX;
    }
}
