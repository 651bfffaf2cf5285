/*
 * Builds a solid cylinder between two points; Fault first makes sure they are at least 0.01 apart,
 * so the axis has a direction.
 */
using System.Numerics;

/// <summary>A solid pipe whose axis runs from <c>from</c> to <c>to</c>.</summary>
public sealed class PipePiece() : PieceKind(PieceKinds.Pipe)
{
    public const float DefaultRadius = 0.3f;

    public override string? Fault(PieceData p) =>
        p.From is not { } a || p.To is not { } b ? "needs both ends: from and to"
        : Vector3.Distance(a, b) < 0.01f ? "has its two ends at the same place"
        : p.Radius is float r && !(r > 0f) ? "needs a radius above 0"
        : null;

    /// <summary>
    /// The radius is doubled into a thickness: the default 0.3 becomes 0.6. The ends alone set the
    /// direction.
    /// </summary>
    public override void Build(LevelBuild level, PieceData p) =>
        LevelParts.Rod(level.Geometry, level.Name, LevelMeshes.Cylinder, level.Palette.Named(p.Material, level.Palette.Metal), p.From!.Value, p.To!.Value,
            2f * (p.Radius ?? DefaultRadius), Solidity.Solid);
}
