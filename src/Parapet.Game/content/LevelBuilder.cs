using System.Numerics;
using Parapet.Engine;

/// <summary>
/// Builds a validated level into the active scene: its pieces (static geometry merged by the
/// renderer, loose props with bodies, coins, pads and zones with their interactables), the city
/// around it and the sky. Pieces the validator left out are skipped.
/// </summary>
public static class LevelBuilder
{
    public const float CoinRadius = 0.6f;
    public const float FinishPostWidth = 0.4f;
    public const float FinishCell = 0.6f;

    /// <summary>How far the arch's banner rises above the finish's trigger volume.</summary>
    public const float FinishBannerRise = 1.2f;

    public static BuiltLevel Build(LevelData level, LevelReport report)
    {
        var palette = new LevelPalette();
        var root = LevelParts.Group("Level");
        var geometry = LevelParts.Group("Geometry", root.Transform);
        var props = LevelParts.Group("Props", root.Transform);
        var pickups = LevelParts.Group("Pickups", root.Transform);
        var zones = LevelParts.Group("Zones", root.Transform);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var deathZones = new List<DeathZone>();
        var points = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        Finish? finish = null;
        int coins = 0, coinTotal = 0;

        var start = level.Start!.Position!.Value;
        var bounds = LevelBounds.Around(start);
        var pieces = level.Pieces ?? [];
        foreach (var p in pieces)
        {
            if (p?.Kind == PieceKinds.Point && !report.IsLeftOut(p))
            {
                points[p.Id!] = p.Position!.Value;
            }
        }

        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p is null || report.IsLeftOut(p))
            {
                continue;
            }
            var rng = new RandomSource(p.Seed ?? StableHash((level.Name ?? report.Source) + "#" + i));
            var rotation = p.Rotation is { } euler ? Space.Euler(euler) : Quaternion.Identity;
            string name = p.Id ?? p.Kind!;
            switch (p.Kind)
            {
                case PieceKinds.Rooftop:
                    {
                        var top = p.Position!.Value;
                        var size = p.Size!.Value;
                        Rooftops.Build(geometry.Transform, palette, top, size, p.Parapet ?? "sides", p.Props, rng, name, level.Route);
                        float height = size.Y > 0f ? size.Y : top.Y;
                        bounds = bounds.Include(top - new Vector3(size.X, 2f * height, size.Z) * 0.5f, top + new Vector3(size.X, 0f, size.Z) * 0.5f);
                        break;
                    }
                case PieceKinds.Box:
                    {
                        var c = p.Position!.Value;
                        var s = p.Size!.Value;
                        LevelParts.Block(geometry.Transform, name, LevelMeshes.Box, palette.Named(p.Material, palette.Facades[2]), c, s, rotation);
                        bounds = bounds.Include(c - s * 0.5f, c + s * 0.5f);
                        break;
                    }
                case PieceKinds.Wall:
                    LevelParts.Block(geometry.Transform, name, LevelMeshes.Box, palette.Named(p.Material, palette.Brick), p.Position!.Value, p.Size!.Value, rotation);
                    break;
                case PieceKinds.Pipe:
                    LevelParts.Rod(geometry.Transform, name, LevelMeshes.Cylinder, palette.Named(p.Material, palette.Metal), p.From!.Value, p.To!.Value,
                        2f * (p.Radius ?? PieceKinds.DefaultPipeRadius), Solidity.Solid);
                    break;
                case PieceKinds.Ramp:
                    BuildRamp(geometry.Transform, palette, p, name);
                    break;
                case PieceKinds.Glass:
                    GlassPane.Build(zones.Transform, palette, p.Position!.Value, p.Size!.Value, rotation, name);
                    break;
                case PieceKinds.Prop:
                    LooseProp.Build(props.Transform, palette, p.Shape ?? "crate", p.Position!.Value, p.Size, rotation, p.Mass ?? PieceKinds.DefaultPropMass, name);
                    break;
                case PieceKinds.Coin:
                    coinTotal += BuildCoin(pickups.Transform, palette, p.Position!.Value, p.Amount ?? PieceKinds.DefaultCoinAmount, name);
                    coins++;
                    break;
                case PieceKinds.Coins:
                    {
                        int n = p.Count!.Value;
                        for (int k = 0; k < n; k++)
                        {
                            float t = n == 1 ? 0f : k / (float)(n - 1);
                            coinTotal += BuildCoin(pickups.Transform, palette, Vector3.Lerp(p.From!.Value, p.To!.Value, t), p.Amount ?? PieceKinds.DefaultCoinAmount, name);
                            coins++;
                        }
                        break;
                    }
                case PieceKinds.Push:
                    BuildPush(zones.Transform, palette, p, rotation, name);
                    break;
                case PieceKinds.ThirdPerson:
                    {
                        var zone = LevelParts.TriggerVolume(zones.Transform, name, p.Position!.Value, p.Size!.Value, rotation);
                        var third = zone.AddComponent<ThirdPerson>();
                        third.enterDuration = p.EnterDuration ?? PieceKinds.DefaultEnterDuration;
                        third.exitDuration = p.ExitDuration ?? PieceKinds.DefaultExitDuration;
                        break;
                    }
                case PieceKinds.DeathZone:
                    deathZones.Add(LevelParts.TriggerVolume(zones.Transform, name, p.Position!.Value, p.Size!.Value, rotation).AddComponent<DeathZone>());
                    break;
                case PieceKinds.Finish:
                    finish = BuildFinish(zones.Transform, palette, p, rotation, name);
                    break;
                case PieceKinds.Tutorial:
                    {
                        var size = p.Size ?? PieceKinds.DefaultSize(PieceKinds.Tutorial, null);
                        var zone = LevelParts.TriggerVolume(zones.Transform, name, p.Position!.Value + new Vector3(0f, size.Y * 0.5f, 0f), size, rotation);
                        zone.AddComponent<TutorialTrigger>().tutorialType = Enum.Parse<TutorialType>(p.TutorialType!);
                        break;
                    }
                case PieceKinds.Point:
                    new SceneObject(name, zones.Transform).Transform.Position = p.Position!.Value;
                    break;
                case PieceKinds.Zipline:
                    LevelParts.Rod(geometry.Transform, name, LevelMeshes.ThinCylinder, palette.Rope, points[p.StartPoint!], points[p.EndPoint!], 0.08f, Solidity.None);
                    break;
            }
            counts[p.Kind!] = counts.GetValueOrDefault(p.Kind!) + 1;
        }

        Skyline.Build(root.Transform, palette, level.Sky, bounds, new RandomSource(StableHash(level.Name ?? report.Source)));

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
            DeathZones = deathZones,
            CoinCount = coins,
            CoinTotal = coinTotal,
            Pieces = counts,
            Report = report,
            Palette = palette,
            Bounds = bounds,
        };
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

    static void BuildRamp(Transform parent, LevelPalette palette, PieceData p, string name)
    {
        const float thickness = 0.3f;
        var foot = p.From!.Value;
        var top = p.To!.Value;
        var along = top - foot;
        float length = along.Length();
        var rotation = Space.LookRotation(along / length, Vector3.UnitY);
        // The plate's upper face runs through both ends.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var center = (foot + top) * 0.5f - up * (thickness * 0.5f);
        LevelParts.Block(parent, name, LevelMeshes.Box, palette.Named(p.Material, palette.DarkMetal), center,
            new Vector3(p.Width ?? PieceKinds.DefaultRampWidth, thickness, length), rotation);
    }

    static int BuildCoin(Transform parent, LevelPalette palette, Vector3 position, int amount, string name)
    {
        var coin = new SceneObject(name, parent);
        coin.Transform.Position = position;
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.Radius = CoinRadius;
        trigger.IsTrigger = true;
        coin.AddComponent<Coin>().amount = amount;
        // A disc standing upright, facing along the course; only the disc spins, the trigger stays put.
        LevelParts.LocalVisual(coin.Transform, "Coin Disc", LevelMeshes.Cylinder, palette.Coin, Vector3.Zero, new Vector3(0.8f, 0.09f, 0.8f), Space.Euler(90f, 0f, 0f))
            .AddComponent<Rotate>();
        return amount;
    }

    static void BuildPush(Transform parent, LevelPalette palette, PieceData p, Quaternion rotation, string name)
    {
        var floor = p.Position!.Value;
        var size = p.Size ?? PieceKinds.DefaultSize(PieceKinds.Push, null);
        var zone = LevelParts.TriggerVolume(parent, name, floor + Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), rotation), size, rotation);
        zone.AddComponent<Push>().speedGain = p.SpeedGain ?? PieceKinds.DefaultSpeedGain;
        var pad = LevelParts.LocalVisual(zone.Transform, "Push Pad", LevelMeshes.Box, palette.PushPad, new Vector3(0f, -size.Y * 0.5f + 0.03f, 0f),
            new Vector3(size.X, 0.06f, size.Z), Quaternion.Identity);
        pad.GetComponent<Parapet.Engine.Rendering.MeshRenderer>()!.IsStatic = true;
        // Two chevrons pointing along the course.
        for (int k = 0; k < 2; k++)
        {
            float z = -size.Z * 0.2f + k * size.Z * 0.35f;
            for (int side = -1; side <= 1; side += 2)
            {
                var arm = LevelParts.LocalVisual(zone.Transform, "Push Arrow", LevelMeshes.Box, palette.ParapetCap,
                    new Vector3(side * size.X * 0.14f, -size.Y * 0.5f + 0.07f, z), new Vector3(size.X * 0.36f, 0.03f, 0.14f), Space.Euler(0f, side * 35f, 0f));
                arm.GetComponent<Parapet.Engine.Rendering.MeshRenderer>()!.IsStatic = true;
            }
        }
    }

    static Finish BuildFinish(Transform parent, LevelPalette palette, PieceData p, Quaternion rotation, string name)
    {
        var floor = p.Position!.Value;
        var size = p.Size ?? PieceKinds.DefaultSize(PieceKinds.Finish, null);
        var zone = LevelParts.TriggerVolume(parent, name, floor + Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), rotation), size, rotation);
        var finish = zone.AddComponent<Finish>();

        // An arch: two posts and a chequered banner across the top, above the runner's camera.
        Vector3 At(float x, float y) => floor + Vector3.Transform(new Vector3(x, y, 0f), rotation);
        float half = size.X * 0.5f;
        float postHeight = size.Y + FinishBannerRise;
        LevelParts.Block(parent, "Finish Post", LevelMeshes.Box, palette.FinishPost, At(-half, postHeight * 0.5f), new Vector3(FinishPostWidth, postHeight, FinishPostWidth), rotation, Solidity.None);
        LevelParts.Block(parent, "Finish Post", LevelMeshes.Box, palette.FinishPost, At(half, postHeight * 0.5f), new Vector3(FinishPostWidth, postHeight, FinishPostWidth), rotation, Solidity.None);
        int columns = Math.Max(2, (int)MathF.Round(size.X / FinishCell));
        float cell = size.X / columns;
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                var material = ((row + col) & 1) == 0 ? palette.FinishLight : palette.FinishDark;
                float x = -half + cell * (col + 0.5f);
                float y = postHeight - cell * (row + 0.5f);
                LevelParts.Block(parent, "Finish Banner", LevelMeshes.Box, material, At(x, y), new Vector3(cell, cell, 0.1f), rotation, Solidity.None);
            }
        }
        return finish;
    }
}
