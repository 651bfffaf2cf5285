/// <summary>A solid wall; one with <c>run</c> must carry the jump that takes the runner off it.</summary>
public sealed class WallPiece() : PieceKind(PieceKinds.Wall)
{
    public override string? Fault(PieceData p) => PieceChecks.Volume(p) ?? RunFault(p);

    public override void Build(LevelBuild level, PieceData p) =>
        LevelParts.Block(level.Geometry, level.Name, LevelMeshes.Box, level.Palette.Named(p.Material, level.Palette.Brick), p.Position!.Value, p.Size!.Value, level.Rotation);

    static string? RunFault(PieceData p)
    {
        if (p.Run is not { } run)
        {
            return null;
        }
        if (run.Jump is not { } jump)
        {
            return "runs but has no jump to leave the wall by (run.jump)";
        }
        if (jump.Direction is { } d && d.Length() <= 0.00001f)
        {
            return "has a jump without a direction";
        }
        return jump.JumpForce is float force && !float.IsFinite(force) ? "has a jump force that is not a finite number" : null;
    }
}
