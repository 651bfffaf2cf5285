using System.Numerics;
using Aabb = Parapet.Engine.Rendering.Aabb;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// A merged piece's triangles sorted by the way they face: nothing is lost or turned round, and
/// from any eye the sides left out hold only faces turned away from it, while every face turned
/// towards it is drawn.
/// </summary>
public sealed class FacingRangesTests
{
    [Fact]
    public void From_any_eye_only_faces_turned_away_are_left_out_and_every_face_turned_towards_it_is_drawn()
    {
        var (positions, original) = Scene();
        var sorted = original.ToArray();
        var facing = FacingRanges.Sort(positions, sorted);
        Assert.Equal(Canonical(original), Canonical(sorted));

        var bounds = BoundsOf(positions);
        var random = new Random(7);
        int leftOut = 0;
        for (int i = 0; i < 2000; i++)
        {
            // Mostly around the piece, some far off, some on or just off a face's plane.
            float reach = i % 10 == 0 ? 2000f : 40f;
            var eye = new Vector3(Next(random, reach), Next(random, reach), Next(random, reach));
            if (i % 7 == 0)
            {
                eye.X = 1f + (float)(random.NextDouble() - 0.5) * 1e-3f;
            }
            int sides = facing.VisibleFrom(eye, bounds);
            var drawn = Drawn(facing, sorted, sides);
            Assert.Equal(drawn.Count, facing.Triangles(sides));
            for (int t = 0; t < sorted.Length; t += 3)
            {
                var (a, b, c) = (positions[sorted[t]], positions[sorted[t + 1]], positions[sorted[t + 2]]);
                double towards = Towards(eye, a, b, c);
                if (drawn.Contains(t))
                {
                    continue;
                }
                leftOut++;
                Assert.True(towards < 0, $"eye {eye}: a face turned towards it ({towards}) was left out");
            }
        }
        Assert.True(leftOut > 10_000, $"only {leftOut} faces were left out: the sides are not culled");
    }

    [Fact]
    public void An_eye_above_and_in_front_of_a_box_leaves_out_its_bottom_back_and_far_sides()
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        AddBox(positions, indices, Matrix4x4.CreateScale(2f, 3f, 4f));
        var sorted = indices.ToArray();
        var facing = FacingRanges.Sort(positions.ToArray(), sorted);

        // Above (+Y), in front (-Z) and to the right (+X) of the box: its top, front and right faces show.
        int sides = facing.VisibleFrom(new Vector3(10f, 10f, -20f), BoundsOf(positions.ToArray()));

        Assert.Equal(6, facing.Triangles(sides));
        Span<(int First, int Count)> ranges = stackalloc (int, int)[4];
        Assert.InRange(facing.Ranges(sides, ranges), 1, 3);
        // From inside a closed box every face turns away.
        Assert.Equal(0, facing.VisibleFrom(Vector3.Zero, BoundsOf(positions.ToArray())));
    }

    static Aabb BoundsOf(Vector3[] positions)
    {
        var bounds = Aabb.Empty;
        foreach (var p in positions)
        {
            bounds = bounds.Encapsulate(p);
        }
        return bounds;
    }

    static float Next(Random random, float reach) => (float)(random.NextDouble() * 2 - 1) * reach;

    /// <summary>An axis box, one turned a quarter round (its normals a rounding off the axes), one turned 30°, and a long thin pane.</summary>
    static (Vector3[] Positions, int[] Indices) Scene()
    {
        var positions = new List<Vector3>();
        var indices = new List<int>();
        AddBox(positions, indices, Matrix4x4.CreateScale(2f, 3f, 4f));
        AddBox(positions, indices, Matrix4x4.CreateScale(5f, 1f, 2f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(9f, 0.5f, -3f));
        AddBox(positions, indices, Matrix4x4.CreateRotationY(MathF.PI / 6) * Matrix4x4.CreateTranslation(-6f, 2f, 5f));
        AddBox(positions, indices, Matrix4x4.CreateScale(30f, 0.02f, 0.5f) * Matrix4x4.CreateTranslation(0f, 8f, 12f));
        return (positions.ToArray(), indices.ToArray());
    }

    /// <summary>A unit cube's six faces, clockwise seen from outside (the face normal is cross(b - a, c - a)).</summary>
    static void AddBox(List<Vector3> positions, List<int> indices, Matrix4x4 transform)
    {
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = positions.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                positions.Add(Vector3.Transform((n + su * u + sv * v) * 0.5f, transform));
            }
            // cross(u, v) = n, so both halves of the quad have cross(b - a, c - a) along n.
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
    }

    static double Towards(Vector3 eye, Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        return Vector3.Dot(eye - a, n);
    }

    static HashSet<int> Drawn(FacingRanges facing, int[] sorted, int sides)
    {
        Span<(int First, int Count)> ranges = stackalloc (int, int)[4];
        int n = facing.Ranges(sides, ranges);
        var drawn = new HashSet<int>();
        for (int r = 0; r < n; r++)
        {
            Assert.Equal(0, ranges[r].First % 3);
            for (int t = ranges[r].First; t < ranges[r].First + ranges[r].Count; t += 3)
            {
                Assert.True(drawn.Add(t), "a triangle drawn twice");
            }
        }
        Assert.True(drawn.All(t => t + 2 < sorted.Length));
        return drawn;
    }

    /// <summary>Each triangle's corners from its lowest index round, in winding order, sorted: the set of faces with their fronts.</summary>
    static List<string> Canonical(int[] indices)
    {
        var faces = new List<string>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            int[] tri = [indices[t], indices[t + 1], indices[t + 2]];
            int lowest = Array.IndexOf(tri, tri.Min());
            faces.Add($"{tri[lowest]},{tri[(lowest + 1) % 3]},{tri[(lowest + 2) % 3]}");
        }
        faces.Sort(StringComparer.Ordinal);
        return faces;
    }
}
