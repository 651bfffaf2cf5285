using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Builds a building whose roof the runner crosses: the block down to the street with window
/// bands, a tar roof, parapets along its edges and the clutter of a real roof (air-conditioning
/// boxes, a water tower, antennas, skylights, vents) kept off the running lane in the middle.
/// </summary>
public static class Rooftops
{
    public const float RoofThickness = 0.25f;
    public const float ParapetHeight = 0.7f;
    public const float ParapetThickness = 0.35f;
    public const float FloorHeight = 3.2f;

    /// <summary>
    /// Beyond this distance a window band is drawn as its glass alone: its rims, 7 cm deep, are
    /// about half a pixel wide there, and fog has begun to wash them into the wall.
    /// </summary>
    public const float FarBandDistance = 100f;

    /// <summary>Beyond this distance a roof seam is drawn as its top alone: its sides, 1 cm high, are a fifth of a pixel there.</summary>
    public const float FarSeamDistance = 40f;

    /// <summary>Half the width of the strip down the middle of a roof that clutter leaves free.</summary>
    public const float LaneHalfWidth = 2.2f;

    /// <summary>Least gap along the roof between two items on one side: more than a runner's width.</summary>
    public const float ItemSpacing = 1.4f;

    /// <summary>
    /// How far solid clutter stands off the parapet: a passage wider than the runner, so a runner
    /// running along the parapet passes behind an item instead of into the corner the two would make.
    /// </summary>
    public const float ParapetPassage = 1.2f;

    /// <summary>Builds a rooftop; <paramref name="top"/> is the centre of the roof surface.</summary>
    public static SceneObject Build(Transform parent, LevelPalette palette, Vector3 top, Vector3 size, string parapet,
        IReadOnlyList<string>? props, RandomSource rng, string name = "Rooftop", IReadOnlyList<Vector3>? route = null)
    {
        float height = size.Y > 0f ? size.Y : top.Y;
        var root = LevelParts.Group(name, parent);
        root.Transform.Position = top;
        var facade = palette.Facade(rng);

        // The block is one collider; its tar top is a separate slab only so it can look different.
        LevelParts.Block(root.Transform, "Block", LevelMeshes.BoxWithoutTop, facade,
            new Vector3(top.X, top.Y - height * 0.5f - RoofThickness * 0.5f, top.Z), new Vector3(size.X, height - RoofThickness, size.Z), Solidity.None);
        LevelParts.Block(root.Transform, "Roof", LevelMeshes.BoxWithoutBottom, palette.Roof,
            new Vector3(top.X, top.Y - RoofThickness * 0.5f, top.Z), new Vector3(size.X, RoofThickness, size.Z), Solidity.None);
        var solid = root.AddComponent<BoxCollider>();
        solid.Center = new Vector3(0f, -height * 0.5f, 0f);
        solid.Size = new Vector3(size.X, height, size.Z);

        AddRoofSeams(root.Transform, palette, top, size);
        AddParapets(root.Transform, palette, top, size, parapet);
        AddWindowBands(root.Transform, palette, top, size, height, rng);
        AddClutter(root.Transform, palette, top, size, props ?? PickClutter(size, rng), rng, route);
        return root;
    }

    /// <summary>Light seams across the tar every few metres: they show the runner's speed on a plain roof.</summary>
    static void AddRoofSeams(Transform parent, LevelPalette palette, Vector3 top, Vector3 size)
    {
        const float spacing = 3f;
        int seams = (int)(size.Z / spacing);
        for (int k = 1; k <= seams; k++)
        {
            float z = top.Z - size.Z * 0.5f + k * spacing;
            if (z > top.Z + size.Z * 0.5f - 0.5f)
            {
                break;
            }
            var seam = LevelParts.Block(parent, "Roof Seam", LevelMeshes.BoxWithoutBottom, palette.RoofSeam, new Vector3(top.X, top.Y + 0.005f, z), new Vector3(size.X - 0.1f, 0.01f, 0.12f), Solidity.None)
                .GetComponent<MeshRenderer>()!;
            seam.FarMesh = LevelMeshes.BoxTop;
            seam.FarDistance = FarSeamDistance;
        }
    }

    static void AddParapets(Transform parent, LevelPalette palette, Vector3 top, Vector3 size, string mode)
    {
        if (mode == "none")
        {
            return;
        }
        float y = top.Y + ParapetHeight * 0.5f;
        float hx = size.X * 0.5f - ParapetThickness * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            var wallCenter = new Vector3(top.X + side * hx, y, top.Z);
            Parapet(parent, palette, wallCenter, new Vector3(ParapetThickness, ParapetHeight, size.Z));
        }
        if (mode != "all")
        {
            return;
        }
        float hz = size.Z * 0.5f - ParapetThickness * 0.5f;
        for (int end = -1; end <= 1; end += 2)
        {
            var wallCenter = new Vector3(top.X, y, top.Z + end * hz);
            Parapet(parent, palette, wallCenter, new Vector3(size.X - 2f * ParapetThickness, ParapetHeight, ParapetThickness));
        }
    }

    static void Parapet(Transform parent, LevelPalette palette, Vector3 center, Vector3 size)
    {
        LevelParts.Block(parent, "Parapet", LevelMeshes.BoxWithoutTopOrBottom, palette.Parapet, center, size);
        var cap = new Vector3(size.X + 0.1f, 0.08f, size.Z + 0.1f);
        LevelParts.Block(parent, "Parapet Cap", LevelMeshes.Box, palette.ParapetCap, center + new Vector3(0f, size.Y * 0.5f + 0.04f, 0f), cap, Solidity.None);
    }

    /// <summary>Dark glass bands, one per floor on each face; a few floors are lit.</summary>
    static void AddWindowBands(Transform parent, LevelPalette palette, Vector3 top, Vector3 size, float height, RandomSource rng)
    {
        const float band = 1.3f;
        const float inset = 0.04f;
        float bottom = top.Y - height;
        for (float y = top.Y - 2.2f; y > bottom + 1.5f; y -= FloorHeight)
        {
            var material = rng.Value < 0.12f ? palette.LitWindows : palette.Windows;
            float hx = size.X * 0.5f + inset, hz = size.Z * 0.5f + inset;
            Band(parent, material, -Vector3.UnitX, new Vector3(top.X - hx, y, top.Z), new Vector3(0.06f, band, size.Z * 0.9f));
            Band(parent, material, Vector3.UnitX, new Vector3(top.X + hx, y, top.Z), new Vector3(0.06f, band, size.Z * 0.9f));
            Band(parent, material, -Vector3.UnitZ, new Vector3(top.X, y, top.Z - hz), new Vector3(size.X * 0.9f, band, 0.06f));
            Band(parent, material, Vector3.UnitZ, new Vector3(top.X, y, top.Z + hz), new Vector3(size.X * 0.9f, band, 0.06f));
        }
    }

    static void Band(Transform parent, Material material, Vector3 outward, Vector3 center, Vector3 size)
    {
        var renderer = LevelParts.Block(parent, "Windows", LevelMeshes.WindowBand(outward), material, center, size, Solidity.None).GetComponent<MeshRenderer>()!;
        renderer.FarMesh = LevelMeshes.FarWindowBand(outward);
        renderer.FarDistance = FarBandDistance;
    }

    /// <summary>A plausible mix of roof clutter for a roof of this size.</summary>
    static List<string> PickClutter(Vector3 size, RandomSource rng)
    {
        var picks = new List<string>();
        float area = size.X * size.Z;
        int count = Math.Clamp((int)(area / 70f), 1, 6);
        for (int i = 0; i < count; i++)
        {
            float roll = rng.Value;
            picks.Add(roll < 0.45f ? "ac" : roll < 0.65f ? "vent" : roll < 0.8f ? "skylight" : "antenna");
        }
        if (area > 200f && rng.Value < 0.6f)
        {
            picks.Add("waterTower");
        }
        return picks;
    }

    static void AddClutter(Transform parent, LevelPalette palette, Vector3 top, Vector3 size, IReadOnlyList<string> props, RandomSource rng,
        IReadOnlyList<Vector3>? route)
    {
        var taken = new List<(float Side, float Min, float Max)>();
        for (int i = 0; i < props.Count; i++)
        {
            string kind = props[i];
            var footprint = Footprint(kind);
            if (!TryPlace(top, size, footprint, ParapetPassage, taken, route, rng, out var spot))
            {
                // A roof too narrow (or too full) for this prop beside the lane simply goes without it.
                continue;
            }
            switch (kind)
            {
                case "ac":
                    AirConditioner(parent, palette, spot);
                    break;
                case "waterTower":
                    WaterTower(parent, palette, spot);
                    break;
                case "antenna":
                    Antenna(parent, palette, spot, rng);
                    break;
                case "skylight":
                    Skylight(parent, palette, spot);
                    break;
                case "vent":
                    Vent(parent, palette, spot);
                    break;
            }
        }
    }

    static Vector2 Footprint(string kind) => kind switch
    {
        "ac" => new Vector2(1.5f, 1.1f),
        "waterTower" => new Vector2(2.6f, 2.6f),
        "skylight" => new Vector2(1.6f, 2.2f),
        _ => new Vector2(0.8f, 0.8f),
    };

    /// <summary>
    /// A spot for an item of this footprint beside the roof's side edge (either side), <paramref name="standOff"/>
    /// from the parapet and clear of the lane. Items keep a runner's width from each other along the
    /// roof and a passage wider than the runner from the parapet: a gap narrower than the runner
    /// between an item and a wall is a pocket that would catch a runner who can only go forward, and
    /// an item flush with the parapet is a corner that stops a runner running along it.
    /// </summary>
    static bool TryPlace(Vector3 top, Vector3 size, Vector2 footprint, float standOff, List<(float Side, float Min, float Max)> taken,
        IReadOnlyList<Vector3>? route, RandomSource rng, out Vector3 spot)
    {
        const int attempts = 6;
        float edge = size.X * 0.5f - ParapetThickness - standOff - footprint.X * 0.5f;
        float depth = size.Z * 0.5f - ParapetThickness - 0.3f - footprint.Y * 0.5f;
        spot = top;
        if (edge - footprint.X * 0.5f < LaneHalfWidth || depth < 0f)
        {
            return false;
        }
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            float side = rng.Value < 0.5f ? -1f : 1f;
            float z = rng.Range(-depth, depth);
            float min = z - footprint.Y * 0.5f, max = z + footprint.Y * 0.5f;
            bool clear = true;
            foreach (var (s, a, b) in taken)
            {
                clear &= s != side || min > b + ItemSpacing || max < a - ItemSpacing;
            }
            var candidate = new Vector3(top.X + side * edge, top.Y, top.Z + z);
            if (!clear || (route is { Count: > 1 } && DistanceToRoute(candidate, route) < LaneHalfWidth + footprint.Length() * 0.5f))
            {
                continue;
            }
            taken.Add((side, min, max));
            spot = candidate;
            return true;
        }
        return false;
    }

    /// <summary>Distance on the ground plane from a point to the route's polyline.</summary>
    public static float DistanceToRoute(Vector3 point, IReadOnlyList<Vector3> route)
    {
        var p = new Vector2(point.X, point.Z);
        float best = float.MaxValue;
        for (int i = 0; i < route.Count - 1; i++)
        {
            var a = new Vector2(route[i].X, route[i].Z);
            var ab = new Vector2(route[i + 1].X, route[i + 1].Z) - a;
            float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    static void AirConditioner(Transform parent, LevelPalette palette, Vector3 floor)
    {
        var size = new Vector3(1.4f, 0.9f, 1.0f);
        LevelParts.Block(parent, "AC Unit", LevelMeshes.BoxWithoutBottom, palette.Metal, floor + new Vector3(0f, size.Y * 0.5f, 0f), size);
        LevelParts.Block(parent, "AC Fan", LevelMeshes.Cylinder, palette.DarkMetal, floor + new Vector3(0.2f, size.Y + 0.03f, 0f), new Vector3(0.7f, 0.06f, 0.7f), Solidity.None);
        LevelParts.Block(parent, "AC Grille", LevelMeshes.Box, palette.DarkMetal, floor + new Vector3(-0.45f, 0.45f, -0.51f), new Vector3(0.4f, 0.6f, 0.02f), Solidity.None);
    }

    static void WaterTower(Transform parent, LevelPalette palette, Vector3 floor)
    {
        const float legHeight = 2.4f, tankHeight = 2.2f, radius = 1.1f;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -0.85f : 0.85f, z = (i & 2) == 0 ? -0.85f : 0.85f;
            LevelParts.Block(parent, "Tower Leg", LevelMeshes.BoxWithoutBottom, palette.DarkMetal, floor + new Vector3(x, legHeight * 0.5f, z), new Vector3(0.16f, legHeight, 0.16f), Solidity.None);
        }
        LevelParts.Block(parent, "Tower Deck", LevelMeshes.Box, palette.DarkMetal, floor + new Vector3(0f, legHeight, 0f), new Vector3(2.5f, 0.14f, 2.5f), Solidity.None);
        float tankY = legHeight + 0.07f + tankHeight * 0.5f;
        LevelParts.Block(parent, "Tower Tank", LevelMeshes.Cylinder, palette.Wood, floor + new Vector3(0f, tankY, 0f), new Vector3(radius * 2f, tankHeight, radius * 2f), Solidity.None);
        for (int hoop = 0; hoop < 3; hoop++)
        {
            float y = legHeight + 0.4f + hoop * 0.7f;
            LevelParts.Block(parent, "Tower Hoop", LevelMeshes.Cylinder, palette.DarkMetal, floor + new Vector3(0f, y, 0f), new Vector3(radius * 2f + 0.06f, 0.06f, radius * 2f + 0.06f), Solidity.None);
        }
        // A cone of three shrinking discs for the roof.
        float roofY = legHeight + 0.07f + tankHeight;
        LevelParts.Block(parent, "Tower Roof", LevelMeshes.Cylinder, palette.DarkMetal, floor + new Vector3(0f, roofY + 0.1f, 0f), new Vector3(2.5f, 0.2f, 2.5f), Solidity.None);
        LevelParts.Block(parent, "Tower Roof", LevelMeshes.Cylinder, palette.DarkMetal, floor + new Vector3(0f, roofY + 0.35f, 0f), new Vector3(1.6f, 0.3f, 1.6f), Solidity.None);
        LevelParts.Block(parent, "Tower Roof", LevelMeshes.Cylinder, palette.DarkMetal, floor + new Vector3(0f, roofY + 0.6f, 0f), new Vector3(0.7f, 0.25f, 0.7f), Solidity.None);
        // One collider for the whole tower: the runner bumps the legs' frame, not each leg.
        var solid = LevelParts.Group("Tower Collider", parent);
        solid.Transform.Position = floor + new Vector3(0f, (roofY + 0.7f) * 0.5f, 0f);
        solid.AddComponent<BoxCollider>().Size = new Vector3(2.4f, roofY + 0.7f, 2.4f);
    }

    static void Antenna(Transform parent, LevelPalette palette, Vector3 floor, RandomSource rng)
    {
        float height = rng.Range(3.5f, 6.5f);
        LevelParts.Block(parent, "Antenna Base", LevelMeshes.BoxWithoutBottom, palette.DarkMetal, floor + new Vector3(0f, 0.15f, 0f), new Vector3(0.6f, 0.3f, 0.6f));
        LevelParts.Block(parent, "Antenna Mast", LevelMeshes.ThinCylinder, palette.Metal, floor + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.09f, height, 0.09f), Solidity.None);
        for (int bar = 1; bar <= 3; bar++)
        {
            float y = height * (0.45f + bar * 0.15f);
            float span = 1.4f - bar * 0.3f;
            LevelParts.Block(parent, "Antenna Bar", LevelMeshes.Box, palette.Metal, floor + new Vector3(0f, y, 0f), new Vector3(span, 0.05f, 0.05f), Solidity.None);
        }
        // The warning light pulses, so it moves with its own draw instead of merging with the mast.
        var beacon = LevelParts.Block(parent, "Antenna Beacon", LevelMeshes.Sphere, palette.Beacon, floor + new Vector3(0f, height + 0.08f, 0f),
            new Vector3(0.2f, 0.2f, 0.2f), Solidity.None, isStatic: false);
        var pulse = beacon.AddComponent<ScaleAnimationLoop>();
        pulse.scaleLimits = new KestroTools.MinMaxFloat(0.12f, 0.3f);
        pulse.speed = 0.6f;
    }

    static void Skylight(Transform parent, LevelPalette palette, Vector3 floor)
    {
        LevelParts.Block(parent, "Skylight Frame", LevelMeshes.BoxWithoutBottom, palette.DarkMetal, floor + new Vector3(0f, 0.2f, 0f), new Vector3(1.5f, 0.4f, 2.1f));
        LevelParts.Block(parent, "Skylight Glass", LevelMeshes.Box, palette.Glass, floor + new Vector3(0f, 0.45f, 0f), new Vector3(1.3f, 0.1f, 1.9f), Solidity.None);
    }

    static void Vent(Transform parent, LevelPalette palette, Vector3 floor)
    {
        LevelParts.Block(parent, "Vent Pipe", LevelMeshes.Cylinder, palette.Metal, floor + new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.9f, 0.45f));
        LevelParts.Block(parent, "Vent Cap", LevelMeshes.Cylinder, palette.Metal, floor + new Vector3(0f, 0.95f, 0f), new Vector3(0.7f, 0.1f, 0.7f), Solidity.None);
    }
}
