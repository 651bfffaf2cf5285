using System.Numerics;

namespace Parapet.Engine.Collision;

/// <summary>Where a swept shape first touches another.</summary>
internal struct SweepHit
{
    /// <summary>Part of the sweep travelled before the touch, in [0, 1].</summary>
    public float Fraction;

    /// <summary>Surface normal at the touch, pointing from the obstacle towards the swept shape.</summary>
    public Vector3 Normal;

    /// <summary>Contact point on the obstacle's surface.</summary>
    public Vector3 Point;

    /// <summary>The swept shape already overlapped the obstacle (beyond the tolerance) when the sweep began.</summary>
    public bool StartedInside;
}

/// <summary>
/// A capsule (a sphere when both ends coincide) swept along a straight line against a shape.
/// </summary>
/// <remarks>
/// Conservative advancement: at each step the closest points give a separating plane; the swept
/// shape cannot touch before it reaches that plane, so advancing to it is safe. Against a face it
/// lands in one step, against edges and round shapes within a few. A sweep that starts touching
/// an obstacle counts as a hit only while it moves into it, so sliding along a floor or leaving a
/// wall is free.
/// </remarks>
internal static class SweepTests
{
    private const int MaxIterations = 32;
    private const float DeepOverlap = 1e-6f;

    public static bool CapsuleSweep(Vector3 p0, Vector3 p1, float radius, Vector3 delta, in Shape target, float tolerance, out SweepHit hit)
    {
        hit = default;
        float moveLength = delta.Length();
        if (target.Kind == ShapeKind.None || moveLength <= 0f)
        {
            return false;
        }

        bool isBox = target.Kind == ShapeKind.Box;
        Vector3 a0 = p0;
        Vector3 a1 = p1;
        Vector3 d = delta;
        float reach = radius;
        if (isBox)
        {
            a0 = target.ToBoxLocal(p0);
            a1 = target.ToBoxLocal(p1);
            d = target.ToBoxLocalDirection(delta);
        }
        else
        {
            reach += target.Radius;
        }

        float t = 0f;
        for (int iteration = 0; iteration < MaxIterations; iteration++)
        {
            Vector3 s0 = a0 + d * t;
            Vector3 s1 = a1 + d * t;
            float distance = Closest(s0, s1, target, isBox, out Vector3 onMoving, out Vector3 onTarget);
            Vector3 normal;
            bool deep = distance < DeepOverlap;
            if (deep)
            {
                normal = isBox ? BoxEscapeAxis(s0, s1, radius, target.HalfExtents, out _) : -d / moveLength;
            }
            else
            {
                normal = (onMoving - onTarget) / distance;
            }

            float gap = distance - reach;
            float closing = -Vector3.Dot(d, normal);
            if (gap <= tolerance)
            {
                if (iteration == 0 && closing <= 1e-7f * moveLength)
                {
                    // Touching (or overlapping) but moving apart or along: free to go.
                    return false;
                }

                hit.Fraction = t;
                hit.StartedInside = iteration == 0 && gap < -tolerance;
                Vector3 point = deep ? onMoving : onTarget + normal * (isBox ? 0f : target.Radius);
                hit.Normal = isBox ? target.FromBoxLocalDirection(normal) : normal;
                hit.Point = isBox ? target.FromBoxLocal(point) : point;
                return true;
            }

            if (closing <= 1e-9f)
            {
                return false;
            }

            t += (gap - tolerance * 0.5f) / closing;
            if (t > 1f)
            {
                return false;
            }
        }

        // Not converged (a grazing pass): the last position is still clear, so stop there.
        Vector3 e0 = a0 + d * t;
        Vector3 e1 = a1 + d * t;
        float last = Closest(e0, e1, target, isBox, out Vector3 m, out Vector3 o);
        Vector3 n = last > DeepOverlap ? (m - o) / last : -d / moveLength;
        hit.Fraction = t;
        hit.Normal = isBox ? target.FromBoxLocalDirection(n) : n;
        Vector3 p = o + n * (isBox ? 0f : target.Radius);
        hit.Point = isBox ? target.FromBoxLocal(p) : p;
        return true;
    }

    /// <summary>
    /// For a segment that reaches into the box [-h, h]: the face axis along which the shortest push
    /// (of the segment with its radius) clears the box, and the length of that push.
    /// </summary>
    public static Vector3 BoxEscapeAxis(Vector3 s0, Vector3 s1, float radius, Vector3 h, out float depth)
    {
        depth = float.PositiveInfinity;
        Vector3 best = Vector3.UnitY;
        for (int axis = 0; axis < 3; axis++)
        {
            float a = RayTests.Component(s0, axis);
            float b = RayTests.Component(s1, axis);
            float ha = RayTests.Component(h, axis);
            float up = ha - MathF.Min(a, b) + radius;
            float down = MathF.Max(a, b) + radius + ha;
            if (up < depth)
            {
                depth = up;
                best = Vector3.Zero;
                RayTests.SetComponent(ref best, axis, 1f);
            }

            if (down < depth)
            {
                depth = down;
                best = Vector3.Zero;
                RayTests.SetComponent(ref best, axis, -1f);
            }
        }

        return best;
    }

    private static float Closest(Vector3 s0, Vector3 s1, in Shape target, bool isBox, out Vector3 onMoving, out Vector3 onTarget)
    {
        float squared = isBox
            ? ClosestPoints.SegmentBox(s0, s1, target.HalfExtents, out onMoving, out onTarget)
            : ClosestPoints.SegmentSegment(s0, s1, target.P0, target.P1, out onMoving, out onTarget);
        return MathF.Sqrt(squared);
    }
}
