/*
 * Holds the route index to a plain scan of the legs. ToLeg supplies the distance to a leg, ScanAll
 * finds the nearest one by trying each, and RouteSegments must give the same leg number for random
 * routes from Wander. The remaining tests fix ties, routes without a leg, the running length, and
 * when an index is reused.
 */
using System.Numerics;

namespace Parapet.Game.Tests.Content;

public sealed class RouteSegmentsTests
{
    // The plain distance from a point to a leg on the ground plane.
    readonly struct ToLeg(IReadOnlyList<Vector3> route, Vector2 point) : ISegmentDistance
    {
        /// <summary>
        /// Returns the squared distance, which orders legs the same way without a root. The point
        /// is projected onto the leg and held between its ends. For the leg from (0, 0) to (0, 50)
        /// and the point (3, 20), t is 1000 / 2500 = 0.4 and the result is 9. A leg of almost no
        /// length takes t = 0, which avoids dividing by zero on repeated points.
        /// </summary>
        public float Of(int index)
        {
            var a = new Vector2(route[index].X, route[index].Z);
            var ab = new Vector2(route[index + 1].X, route[index + 1].Z) - a;
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.DistanceSquared(point, a + ab * t);
        }
    }

    static int ScanAll(List<Vector3> route, Vector2 point)
    {
        var distance = new ToLeg(route, point);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < route.Count - 1; i++)
        {
            float d = distance.Of(i);
            // Strictly less, so that of equally near legs the first one wins. The index is held to
            // the same rule.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The height stays at 20, as the distances here use only x and z.
    /// </summary>
    static List<Vector3> Wander(Random random, int points, float legLength)
    {
        var route = new List<Vector3> { new(0f, 20f, 0f) };
        for (int i = 1; i < points; i++)
        {
            var last = route[^1];
            // Mostly forward along +Z, now and then sideways, back, or standing still (a repeated point).
            float x = random.Next(5) == 0 ? 0f : (float)(random.NextDouble() - 0.5) * legLength;
            float z = random.Next(6) == 0 ? -(float)random.NextDouble() * legLength : (float)random.NextDouble() * legLength;
            route.Add(random.Next(10) == 0 ? last : last + new Vector3(x, 0f, z));
        }
        return route;
    }

    [Theory]
    [InlineData(2, 30f)]
    [InlineData(19, 30f)]
    [InlineData(190, 30f)]
    [InlineData(400, 4f)]
    [InlineData(60, 300f)]
    public void The_nearest_leg_is_the_one_a_scan_of_every_leg_finds_near_the_route_and_far_off_it(int points, float legLength)
    {
        // The seed comes from the case's own numbers, so a failure repeats: 2 points and legs of
        // 30 give 15868.
        var random = new Random(points * 7919 + (int)legLength);
        for (int trial = 0; trial < 20; trial++)
        {
            var route = Wander(random, points, legLength);
            var index = RouteSegments.Of(route);
            for (int q = 0; q < 200; q++)
            {
                // Around a point of the route, at distances from a metre to well beyond the route's area.
                var near = route[random.Next(route.Count)];
                // A quarter of the points fall up to 2500 away on each axis, a quarter up to 50,
                // and half within 5.
                float spread = q % 4 == 0 ? 5_000f : q % 4 == 1 ? 100f : 10f;
                var point = new Vector2(near.X + (float)(random.NextDouble() - 0.5) * spread, near.Z + (float)(random.NextDouble() - 0.5) * spread);
                var distance = new ToLeg(route, point);
                // Compares leg numbers and not distances, so ties must be settled alike too.
                Assert.Equal(ScanAll(route, point), index.Nearest(point, ref distance));
            }
        }
    }

    [Fact]
    public void A_leg_laid_twice_answers_with_its_first_copy_and_short_routes_with_leg_zero()
    {
        // Out and back along the same line: legs 0 and 1 are equally near every point on it.
        var there = new List<Vector3> { new(0f, 0f, 0f), new(0f, 0f, 50f), new(0f, 0f, 0f) };
        var point = new Vector2(3f, 20f);
        var distance = new ToLeg(there, point);
        Assert.Equal(0, RouteSegments.Of(there).Nearest(point, ref distance));

        // One point makes no leg. ToLeg would reach for route[1] and throw, so Nearest has to
        // answer 0 without asking for a distance.
        var single = new List<Vector3> { new(1f, 0f, 1f) };
        var none = new ToLeg(single, point);
        Assert.Equal(0, RouteSegments.Of(single).Nearest(point, ref none));
    }

    [Fact]
    public void The_length_before_each_leg_adds_up_the_flat_legs_and_a_changed_route_is_indexed_again()
    {
        var route = new List<Vector3> { new(0f, 0f, 0f), new(3f, 9f, 4f), new(3f, 0f, 14f) };
        var index = RouteSegments.Of(route);
        Assert.Equal(0f, index.Along(0));
        // The climb does not count: 3-4-5 on the ground.
        Assert.Equal(5f, index.Along(1), 5);
        // An unchanged list gets the very same index back, not an equal one.
        Assert.Same(index, RouteSegments.Of(route));

        // The list object stays the same and only its contents grow, so recognising the list by
        // reference alone would not be enough.
        route.Add(new Vector3(3f, 0f, 20f));
        Assert.NotSame(index, RouteSegments.Of(route));
    }
}
