using System.Numerics;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The triangles of a merged piece sorted by the way they face: one range for each of the six
/// axis directions (the faces of the level's boxes) and one for every other slant. A software GL
/// shades every vertex and sets up every triangle before it finds a face turned away from the
/// eye, so the ranges whose faces all turn away are left out of the draw instead. Only faces
/// square to an axis go into its range, and a range is left out only when the eye is behind all
/// of its planes by a margin that outgrows any rounding, so what is left out is exactly what the
/// GL would have culled.
/// </summary>
internal sealed class FacingRanges
{
    /// <summary>The sides in index order: opposite sides at mirrored places, so the ones in view tend to sit together.</summary>
    public const int SideCount = 7;

    /// <summary>Every side: the whole piece.</summary>
    public const int AllSides = (1 << SideCount) - 1;

    const int Slanted = 3;

    /// <summary>How close to an axis a face's normal must be to count as facing along it (cosine).</summary>
    const double SquareToAxis = 1.0 - 1e-6;

    // A face within the cosine above is tilted by under 1.5e-3 of the distance to it; twice that
    // plus a centimetre keeps the test on the safe side of the GL's own rounding.
    const float MarginPerMetre = 3e-3f;
    const float MarginBase = 0.01f;

    static readonly Vector3[] SideNormals =
    [
        Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero, -Vector3.UnitZ, -Vector3.UnitY, -Vector3.UnitX,
    ];

    readonly int[] first = new int[SideCount];
    readonly int[] count = new int[SideCount];

    // Per side: the least of its vertices' positions along its normal. The eye sees none of the
    // side's faces while its own position along the normal stays below that.
    readonly float[] nearestPlane = new float[SideCount];

    FacingRanges()
    {
    }

    /// <summary>The first index of <paramref name="side"/>'s range and its index count.</summary>
    public (int First, int Count) Range(int side) => (first[side], count[side]);

    /// <summary>
    /// Sorts <paramref name="indices"/> (triangles, three indices each, clockwise seen from the
    /// front) by the side each triangle faces, keeping each triangle's winding.
    /// </summary>
    public static FacingRanges Sort(ReadOnlySpan<Vector3> positions, Span<int> indices)
    {
        var ranges = new FacingRanges();
        int triangles = indices.Length / 3;
        var sides = new byte[triangles];
        for (int side = 0; side < SideCount; side++)
        {
            ranges.nearestPlane[side] = float.PositiveInfinity;
        }
        for (int t = 0; t < triangles; t++)
        {
            var a = positions[indices[3 * t]];
            var b = positions[indices[3 * t + 1]];
            var c = positions[indices[3 * t + 2]];
            int side = SideOf(a, b, c);
            sides[t] = (byte)side;
            ranges.count[side] += 3;
            if (side != Slanted)
            {
                var n = SideNormals[side];
                float least = MathF.Min(Vector3.Dot(a, n), MathF.Min(Vector3.Dot(b, n), Vector3.Dot(c, n)));
                ranges.nearestPlane[side] = MathF.Min(ranges.nearestPlane[side], least);
            }
        }
        int next = 0;
        var at = new int[SideCount];
        for (int side = 0; side < SideCount; side++)
        {
            ranges.first[side] = next;
            at[side] = next;
            next += ranges.count[side];
        }
        var sorted = new int[triangles * 3];
        for (int t = 0; t < triangles; t++)
        {
            int to = at[sides[t]];
            sorted[to] = indices[3 * t];
            sorted[to + 1] = indices[3 * t + 1];
            sorted[to + 2] = indices[3 * t + 2];
            at[sides[t]] += 3;
        }
        sorted.CopyTo(indices);
        return ranges;
    }

    /// <summary>The side a triangle faces: an axis direction if its normal is square to one, else <see cref="Slanted"/>.</summary>
    static int SideOf(Vector3 a, Vector3 b, Vector3 c)
    {
        // In doubles: a long thin face's cross product loses its direction in single precision.
        double ux = (double)b.X - a.X, uy = (double)b.Y - a.Y, uz = (double)b.Z - a.Z;
        double vx = (double)c.X - a.X, vy = (double)c.Y - a.Y, vz = (double)c.Z - a.Z;
        double nx = uy * vz - uz * vy, ny = uz * vx - ux * vz, nz = ux * vy - uy * vx;
        double length = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        if (!(length > 1e-12))
        {
            return Slanted;
        }
        nx /= length;
        ny /= length;
        nz /= length;
        return nx >= SquareToAxis ? 0
            : ny >= SquareToAxis ? 1
            : nz >= SquareToAxis ? 2
            : nz <= -SquareToAxis ? 4
            : ny <= -SquareToAxis ? 5
            : nx <= -SquareToAxis ? 6
            : Slanted;
    }

    /// <summary>
    /// The sides (bit per side) with a face that may turn towards <paramref name="eye"/>; the
    /// others face away from it everywhere. <paramref name="bounds"/> holds the piece.
    /// </summary>
    public int VisibleFrom(Vector3 eye, in Parapet.Engine.Rendering.Aabb bounds)
    {
        var farthest = Vector3.Max(Vector3.Abs(eye - bounds.Min), Vector3.Abs(eye - bounds.Max));
        float margin = MarginBase + MarginPerMetre * farthest.Length();
        int visible = 0;
        for (int side = 0; side < SideCount; side++)
        {
            if (count[side] == 0)
            {
                continue;
            }
            if (side == Slanted || Vector3.Dot(eye, SideNormals[side]) >= nearestPlane[side] - margin)
            {
                visible |= 1 << side;
            }
        }
        return visible;
    }

    /// <summary>The triangles of the sides in <paramref name="sides"/>.</summary>
    public int Triangles(int sides)
    {
        int indices = 0;
        for (int side = 0; side < SideCount; side++)
        {
            if ((sides & (1 << side)) != 0)
            {
                indices += count[side];
            }
        }
        return indices / 3;
    }

    /// <summary>
    /// The index ranges that draw <paramref name="sides"/>, neighbouring sides joined into one
    /// range; returns how many were written to <paramref name="into"/> (at most four).
    /// </summary>
    public int Ranges(int sides, Span<(int First, int Count)> into)
    {
        int n = 0;
        for (int side = 0; side < SideCount; side++)
        {
            if ((sides & (1 << side)) == 0 || count[side] == 0)
            {
                continue;
            }
            if (n > 0 && into[n - 1].First + into[n - 1].Count == first[side])
            {
                into[n - 1].Count += count[side];
            }
            else
            {
                into[n++] = (first[side], count[side]);
            }
        }
        return n;
    }
}
