using Parapet.Engine;

/// <summary>A named, invisible point that other pieces refer to by its id (the ends of a zipline).</summary>
public sealed class PointPiece() : PieceKind(PieceKinds.Point)
{
    public override string? Fault(PieceData p) =>
        p.Id is null ? "needs an id so that other pieces can name it"
        : p.Position is null ? "has no position"
        : null;

    public override void Build(LevelBuild level, PieceData p) =>
        new SceneObject(level.Name, level.Zones).Transform.Position = p.Position!.Value;
}
