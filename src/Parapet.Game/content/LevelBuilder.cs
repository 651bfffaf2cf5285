using System.Numerics;
using Parapet.Engine;

/// <summary>
/// Builds a validated level into the active scene: each piece by its kind's definition (see
/// <see cref="PieceKinds"/>), then the city around it and the sky. Pieces the validator left out
/// are skipped.
/// </summary>
public static class LevelBuilder
{
    public static BuiltLevel Build(World world, LevelData level, LevelReport report)
    {
        var palette = new LevelPalette();
        var root = new SceneObject(world, "Level");
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var start = level.Start!.Position!.Value;
        var pieces = level.Pieces ?? [];
        var build = new LevelBuild(palette, root, NamedPositions(pieces, report), level.Route, LevelBounds.Around(start));

        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p is null || report.IsLeftOut(p) || PieceKinds.Find(p.Kind) is not { } kind)
            {
                continue;
            }
            build.Rng = new RandomSource(p.Seed ?? StableHash((level.Name ?? report.Source) + "#" + i));
            build.Rotation = p.Rotation is { } euler ? Space.Euler(euler) : Quaternion.Identity;
            build.Name = p.Id ?? p.Kind!;
            kind.Build(build, p);
            counts[p.Kind!] = counts.GetValueOrDefault(p.Kind!) + 1;
        }

        var bounds = build.Bounds;
        Skyline.Build(root.Transform, palette, level.Sky, bounds, new RandomSource(StableHash(level.Name ?? report.Source)));

        var finish = build.Finish;
        var route = new List<Vector3>(level.Route ?? []);
        if (finish is not null && (route.Count == 0 || Vector3.Distance(route[^1], finish.Transform.Position) > 0.5f))
        {
            route.Add(finish.Transform.Position);
        }
        return new BuiltLevel
        {
            Name = level.Name ?? report.Source,
            Root = root,
            StartPosition = start,
            StartRotation = Space.Euler(0f, level.Start.Yaw, 0f),
            Tuning = LevelTuning.Resolve(level.Settings),
            Route = route,
            Finish = finish,
            DeathZones = [.. build.DeathZones],
            CoinCount = build.CoinCount,
            CoinTotal = build.CoinTotal,
            Pieces = counts,
            Report = report,
            Palette = palette,
            Bounds = bounds,
            Moves = build.Moves,
        };
    }

    /// <summary>Where the pieces with an id stand, for the pieces that name them.</summary>
    static Dictionary<string, Vector3> NamedPositions(List<PieceData> pieces, LevelReport report)
    {
        var points = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        foreach (var p in pieces)
        {
            if (p is { Id: { } id, Position: { } position } && !report.IsLeftOut(p))
            {
                points.TryAdd(id, position);
            }
        }
        return points;
    }

    /// <summary>A hash of a name that is the same in every run (string hashes are not).</summary>
    static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h = (h ^ c) * 16777619;
        }
        return (int)(h & 0x7FFFFFFF);
    }
}
