/*
 * Builds rooftops straight from Rooftops.Build, without a level file, and checks what a runner and
 * a camera meet there. The physics tests step the world once and then drop rays with GroundBelow
 * to find parapets, clutter and free lanes. The mesh tests look at renderers only: faces left out
 * of a piece must be covered by a neighbour, and far meshes must be the one broad face. The random
 * source has a fixed seed in each test, so the clutter falls the same way on every run.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.Game.Tests.Content;

public class RooftopTests
{
    /// <summary>
    /// Height of the topmost collider at this spot, from a ray cast straight down from y = 100, so
    /// what is tested must lie below that. Clutter in the way shows up as a height above the roof.
    /// A miss fails the test instead of returning a number.
    /// </summary>
    static float GroundBelow(float x, float z)
    {
        Assert.True(Physics.Raycast(new Vector3(x, 100f, z), -Vector3.UnitY, out var hit));
        return hit.Point.Y;
    }

    [Fact]
    public void A_rooftop_stands_at_its_height_with_solid_side_parapets_and_a_free_lane_down_the_middle()
    {
        using var world = new World();
        var top = new Vector3(4f, 20f, 30f);
        var size = new Vector3(14f, 20f, 40f);
        // Plenty of clutter: every piece of it must land beside the lane, none on it.
        var props = new List<string> { "ac", "ac", "vent", "skylight", "antenna", "waterTower", "ac", "vent" };
        var roof = Rooftops.Build(new SceneObject("Level").Transform, new LevelPalette(), top, size, "sides", props, new RandomSource(3));
        world.Step(1f / 60f);

        // The roof is 40 long around z = 30, so it spans 10 to 50; the samples stay one unit in
        // from both ends.
        for (float z = 11f; z <= 49f; z += 0.5f)
        {
            // Starts just inside the lane's edge, since clutter may stand right up to it.
            for (float x = -Rooftops.LaneHalfWidth + 0.01f; x < Rooftops.LaneHalfWidth; x += 0.5f)
            {
                Assert.Equal(20f, GroundBelow(top.X + x, z), 3);
            }
        }
        // The roof is 14 wide, so its edges lie 7 from the middle; 6.9 is just inside, over the
        // parapet.
        Assert.Equal(20f + Rooftops.ParapetHeight, GroundBelow(top.X - 6.9f, 30f), 3);
        Assert.Equal(20f + Rooftops.ParapetHeight, GroundBelow(top.X + 6.9f, 30f), 3);
        // No parapet across the ends, so the runner can run off the front edge.
        Assert.Equal(20f, GroundBelow(top.X, 49.9f), 3);
        // The building reaches down to the street.
        Assert.False(Physics.Raycast(new Vector3(top.X, 5f, 30f), -Vector3.UnitY, 6f));

        var renderers = roof.GetComponentsInChildren<MeshRenderer>();
        // Keeps the check on all renderers below from passing on an almost empty list.
        Assert.True(renderers.Count > 20);
        // Everything but the pulsing warning lights is merged static geometry.
        Assert.All(renderers, r => Assert.True(r.IsStatic != (r.GetComponent<ScaleAnimationLoop>() is not null), r.ToString()));
        Assert.Contains(renderers, r => r.SceneObject.Name == "Tower Tank");
    }

    [Fact]
    public void Every_face_a_rooftop_piece_leaves_out_lies_against_another_piece()
    {
        using var world = new World();
        var props = new List<string> { "ac", "vent", "skylight", "antenna", "waterTower" };
        var roof = Rooftops.Build(new SceneObject("Level").Transform, new LevelPalette(), new Vector3(4f, 30f, 30f), new Vector3(14f, 30f, 40f), "all",
            props, new RandomSource(3));
        var renderers = roof.GetComponentsInChildren<MeshRenderer>();
        // World boxes in the same order as the renderers, so that one index serves both lists.
        var bounds = renderers.Select(r => r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorld)).ToList();
        Vector3[] sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int leftOut = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            // The normals show which faces a mesh has. They are compared exactly, which only works
            // for pieces whose normals are the six unit axes.
            var mesh = renderers[i].Mesh!;
            // Only box-like pieces, whose every face is square to an axis (not the tanks, masts and beacons).
            if (mesh.Normals.Any(n => !sides.Contains(n)))
            {
                continue;
            }
            // A side with no normal pointing its way is a face the mesh leaves out.
            foreach (var side in sides.Where(side => !mesh.Normals.Contains(side)))
            {
                leftOut++;
                // The missing face's corners, in the world.
                var u = side.Y != 0f ? Vector3.UnitX : Vector3.UnitY;
                // u and v span the missing face of a unit cube centred on its origin. For the side
                // +X, u is Y and v is X cross Y = Z, so the corner (1, 1) is (0.5, 0.5, 0.5)
                // before the piece's transform places it.
                var v = Vector3.Cross(side, u);
                // All four corners must lie within one and the same other piece. Clamping a corner
                // to that piece's box leaves it unmoved when it is inside, so the distance moved
                // is how far it sticks out, with 0.02 allowed. Transparent pieces do not count as
                // cover, since the gap would show through them.
                var corners = new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) }
                    .Select(c => Vector3.Transform((side + c.Item1 * u + c.Item2 * v) * 0.5f, renderers[i].Transform.LocalToWorld)).ToList();
                // Within another piece (a band's back may stand off its wall by a hair, no more).
                bool against = Enumerable.Range(0, renderers.Count).Any(k => k != i && !renderers[k].Materials[0].Transparent
                    && corners.All(p => Vector3.Clamp(p, bounds[k].Min, bounds[k].Max) is var q && Vector3.Distance(p, q) <= 0.02f));
                Assert.True(against, $"{renderers[i].SceneObject.Name} at {bounds[i].Center} leaves out its {side} face, which lies against nothing");
            }
        }
        // The building's top and its slab's underside, the parapets' tops and undersides, the bands' backs and more.
        Assert.True(leftOut > 4 * 8 + 8, $"only {leftOut} faces left out");
    }

    [Fact]
    public void Window_bands_and_roof_seams_stand_in_from_afar_with_their_broad_face_alone()
    {
        using var world = new World();
        var roof = Rooftops.Build(new SceneObject("Level").Transform, new LevelPalette(), new Vector3(4f, 30f, 30f), new Vector3(14f, 30f, 40f), "all",
            [], new RandomSource(3));
        var renderers = roof.GetComponentsInChildren<MeshRenderer>();
        var withFar = renderers.Where(r => r.FarMesh is not null).ToList();
        // Comparing counts catches a band or seam without its far mesh.
        Assert.Equal(renderers.Count(r => r.SceneObject.Name is "Windows" or "Roof Seam"), withFar.Count);
        foreach (var r in withFar)
        {
            var far = r.FarMesh!;
            // Six indices are two triangles, which is a single rectangle.
            Assert.Equal(6, far.Triangles.Length);
            // One of the full mesh's faces (so not a band's back), across the piece's thinnest side.
            var normal = Assert.Single(far.Normals.Distinct());
            Assert.Contains(normal, r.Mesh!.Normals);
            var scale = Vector3.Abs(r.Transform.LocalScale);
            // The normal is a unit axis, so the dot product picks out the scale along it. A piece
            // scaled (10, 1.5, 0.1) with a normal along Z gives 0.1, its smallest side, which
            // means that the face kept is the broad one.
            Assert.Equal(MathF.Min(scale.X, MathF.Min(scale.Y, scale.Z)), Vector3.Dot(scale, Vector3.Abs(normal)));
            Assert.Equal(r.SceneObject.Name == "Windows" ? Rooftops.FarBandDistance : Rooftops.FarSeamDistance, r.FarDistance);
        }
    }

    /// <summary>
    /// The props asked for must be dropped quietly when there is no room, instead of being put on
    /// the lane.
    /// </summary>
    [Fact]
    public void A_roof_too_narrow_for_clutter_beside_the_lane_gets_none()
    {
        using var world = new World();
        var roof = Rooftops.Build(new SceneObject("Level").Transform, new LevelPalette(), new Vector3(0f, 10f, 0f), new Vector3(5f, 10f, 20f),
            "all", ["ac", "waterTower", "antenna"], new RandomSource(1));
        world.Step(1f / 60f);
        Assert.DoesNotContain(roof.GetComponentsInChildren<MeshRenderer>(), r => r.SceneObject.Name.StartsWith("AC", StringComparison.Ordinal)
            || r.SceneObject.Name.StartsWith("Tower", StringComparison.Ordinal) || r.SceneObject.Name.StartsWith("Antenna", StringComparison.Ordinal));
        // With parapets on "all" sides the near end, at z = -10, is closed too, unlike the "sides"
        // roof above, whose ends are open.
        Assert.Equal(10f + Rooftops.ParapetHeight, GroundBelow(0f, -9.9f), 3);
    }

    [Fact]
    public void Roof_clutter_keeps_off_the_route_and_leaves_a_passage_wider_than_the_runner_by_the_parapet_so_there_is_no_pocket_to_get_stuck_in()
    {
        using var world = new World();
        var top = new Vector3(0f, 20f, 0f);
        var size = new Vector3(16f, 20f, 40f);
        // The route crosses the roof diagonally, from the left near end to the right far end.
        var route = new List<Vector3> { new(-4f, 20f, -20f), new(4f, 20f, 20f) };
        // Ten items are asked for, more than need to fit; the count near the end sets how many
        // must be placed.
        var props = Enumerable.Repeat("ac", 6).Concat(["waterTower", "vent", "vent", "skylight"]).ToList();
        var roof = Rooftops.Build(new SceneObject("Level").Transform, new LevelPalette(), top, size, "sides", props, new RandomSource(5), route: route);
        world.Step(1f / 60f);

        // The lane is measured around the route and not around the roof's middle. At t = 0.25 the
        // route is at x = -2, z = -10, and the samples spread sideways from there.
        for (float t = 0f; t <= 1f; t += 0.02f)
        {
            var onRoute = Vector3.Lerp(route[0], route[1], t);
            for (float off = -Rooftops.LaneHalfWidth + 0.05f; off < Rooftops.LaneHalfWidth; off += 0.5f)
            {
                Assert.Equal(20f, GroundBelow(onRoute.X + off, onRoute.Z), 3);
            }
        }

        // Distance from the roof's middle line to the parapet's inner face. The roof is centred on
        // x = 0, so the same number serves both sides.
        float parapetInner = size.X * 0.5f - Rooftops.ParapetThickness;
        var items = new List<(float Side, float MinZ, float MaxZ)>();
        foreach (var box in roof.GetComponentsInChildren<BoxCollider>())
        {
            string name = box.SceneObject.Name;
            // Leaves out the parapets and the building's own box, so that what remains is clutter.
            if (name is "Parapet" || ReferenceEquals(box.SceneObject, roof))
            {
                continue;
            }
            // Half the size in the world, taken along the world's axes, so it fits boxes that are
            // not turned.
            var half = box.Size * box.Transform.LossyScale * 0.5f;
            var c = box.Transform.Position;
            // The sign of x tells which side of the roof the item is on; only items on the same
            // side can form a gap together.
            float side = MathF.Sign(c.X);
            if (name is "Vent Pipe" or "Antenna Base")
            {
                // Round items stand in a square footprint wider than their collider.
                half = new Vector3(0.4f, half.Y, 0.4f);
            }
            // A runner along the parapet passes behind the item instead of running into the corner the two would make.
            float passage = parapetInner - (MathF.Abs(c.X) + half.X);
            // The passage has two limits: wider than the runner's capsule with a little to spare,
            // yet not much more than the builder's own passage, so that items stay near the
            // parapet.
            Assert.True(passage > 2f * PlayerFactory.CapsuleRadius + 0.1f && passage < Rooftops.ParapetPassage + 0.15f,
                $"{name} at x {c.X} leaves {passage} to the parapet");
            items.Add((side, c.Z - half.Z, c.Z + half.Z));
        }
        // With no items the checks in both loops would pass without testing anything.
        Assert.True(items.Count >= 4, $"only {items.Count} items placed");
        foreach (var a in items)
        {
            foreach (var b in items)
            {
                // These tuples compare by value, which is how an item is kept from being compared
                // with itself.
                if (a != b && a.Side == b.Side)
                {
                    Assert.True(a.MinZ > b.MaxZ + 0.8f || a.MaxZ < b.MinZ - 0.8f, "two items leave a gap narrower than a runner between them");
                }
            }
        }
    }
}
