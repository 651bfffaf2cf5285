/// <summary>The rope of a zipline between two named points.</summary>
public sealed class ZiplinePiece() : PieceKind(PieceKinds.Zipline)
{
    public override string? Fault(PieceData p) =>
        string.IsNullOrEmpty(p.StartPoint) ? "has no startPoint (the id of the point where the ride starts)"
        : string.IsNullOrEmpty(p.EndPoint) ? "has no endPoint (the id of the point where the ride ends)"
        : p.StartPoint == p.EndPoint ? "starts and ends at the same point"
        : null;

    public override IEnumerable<(string Field, string Target)> References(PieceData p) =>
        [("startPoint", p.StartPoint!), ("endPoint", p.EndPoint!)];

    public override void Build(LevelBuild level, PieceData p) =>
        LevelParts.Rod(level.Geometry, level.Name, LevelMeshes.ThinCylinder, level.Palette.Rope, level.Points[p.StartPoint!], level.Points[p.EndPoint!], 0.08f, Solidity.None);
}
