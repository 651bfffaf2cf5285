/// <summary>A pane across the course that shatters when anything passes through it (see <see cref="GlassPane"/>).</summary>
public sealed class GlassPiece() : PieceKind(PieceKinds.Glass)
{
    public override string? Fault(PieceData p) => PieceChecks.Volume(p);

    public override void Build(LevelBuild level, PieceData p) =>
        GlassPane.Build(level.Zones, level.Palette, p.Position!.Value, p.Size!.Value, level.Rotation, level.Name);
}
