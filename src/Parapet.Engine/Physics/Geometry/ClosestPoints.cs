using System.Numerics;

namespace Parapet.Engine.Collision;

/// <summary>Closest-point routines between points, segments and boxes; the base of every narrow-phase test.</summary>
internal static class ClosestPoints
{
    private const float Epsilon = 1e-12f;

    /// <summary>The point of segment a-b nearest to <paramref name="p"/>.</summary>
    public static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared <= Epsilon)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Nearest points of segments p1-q1 and p2-q2 (either may be a single point). Returns the
    /// squared distance between them.
    /// </summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s;
        float t;

        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).LengthSquared();
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = a * e - b * b;
                // Parallel segments have no unique pair; any s works, so start from 0.
                s = denominator > Epsilon * a * e ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>The point of the axis-aligned box [-h, h] nearest to <paramref name="p"/>.</summary>
    public static Vector3 OnBox(Vector3 p, Vector3 h) => Vector3.Clamp(p, -h, h);

    /// <summary>
    /// Nearest points between segment p-q and the axis-aligned box [-h, h] (the box's own frame).
    /// Returns the squared distance; zero when the segment touches or passes through the box.
    /// </summary>
    /// <remarks>
    /// The squared distance from a point moving along the segment to the box is convex and
    /// piecewise quadratic in the segment parameter, with pieces bounded where the point crosses a
    /// face plane. The minimum of each piece is found exactly, so there is no iteration.
    /// </remarks>
    public static float SegmentBox(Vector3 p, Vector3 q, Vector3 h, out Vector3 onSegment, out Vector3 onBox)
    {
        Vector3 d = q - p;
        Span<float> breaks = stackalloc float[8];
        int count = 0;
        breaks[count++] = 0f;
        AddBreaks(p.X, d.X, h.X, breaks, ref count);
        AddBreaks(p.Y, d.Y, h.Y, breaks, ref count);
        AddBreaks(p.Z, d.Z, h.Z, breaks, ref count);
        breaks[count++] = 1f;
        breaks = breaks[..count];
        breaks.Sort();

        float bestS = 0f;
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < breaks.Length; i++)
        {
            float s0 = breaks[i];
            float s1 = breaks[i + 1];
            float mid = (s0 + s1) * 0.5f;
            Vector3 x = p + d * mid;
            float quadratic = 0f;
            float linear = 0f;
            Accumulate(x.X, p.X, d.X, h.X, ref quadratic, ref linear);
            Accumulate(x.Y, p.Y, d.Y, h.Y, ref quadratic, ref linear);
            Accumulate(x.Z, p.Z, d.Z, h.Z, ref quadratic, ref linear);
            float s = quadratic > Epsilon ? Math.Clamp(-linear / quadratic, s0, s1) : s0;
            float value = DistanceSquared(p + d * s, h);
            if (value < best)
            {
                best = value;
                bestS = s;
            }

            if (best == 0f)
            {
                break;
            }
        }

        // The end point on its own, in case rounding put the minimum just outside the last piece.
        float atEnd = DistanceSquared(q, h);
        if (atEnd < best)
        {
            best = atEnd;
            bestS = 1f;
        }

        onSegment = p + d * bestS;
        onBox = OnBox(onSegment, h);
        return best;
    }

    /// <summary>Squared distance from a point to the axis-aligned box [-h, h].</summary>
    public static float DistanceSquared(Vector3 p, Vector3 h) => (p - OnBox(p, h)).LengthSquared();

    private static void AddBreaks(float p, float d, float h, Span<float> breaks, ref int count)
    {
        if (MathF.Abs(d) <= Epsilon)
        {
            return;
        }

        float t1 = (-h - p) / d;
        float t2 = (h - p) / d;
        if (t1 > 0f && t1 < 1f)
        {
            breaks[count++] = t1;
        }

        if (t2 > 0f && t2 < 1f)
        {
            breaks[count++] = t2;
        }
    }

    // On one piece an axis is either inside its slab (no contribution) or outside on a fixed side,
    // contributing (p + s d - side)^2 = d^2 s^2 + 2 (p - side) d s + ...
    private static void Accumulate(float x, float p, float d, float h, ref float quadratic, ref float linear)
    {
        float side;
        if (x > h)
        {
            side = h;
        }
        else if (x < -h)
        {
            side = -h;
        }
        else
        {
            return;
        }

        quadratic += d * d;
        linear += (p - side) * d;
    }
}
