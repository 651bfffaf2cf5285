/*
 * Finds where a ray first enters a box, sphere or capsule, and the outward surface normal there.
 * Intersect dispatches on the shape's kind, and a miss leaves the distance zero and the normal
 * default. Each test first rejects an origin inside or exactly on the shape, then solves for the
 * entry distance and checks it against maxDistance. The capsule is assembled from two sphere tests
 * and a side wall. Contacts shares the Component and SetComponent helpers for its own per-axis
 * loops.
 */
using System.Numerics;

namespace Parapet.Engine.Collision;

/// <summary>
/// Ray against shape. The direction is unit length, so the returned parameter is a distance.
/// A ray that starts inside a shape does not hit it: a query from inside a body (the runner's
/// feet inside its own capsule) sees only what lies outside.
/// </summary>
internal static class RayTests
{
    public static bool Intersect(in Shape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                return Box(shape, origin, direction, maxDistance, out distance, out normal);
            case ShapeKind.Sphere:
                return Sphere(shape.Center, shape.Radius, origin, direction, maxDistance, out distance, out normal);
            case ShapeKind.Capsule:
                return Capsule(shape.P0, shape.P1, shape.Radius, origin, direction, maxDistance, out distance, out normal);
            default:
                distance = 0f;
                normal = default;
                return false;
        }
    }

    /// <summary>
    /// Slab test in the box's own frame: the ray is inside the box from the latest entry to the
    /// earliest exit over the three axes. With half extents of 1, origin (-3, 0, 0) and direction
    /// +X, the X slab gives 2 and 4, so the distance is 2 and the normal is -X.
    /// </summary>
    public static bool Box(in Shape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        Vector3 o = box.ToBoxLocal(origin);
        Vector3 d = box.ToBoxLocalDirection(direction);
        Vector3 h = box.HalfExtents;
        distance = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z)
        {
            return false;
        }

        float tEnter = float.NegativeInfinity;
        float tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Component(o, axis);
            float da = Component(d, axis);
            float ha = Component(h, axis);
            // A ray parallel to this pair of faces would divide by almost zero. It either starts
            // outside them and never enters, or stays between them and the axis sets no limit.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha)
                {
                    return false;
                }

                continue;
            }

            float inverse = 1f / da;
            float t1 = (-ha - oa) * inverse;
            float t2 = (ha - oa) * inverse;
            // Entering through the face that looks back at the ray.
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // Only a strictly later entry replaces the axis, so a ray striking an edge exactly
            // takes the normal of the lower-numbered axis.
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = sign;
            }

            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        // No entry axis means the direction was near zero on all three axes; a negative entry
        // means the box lies behind the origin.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance)
        {
            return false;
        }

        distance = tEnter;
        Vector3 local = Vector3.Zero;
        SetComponent(ref local, enterAxis, enterSign);
        normal = box.FromBoxLocalDirection(local);
        return true;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0, whose leading coefficient is 1 only because the direction is unit
    /// length. A sphere of radius 1 whose centre is 5 straight ahead gives b = -5, c = 24 and a
    /// discriminant of 1, so t = 5 - 1 = 4.
    /// </summary>
    public static bool Sphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 m = origin - center;
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(m, direction);
        // The origin is outside here, so a ray heading away from the centre has no crossing in
        // front of it.
        if (b > 0f)
        {
            return false;
        }

        float discriminant = b * b - c;
        if (discriminant < 0f)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(discriminant);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        normal = Vector3.Normalize(origin + direction * t - center);
        return true;
    }

    public static bool Capsule(Vector3 p0, Vector3 p1, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // Tested against the whole capsule, because an origin between the end spheres is outside
        // both, and its ray would otherwise hit one of them from within.
        if ((origin - ClosestPoints.OnSegment(origin, p0, p1)).LengthSquared() <= radius * radius)
        {
            return false;
        }

        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        if (Sphere(p0, radius, origin, direction, maxDistance, out float t, out Vector3 n))
        {
            best = t;
            bestNormal = n;
        }

        // The first cap's distance becomes the limit for the second, so only a nearer hit can
        // replace it.
        if (Sphere(p1, radius, origin, direction, MathF.Min(best, maxDistance), out t, out n) && t < best)
        {
            best = t;
            bestNormal = n;
        }

        Vector3 axis = p1 - p0;
        float length = axis.Length();
        // With almost no length the two caps already form the whole shape, and normalising the
        // axis would divide by nearly zero.
        if (length > 1e-6f)
        {
            axis /= length;
            // The side wall: solve in the plane across the axis, then keep hits between the caps.
            Vector3 m = origin - p0;
            Vector3 mPerp = m - axis * Vector3.Dot(m, axis);
            Vector3 dPerp = direction - axis * Vector3.Dot(direction, axis);
            float a = dPerp.LengthSquared();
            // A ray running along the axis can enter only through a cap.
            if (a > 1e-12f)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - radius * radius;
                float discriminant = b * b - a * c;
                // An origin within the endless cylinder but outside the capsule lies beyond an
                // end, where a cap is met before the wall. The wall therefore needs an origin
                // outside the cylinder and a ray closing on the axis.
                if (c > 0f && b < 0f && discriminant >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(discriminant)) / a;
                    float along = Vector3.Dot(m + direction * tc, axis);
                    if (tc >= 0f && tc <= maxDistance && tc < best && along >= 0f && along <= length)
                    {
                        best = tc;
                        // Both terms are perpendicular to the axis, so the wall's normal has no
                        // part along it.
                        bestNormal = Vector3.Normalize(mPerp + dPerp * tc);
                    }
                }
            }
        }

        if (best > maxDistance)
        {
            return false;
        }

        distance = best;
        normal = bestNormal;
        return true;
    }

    internal static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    internal static void SetComponent(ref Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
    }
}
