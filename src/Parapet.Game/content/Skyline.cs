using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// The city around a level: the sky and the sun, the street far below the roofs, rows of
/// neighbouring buildings beside the course and a ring of distant towers fading into the haze.
/// </summary>
public static class Skyline
{
    public static readonly Color DefaultZenith = new(0.25f, 0.45f, 0.78f);
    public static readonly Color DefaultHorizon = new(0.93f, 0.80f, 0.66f);
    public static readonly Color DefaultGround = new(0.35f, 0.36f, 0.40f);

    /// <summary>Neighbours keep this far sideways from the course's roofs.</summary>
    public const float NeighbourClearance = 9f;

    /// <summary>The neighbours' roofs follow the course's up to this height (twice the tallest shipped roof).</summary>
    public const float TallestNeighbourRoofs = 60f;

    public static void Build(Transform parent, LevelPalette palette, SkyData? sky, LevelBounds bounds, RandomSource rng)
    {
        var zenith = sky?.Zenith ?? DefaultZenith;
        var horizon = sky?.Horizon ?? DefaultHorizon;
        var ground = sky?.Ground ?? DefaultGround;
        if (sky?.City is { } city)
        {
            for (int i = 0; i < palette.Distant.Length; i++)
            {
                palette.Distant[i].Color = Color.Lerp(city, horizon, i * 0.15f);
            }
        }

        var settings = RenderSettings.For(parent.SceneObject.World);
        settings.Skybox = SkyMaterial.Create("Sky", zenith, horizon, ground);
        settings.FogEnabled = true;
        settings.FogColor = horizon;
        settings.FogStart = 90f;
        settings.FogEnd = 700f;
        settings.AmbientColor = Color.Lerp(zenith, Color.White, 0.45f) * 0.55f;
        settings.CustomReflection = new ReflectionMap("City Haze", horizon, 0.2f);

        var sun = new SceneObject("Sun", parent);
        sun.Transform.Rotation = Space.Euler(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.94f, 0.84f);
        light.Intensity = 1.1f;
        light.CastsShadows = true;
        settings.Sun = light;

        var center = bounds.Center;
        float span = MathF.Max(bounds.Size.X, bounds.Size.Z);
        LevelParts.Block(parent, "Street", LevelMeshes.Box, palette.Street, new Vector3(center.X, -0.5f, center.Z),
            new Vector3(span + 600f, 1f, span + 600f), Solidity.None).AddComponent<GroundEnvironmentObject>();

        AddNeighbours(parent, palette, bounds, rng);
        AddDistantTowers(parent, palette, bounds, rng);
    }

    /// <summary>Lower buildings lining both sides of the course, so the gaps look down into a street, not a void.</summary>
    static void AddNeighbours(Transform parent, LevelPalette palette, LevelBounds bounds, RandomSource rng)
    {
        // Capped, so one tall piece can't raise a whole street of skyscrapers (and their thousands of windows).
        float roofs = Math.Clamp(bounds.Max.Y, 6f, TallestNeighbourRoofs);
        for (int side = -1; side <= 1; side += 2)
        {
            float edge = side < 0 ? bounds.Min.X - NeighbourClearance : bounds.Max.X + NeighbourClearance;
            for (float z = bounds.Min.Z - 40f; z < bounds.Max.Z + 60f;)
            {
                float depth = rng.Range(9f, 16f);
                float width = rng.Range(10f, 18f);
                float height = rng.Range(roofs * 0.45f, roofs * 0.95f);
                float x = edge + side * (width * 0.5f + rng.Range(0f, 4f));
                var top = new Vector3(x, height, z + depth * 0.5f);
                Rooftops.Build(parent, palette, top, new Vector3(width, height, depth), "all", [], rng, "Neighbour");
                z += depth + rng.Range(3f, 7f);
            }
        }
    }

    static void AddDistantTowers(Transform parent, LevelPalette palette, LevelBounds bounds, RandomSource rng)
    {
        const int towers = 110;
        var center = bounds.Center;
        for (int i = 0; i < towers; i++)
        {
            float angle = (i + rng.Range(-0.3f, 0.3f)) / towers * MathF.Tau;
            float ring = rng.Value;
            float distance = 190f + ring * 170f + MathF.Max(bounds.Size.X, bounds.Size.Z) * 0.5f;
            float width = rng.Range(14f, 34f);
            float height = rng.Range(35f, 130f) * (1f - ring * 0.3f);
            var material = palette.Distant[Math.Min((int)(ring * palette.Distant.Length), palette.Distant.Length - 1)];
            var foot = new Vector3(center.X + MathF.Sin(angle) * distance, 0f, center.Z + MathF.Cos(angle) * distance);
            var rotation = Space.Euler(0f, rng.Range(0f, 90f), 0f);
            LevelParts.Block(parent, "Distant Tower", LevelMeshes.Box, material, foot + new Vector3(0f, height * 0.5f, 0f),
                new Vector3(width, height, width * rng.Range(0.6f, 1.2f)), rotation, Solidity.None);
            if (rng.Value < 0.2f)
            {
                // A spire on some towers breaks the skyline's flat tops.
                float spire = rng.Range(10f, 30f);
                LevelParts.Block(parent, "Distant Spire", LevelMeshes.Box, material, foot + new Vector3(0f, height + spire * 0.5f, 0f),
                    new Vector3(width * 0.25f, spire, width * 0.25f), rotation, Solidity.None);
            }
        }
    }
}

/// <summary>The box around a level's standing places (roofs and boxes), for placing its surroundings.</summary>
public readonly record struct LevelBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public static LevelBounds Around(Vector3 point) => new(point, point);

    public LevelBounds Include(Vector3 min, Vector3 max) => new(Vector3.Min(Min, min), Vector3.Max(Max, max));
}
