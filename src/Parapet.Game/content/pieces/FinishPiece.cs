using System.Numerics;

/// <summary>The finish: an arch of two posts and a chequered banner over the trigger that wins the level.</summary>
public sealed class FinishPiece() : PieceKind(PieceKinds.Finish)
{
    public const float PostWidth = 0.4f;

    /// <summary>The side of one square of the banner, roughly; the banner fits a whole number of them.</summary>
    public const float Cell = 0.6f;

    /// <summary>How far the arch's banner rises above the finish's trigger volume.</summary>
    public const float BannerRise = 1.2f;

    public override string? Fault(PieceData p) => PieceChecks.FloorVolume(p);

    public override Vector3 DefaultSize(string? shape) => new(10f, 4f, 1f);

    public override void Build(LevelBuild level, PieceData p)
    {
        var parent = level.Zones;
        var palette = level.Palette;
        var rotation = level.Rotation;
        var floor = p.Position!.Value;
        var size = p.Size ?? DefaultSize(null);
        var zone = LevelParts.TriggerVolume(parent, level.Name, floor + Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), rotation), size, rotation);
        level.Finish = zone.AddComponent<Finish>();

        // An arch: two posts and a chequered banner across the top, above the runner's camera.
        Vector3 At(float x, float y) => floor + Vector3.Transform(new Vector3(x, y, 0f), rotation);
        float half = size.X * 0.5f;
        float postHeight = size.Y + BannerRise;
        LevelParts.Block(parent, "Finish Post", LevelMeshes.Box, palette.FinishPost, At(-half, postHeight * 0.5f), new Vector3(PostWidth, postHeight, PostWidth), rotation, Solidity.None);
        LevelParts.Block(parent, "Finish Post", LevelMeshes.Box, palette.FinishPost, At(half, postHeight * 0.5f), new Vector3(PostWidth, postHeight, PostWidth), rotation, Solidity.None);
        int columns = Math.Max(2, (int)MathF.Round(size.X / Cell));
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
    }
}
