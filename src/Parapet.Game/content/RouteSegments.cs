using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>How far a point is from one segment of a route, by the caller's own formula.</summary>
public interface ISegmentDistance
{
    /// <summary>The squared distance on the ground plane from the point to segment <paramref name="index"/>.</summary>
    float Of(int index);
}

/// <summary>
/// A route's segments on the ground plane, kept in a grid of square cells, so the segment nearest a
/// point is found by looking at the few segments around the point instead of all of them: asked
/// every frame, a long level's route costs what a short one's does. The answer is the one a scan of
/// every segment gives (the smallest distance, the first segment on a tie): segments are measured by
/// the caller's own formula, and the search widens until no segment left out can be as near.
/// A route is indexed once, on first use, and is expected not to change afterwards (levels build a
/// new route list each time); one whose end points or length differ is indexed again.
/// </summary>
public sealed class RouteSegments
{
    const float MinCellSize = 16f;

    // Cells along each side at most, so a route spread over a huge area gets larger cells.
    const int MaxCellsAcross = 1024;

    // Rounding of the callers' formulas against the bound of a cell, with room to spare.
    const float Slack = 1e-3f;

    static readonly ConditionalWeakTable<IReadOnlyList<Vector3>, RouteSegments> built = new();

    readonly int count;
    readonly Vector3 first;
    readonly Vector3 last;
    readonly float cellSize = MinCellSize;
    readonly float minX;
    readonly float minZ;
    readonly int columns;
    readonly int rows;
    readonly int[][] cells = [];
    readonly float[] along;
    readonly int[] seen;
    int stamp;

    RouteSegments(IReadOnlyList<Vector3> route)
    {
        count = route.Count;
        first = count > 0 ? route[0] : default;
        last = count > 0 ? route[^1] : default;
        int segments = Math.Max(count - 1, 0);
        seen = new int[segments];
        along = new float[segments];
        float length = 0f;
        for (int i = 0; i < segments; i++)
        {
            along[i] = length;
            length += Flat(route[i + 1], route[i]).Length();
        }
        float maxX = float.MinValue, maxZ = float.MinValue;
        minX = minZ = float.MaxValue;
        foreach (var p in route)
        {
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (segments == 0 || !float.IsFinite(minX + minZ + maxX + maxZ))
        {
            return;
        }
        cellSize = MathF.Max(MinCellSize, MathF.Max(maxX - minX, maxZ - minZ) / (MaxCellsAcross - 1));
        columns = (int)((maxX - minX) / cellSize) + 1;
        rows = (int)((maxZ - minZ) / cellSize) + 1;
        var lists = new List<int>?[columns * rows];
        for (int i = 0; i < segments; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            int c0 = Column(MathF.Min(a.X, b.X)), c1 = Column(MathF.Max(a.X, b.X));
            int r0 = Row(MathF.Min(a.Z, b.Z)), r1 = Row(MathF.Max(a.Z, b.Z));
            for (int c = c0; c <= c1; c++)
            {
                for (int r = r0; r <= r1; r++)
                {
                    (lists[(r * columns) + c] ??= []).Add(i);
                }
            }
        }
        cells = new int[lists.Length][];
        for (int i = 0; i < lists.Length; i++)
        {
            cells[i] = lists[i] is { } list ? [.. list] : [];
        }
    }

    /// <summary>The index of <paramref name="route"/>, made on first use and kept while the route lives.</summary>
    public static RouteSegments Of(IReadOnlyList<Vector3> route)
    {
        if (built.TryGetValue(route, out var index) && index.Matches(route))
        {
            return index;
        }
        index = new RouteSegments(route);
        built.AddOrUpdate(route, index);
        return index;
    }

    /// <summary>The flat length (x and z) of the route before segment <paramref name="segment"/> starts, added up leg by leg.</summary>
    public float Along(int segment) => along[segment];

    /// <summary>The segment nearest <paramref name="point"/> (x and z), by <paramref name="distance"/>; 0 for a route of fewer than two points.</summary>
    public int Nearest<T>(Vector2 point, ref T distance)
        where T : struct, ISegmentDistance
    {
        if (seen.Length <= 1)
        {
            return 0;
        }
        float px = (point.X - minX) / cellSize, pz = (point.Y - minZ) / cellSize;
        if (cells.Length == 0 || !(px >= -1f && px <= columns + 1 && pz >= -1f && pz <= rows + 1))
        {
            // Off the route's area (or a route the grid can't hold): every segment.
            return Scan(ref distance);
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            stamp = 1;
        }
        int best = -1;
        float bestDistance = float.MaxValue;
        int column = Math.Clamp((int)MathF.Floor(px), 0, columns - 1), row = Math.Clamp((int)MathF.Floor(pz), 0, rows - 1);
        int widest = Math.Max(columns, rows) + 2;
        for (int ring = 0; ring <= widest; ring++)
        {
            for (int c = column - ring; c <= column + ring; c++)
            {
                if (c < 0 || c >= columns)
                {
                    continue;
                }
                // The ring's edge: every row on its first and last column, the top and bottom rows between.
                int step = c == column - ring || c == column + ring ? 1 : Math.Max(2 * ring, 1);
                for (int r = row - ring; r <= row + ring; r += step)
                {
                    if (r >= 0 && r < rows)
                    {
                        Visit(cells[(r * columns) + c], ref distance, ref best, ref bestDistance);
                    }
                }
            }
            // Every cell not yet looked at lies at least this far from the point (which may sit up to a cell outside the grid).
            float reach = (ring - 1) * cellSize;
            if (best >= 0 && reach > 0f && reach * reach > (bestDistance * (1f + Slack)) + Slack)
            {
                return best;
            }
        }
        return best >= 0 ? best : Scan(ref distance);
    }

    void Visit<T>(int[] cell, ref T distance, ref int best, ref float bestDistance)
        where T : struct, ISegmentDistance
    {
        foreach (int i in cell)
        {
            if (seen[i] == stamp)
            {
                continue;
            }
            seen[i] = stamp;
            float d = distance.Of(i);
            if (d < bestDistance || (d == bestDistance && i < best))
            {
                bestDistance = d;
                best = i;
            }
        }
    }

    int Scan<T>(ref T distance)
        where T : struct, ISegmentDistance
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < seen.Length; i++)
        {
            float d = distance.Of(i);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    static Vector2 Flat(Vector3 to, Vector3 from) => new Vector2(to.X, to.Z) - new Vector2(from.X, from.Z);

    bool Matches(IReadOnlyList<Vector3> route) => route.Count == count && (count == 0 || (route[0] == first && route[^1] == last));

    int Column(float x) => Math.Clamp((int)((x - minX) / cellSize), 0, columns - 1);

    int Row(float z) => Math.Clamp((int)((z - minZ) / cellSize), 0, rows - 1);
}
