/*
 * Checks the collision maths against answers reached another way: a dense search along a segment,
 * fine stepping of a moving capsule, a plain scan over a dictionary of boxes, or distances worked
 * out by hand. Shapes, boxes and trees are built directly, with no World behind them. Each
 * randomised test creates its own generator from a fixed seed, so a failing trial number comes
 * back on the next run, while adding or reordering a draw changes the trials after it. The two
 * visitor structs at work in the tree test gather what a query reports so that it can be compared
 * as a set.
 */
using System.Numerics;
using Parapet.Engine.Collision;

namespace Parapet.Engine.Tests.Physics;

public class GeometryTests
{
    static readonly Random Seeded = new(1234);

    /// <summary>
    /// Draws X, Y and Z in that order, each between -scale and scale. The result fills a cube, so
    /// its length can reach about 1.73 times scale.
    /// </summary>
    static Vector3 RandomVector(Random r, float scale) =>
        new((float)(r.NextDouble() * 2 - 1) * scale, (float)(r.NextDouble() * 2 - 1) * scale, (float)(r.NextDouble() * 2 - 1) * scale);

    static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f));

    /// <summary>
    /// The box is centred on the origin with half sizes h, and the values compared are squared
    /// distances. Each sample lies on the segment, so the search can only err upwards: the exact
    /// answer may be a little below it, but above it only by rounding.
    /// </summary>
    [Fact]
    public void Segment_to_box_distance_matches_a_dense_search_along_the_segment()
    {
        var r = new Random(7);
        for (int trial = 0; trial < 500; trial++)
        {
            // At least 0.2 on each axis, so no trial gets a flat box.
            Vector3 h = new Vector3(0.2f) + Vector3.Abs(RandomVector(r, 1.5f));
            Vector3 p = RandomVector(r, 4f);
            Vector3 q = RandomVector(r, 4f);
            float exact = ClosestPoints.SegmentBox(p, q, h, out Vector3 onSegment, out Vector3 onBox);

            float sampled = float.PositiveInfinity;
            // The ends differ by at most 8 on each axis, so a segment is at most about 13.9 long
            // and 2000 steps leave less than 0.007 between samples.
            for (int i = 0; i <= 2000; i++)
            {
                sampled = MathF.Min(sampled, ClosestPoints.DistanceSquared(Vector3.Lerp(p, q, i / 2000f), h));
            }

            Assert.True(exact <= sampled + 1e-4f, $"trial {trial}: {exact} > sampled {sampled}");
            // The allowance grows with the squared distance, because the same small offset along
            // the segment changes a large squared distance by more than a small one.
            Assert.True(sampled - exact < 0.02f * (1 + sampled), $"trial {trial}: {exact} well below sampled {sampled}");
            // The two returned points must belong to the returned value, not just lie somewhere on
            // the segment and the box.
            Assert.Equal(exact, (onSegment - onBox).LengthSquared(), 3);
        }
    }

    [Fact]
    public void Segment_to_segment_distance_matches_a_dense_search_including_parallel_segments()
    {
        var r = new Random(11);
        for (int trial = 0; trial < 300; trial++)
        {
            Vector3 p1 = RandomVector(r, 3f);
            Vector3 q1 = RandomVector(r, 3f);
            Vector3 p2 = RandomVector(r, 3f);
            // Every fifth pair is parallel, the case with no single nearest pair.
            Vector3 q2 = trial % 5 == 0 ? p2 + (q1 - p1) * 0.7f : RandomVector(r, 3f);
            float exact = ClosestPoints.SegmentSegment(p1, q1, p2, q2, out _, out _);
            float sampled = float.PositiveInfinity;
            // Only the first segment is stepped. OnSegment gives the nearest point of the second
            // for each sample, so 301 samples do the work of a full grid over both.
            for (int i = 0; i <= 300; i++)
            {
                Vector3 a = Vector3.Lerp(p1, q1, i / 300f);
                sampled = MathF.Min(sampled, (a - ClosestPoints.OnSegment(a, p2, q2)).LengthSquared());
            }

            Assert.True(exact <= sampled + 1e-4f && sampled - exact < 0.02f * (1 + sampled), $"trial {trial}: {exact} vs {sampled}");
        }
    }

    [Fact]
    public void Rays_hit_the_near_face_of_turned_boxes_spheres_and_capsules_and_miss_from_inside()
    {
        // Half size 1 turned 45 degrees puts an edge towards the origin, sqrt(2) in front of the
        // centre, so the ray hits at about 3.586. Either face beside that edge has a normal with Z
        // of about -0.707, hence the bound of -0.7 instead of an exact normal.
        Shape box = Shape.Box(new Vector3(0, 0, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), new Vector3(1));
        Assert.True(RayTests.Intersect(box, Vector3.Zero, Vector3.UnitZ, 100f, out float d, out Vector3 n));
        Assert.Equal(5 - MathF.Sqrt(2), d, 4);
        Assert.True(n.Z < -0.7f);
        Assert.False(RayTests.Intersect(box, new Vector3(0, 0, 5), Vector3.UnitZ, 100f, out _, out _));

        Shape sphere = Shape.Sphere(new Vector3(0, 3, 0), 1f);
        Assert.True(RayTests.Intersect(sphere, Vector3.Zero, Vector3.UnitY, 100f, out d, out n));
        Assert.Equal(2f, d, 5);
        Assert.Equal(-1f, n.Y, 4);

        Shape capsule = Shape.Capsule(new Vector3(-2, 0, 4), new Vector3(2, 0, 4), 0.5f);
        Assert.True(RayTests.Intersect(capsule, Vector3.Zero, Vector3.UnitZ, 100f, out d, out _));
        Assert.Equal(3.5f, d, 4);
        // Aimed past the end of the core segment to reach the rounded cap at (-2, 0, 4): the ray
        // passes about 0.468 from that point, just inside the radius of 0.5, and is already behind
        // the capsule by the time X reaches -2.
        Assert.True(RayTests.Intersect(capsule, new Vector3(-4, 0, 0), Vector3.Normalize(new Vector3(1.5f, 0, 4)), 100f, out d, out _));
        Assert.False(RayTests.Intersect(capsule, new Vector3(0, 0, 4), Vector3.UnitX, 100f, out _, out _));
    }

    [Fact]
    public void Oriented_boxes_overlap_only_when_no_separating_axis_exists()
    {
        // Along X this box reaches 1 and the turned ones reach sqrt(2), 2.414 together. Centres
        // 2.3 apart therefore overlap and centres 2.5 apart do not.
        Shape a = Shape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(1));
        // Turned 45 degrees about Y, corner towards a: the face axes alone cannot separate these.
        Shape near = Shape.Box(new Vector3(2.3f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), new Vector3(1));
        Shape far = Shape.Box(new Vector3(2.5f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), new Vector3(1));
        Assert.True(OverlapTests.Overlap(a, near));
        Assert.False(OverlapTests.Overlap(a, far));

        // Edge against edge: both turned so that only a cross-product axis separates them.
        Shape b1 = Shape.Box(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), new Vector3(1, 1, 3));
        // The separating axis is Y, the cross product of the long edges along Z and X. Each box
        // reaches sqrt(2) along it, 2.828 together, so a gap of 2.9 between centres separates them
        // and the 2.7 left after the shift below does not.
        Shape b2 = Shape.Box(new Vector3(0, 2.9f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), new Vector3(3, 1, 1));
        Assert.False(OverlapTests.Overlap(b1, b2));
        Assert.True(OverlapTests.Overlap(b1, b2.Translated(new Vector3(0, -0.2f, 0))));
    }

    public static TheoryData<string> Targets => new() { "box", "turned box", "sphere", "capsule" };

    /// <summary>
    /// The last arm takes any other name, so a new entry in Targets without its own arm here would
    /// quietly test the capsule again.
    /// </summary>
    static Shape Target(string kind) => kind switch
    {
        "box" => Shape.Box(new Vector3(0, 0, 5), Quaternion.Identity, new Vector3(2, 1, 0.5f)),
        "turned box" => Shape.Box(new Vector3(0.3f, 0.2f, 5), Quaternion.Normalize(new Quaternion(0.2f, 0.4f, 0.1f, 0.9f)), new Vector3(1, 0.6f, 0.5f)),
        "sphere" => Shape.Sphere(new Vector3(0.4f, 0, 5), 0.8f),
        _ => Shape.Capsule(new Vector3(-1, 0.5f, 5), new Vector3(1, -0.3f, 5.5f), 0.4f),
    };

    /// <summary>
    /// The capsule starts clear of the target in each trial: its front can reach Z of at most 1.5 +
    /// 0.7 + 0.45 = 2.65, while the nearest target begins beyond 3.7. The first overlap found by
    /// stepping is therefore a real arrival, not a bad start.
    /// </summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void Capsule_sweeps_stop_where_a_fine_stepping_first_overlaps(string kind)
    {
        Shape target = Target(kind);
        // The length of the name gives each target its own seed (3, 10, 6 and 7) that stays the
        // same between runs, which a string hash code would not.
        var r = new Random(kind.Length);
        int hits = 0;
        for (int trial = 0; trial < 60; trial++)
        {
            Vector3 start = new Vector3(0, 0, -1) + RandomVector(r, 2.5f);
            Vector3 axis = RandomVector(r, 0.7f);
            Vector3 delta = new Vector3(0, 0, 9) + RandomVector(r, 1.5f);
            const float radius = 0.45f;
            bool hit = SweepTests.CapsuleSweep(start - axis, start + axis, radius, delta, target, 1e-5f, out SweepHit result);

            float firstOverlap = float.NaN;
            for (int i = 0; i <= 4000; i++)
            {
                Vector3 offset = delta * (i / 4000f);
                if (OverlapTests.Overlap(Shape.Capsule(start - axis + offset, start + axis + offset, radius), target))
                {
                    firstOverlap = i / 4000f;
                    break;
                }
            }

            if (float.IsNaN(firstOverlap))
            {
                Assert.False(hit, $"trial {trial}: hit at {result.Fraction} but stepping never overlaps");
                continue;
            }

            Assert.True(hit, $"trial {trial}: no hit, stepping overlaps at {firstOverlap}");
            hits++;
            // Stepping finds the overlap at or up to one step, 0.00025, after the true contact.
            // The range is wider below than above for that reason, with some room for rounding on
            // both sides.
            Assert.InRange(result.Fraction, firstOverlap - 0.001f, firstOverlap + 0.0005f);
            Assert.InRange(result.Normal.Length(), 0.999f, 1.001f);
            // The normal faces back against the motion.
            Assert.True(Vector3.Dot(result.Normal, delta) < 0f);
        }

        // The random paths must include both hits and misses for the comparison to mean anything.
        Assert.InRange(hits, 10, 55);
    }

    [Fact]
    public void A_sweep_that_starts_touching_only_hits_while_moving_into_the_surface()
    {
        // The top face is at height 0, and a capsule with both ends at p is a sphere of radius 0.5
        // resting exactly on it. Sliding along or lifting off must stay free, or a resting body
        // could not move; a slight downward part is enough to hit at fraction 0.
        Shape floor = Shape.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(10, 0.5f, 10));
        Vector3 p = new(0, 0.5f, 0);
        Assert.False(SweepTests.CapsuleSweep(p, p, 0.5f, new Vector3(1, 0, 0), floor, 1e-4f, out _));
        Assert.False(SweepTests.CapsuleSweep(p, p, 0.5f, new Vector3(0, 1, 0), floor, 1e-4f, out _));
        Assert.True(SweepTests.CapsuleSweep(p, p, 0.5f, new Vector3(1, -0.01f, 0), floor, 1e-4f, out SweepHit hit));
        Assert.Equal(0f, hit.Fraction);
        Assert.Equal(1f, hit.Normal.Y, 4);
    }

    [Fact]
    public void The_tree_answers_box_and_ray_queries_like_a_scan_through_adds_moves_and_removes()
    {
        var tree = new AabbTree();
        var r = new Random(99);
        // The reference model: for each live item, the proxy the tree gave out and the exact box
        // last passed in. Each change to the tree must be repeated here, or the comparisons below
        // lose their meaning.
        var boxes = new Dictionary<int, (int Proxy, Aabb Box)>();
        for (int i = 0; i < 600; i++)
        {
            Aabb box = Aabb.FromCenter(RandomVector(r, 50f), new Vector3(0.1f) + Vector3.Abs(RandomVector(r, 2f)));
            boxes[i] = (tree.Add(box, i), box);
        }

        for (int i = 0; i < 300; i++)
        {
            int item = r.Next(600);
            // The same item can be drawn again after its removal, and its proxy must not be used
            // then.
            if (!boxes.TryGetValue(item, out var entry))
            {
                continue;
            }

            if (i % 3 == 0)
            {
                tree.Remove(entry.Proxy);
                boxes.Remove(item);
            }
            else
            {
                Aabb moved = Aabb.FromCenter(entry.Box.Center + RandomVector(r, 5f), entry.Box.Extents);
                // The proxy is kept after the move, so the test also relies on Update leaving it
                // valid.
                tree.Update(entry.Proxy, moved, 0f);
                boxes[item] = (entry.Proxy, moved);
            }
        }

        Assert.True(tree.Validate());
        // More than 500 leaves need at least 10 levels in a binary tree. The upper bound leaves
        // slack for imperfect balance but rejects a tree that has decayed towards a chain.
        Assert.InRange(tree.Height, 1, 24);
        for (int q = 0; q < 100; q++)
        {
            Aabb probe = Aabb.FromCenter(RandomVector(r, 50f), new Vector3(4f));
            var collect = new Collect();
            tree.Query(probe, ref collect);
            // Both sides are sorted because the order of visits is not part of the check. The sets
            // must match exactly, so a box that is merely near the probe may not be reported.
            var expected = boxes.Where(b => b.Value.Box.Overlaps(probe)).Select(b => b.Key).Order().ToArray();
            Assert.Equal(expected, collect.Items.Order().ToArray());

            Vector3 origin = RandomVector(r, 60f);
            Vector3 direction = Vector3.Normalize(RandomVector(r, 1f));
            var inverse = new Vector3(1 / direction.X, 1 / direction.Y, 1 / direction.Z);
            var rays = new CollectRay();
            tree.RayCast(origin, direction, 80f, ref rays);
            var expectedRay = boxes.Where(b => b.Value.Box.RayOverlaps(origin, inverse, 80f)).Select(b => b.Key).Order().ToArray();
            Assert.Equal(expectedRay, rays.Items.Order().ToArray());
        }
    }

    /// <summary>
    /// The empty parameter list makes new Collect() run the field initialiser; a default value
    /// would have a null list.
    /// </summary>
    struct Collect() : IAabbVisitor
    {
        public List<int> Items = [];

        public readonly bool Visit(int item)
        {
            Items.Add(item);
            // True lets the query go on to the next item, which the comparison with a full scan
            // needs.
            return true;
        }
    }

    struct CollectRay() : IRayVisitor
    {
        public List<int> Items = [];

        public readonly float Visit(int item, float maxDistance)
        {
            Items.Add(item);
            // Handing back the same distance leaves the ray at full length. A shorter one would
            // let the tree skip boxes further along that the scan still counts.
            return maxDistance;
        }
    }

    [Fact]
    public void Slide_planes_give_the_crease_of_two_and_a_stop_at_three()
    {
        Vector3 floor = Vector3.UnitY;
        Vector3 wall = Vector3.Normalize(new Vector3(-1, 0, -1));
        Vector3 move = new(1, -1, 2);
        // With the floor alone only the downward part goes, leaving roughly (1, 0, 2).
        Vector3 one = SlideMove.Resolve(move, [floor]);
        Assert.True(one.Y >= 0f);
        Assert.Equal(1f, one.X, 2);

        // Floor and wall leave only their shared line, along (-1, 0, 1). The move projected on it
        // is about (-0.5, 0, 0.5), length 0.707. The cross product below checks for a parallel
        // line and accepts either direction.
        Vector3 two = SlideMove.Resolve(move, [floor, wall]);
        Assert.True(Vector3.Dot(two, floor) >= -1e-5f && Vector3.Dot(two, wall) >= -1e-5f);
        Assert.True(two.Length() > 0.5f);
        Assert.Equal(0f, Vector3.Cross(Vector3.Normalize(two), Vector3.Normalize(Vector3.Cross(floor, wall))).Length(), 3);

        // Each pair of planes leaves a line, but following the move along it runs into the
        // remaining plane, so no direction is left.
        Vector3 third = Vector3.Normalize(new Vector3(1, 0, -1));
        Assert.Equal(Vector3.Zero, SlideMove.Resolve(move, [floor, wall, third]));
    }
}
