/// <summary>A solid block centred on <c>position</c>.</summary>
public sealed class BoxPiece() : PieceKind(PieceKinds.Box)
{
    public override string? Fault(PieceData p) => PieceChecks.Volume(p);

    /// <summary>
    /// The position is the block's centre, so the top lies half the height above it: a centre at 2
    /// with height 3 gives 3.5. Needs a piece that passed Fault.
    /// </summary>
    public override float? StandingTop(PieceData p) => p.Position!.Value.Y + p.Size!.Value.Y * 0.5f;

    public override void Build(LevelBuild level, PieceData p)
    {
        var c = p.Position!.Value;
        var s = p.Size!.Value;
        LevelParts.Block(level.Geometry, level.Name, LevelMeshes.Box, level.Palette.Named(p.Material, level.Palette.Facades[2]), c, s, level.Rotation);
        level.Include(c - s * 0.5f, c + s * 0.5f);
    }
}
