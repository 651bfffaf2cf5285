using System.Numerics;
using Parapet.Engine;

/// <summary>
/// A level while its pieces are built: the groups pieces go under, the shared materials, the named
/// points, and what the build collects (bounds, coins, death zones, the finish). The builder sets
/// the per-piece values (<see cref="Name"/>, <see cref="Rotation"/>, <see cref="Rng"/>) before it
/// hands each piece to its kind.
/// </summary>
public sealed class LevelBuild
{
    readonly List<DeathZone> deathZones = [];

    public LevelBuild(LevelPalette palette, SceneObject root, IReadOnlyDictionary<string, Vector3> points, IReadOnlyList<Vector3>? route, LevelBounds bounds)
    {
        Palette = palette;
        Root = root;
        Geometry = LevelParts.Group("Geometry", root.Transform).Transform;
        Props = LevelParts.Group("Props", root.Transform).Transform;
        Pickups = LevelParts.Group("Pickups", root.Transform).Transform;
        Zones = LevelParts.Group("Zones", root.Transform).Transform;
        Slides = LevelParts.Group("Slides", root.Transform).Transform;
        Chasers = LevelParts.Group("Chasers", root.Transform).Transform;
        Points = points;
        Route = route;
        Bounds = bounds;
    }

    public LevelPalette Palette { get; }

    public SceneObject Root { get; }

    /// <summary>Static geometry, merged by the renderer.</summary>
    public Transform Geometry { get; }

    /// <summary>Loose props with bodies.</summary>
    public Transform Props { get; }

    /// <summary>Coins.</summary>
    public Transform Pickups { get; }

    /// <summary>Trigger volumes: pads, zones, the finish.</summary>
    public Transform Zones { get; }

    /// <summary>
    /// Slides, apart from every other piece: the runner's landing check looks for a slide around
    /// what it lands on, so no other piece may share their parent.
    /// </summary>
    public Transform Slides { get; }

    /// <summary>Chasing enemies.</summary>
    public Transform Chasers { get; }

    /// <summary>The pieces that ask the runner for a move, for the autopilot.</summary>
    public LevelMoves Moves { get; } = new();

    /// <summary>Positions of the pieces with an id, for pieces that name them.</summary>
    public IReadOnlyDictionary<string, Vector3> Points { get; }

    /// <summary>The autopilot's route as the file gives it; rooftops keep their clutter off it.</summary>
    public IReadOnlyList<Vector3>? Route { get; }

    /// <summary>The box around the level's standing places so far.</summary>
    public LevelBounds Bounds { get; private set; }

    /// <summary>The name of the piece being built: its id, or its kind.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>The rotation of the piece being built (identity when it gives none).</summary>
    public Quaternion Rotation { get; internal set; } = Quaternion.Identity;

    /// <summary>The random source of the piece being built, seeded by its place in the level or its seed.</summary>
    public RandomSource Rng { get; internal set; } = new(0);

    public int CoinCount { get; private set; }

    public int CoinTotal { get; private set; }

    public IReadOnlyList<DeathZone> DeathZones => deathZones;

    /// <summary>The finish built last.</summary>
    public Finish? Finish { get; set; }

    public void Include(Vector3 min, Vector3 max) => Bounds = Bounds.Include(min, max);

    public void AddCoin(int amount)
    {
        CoinCount++;
        CoinTotal += amount;
    }

    public void AddDeathZone(DeathZone zone) => deathZones.Add(zone);
}
