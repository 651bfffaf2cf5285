/// <summary>An invisible zone that loses the run; levels put one under their roofs.</summary>
public sealed class DeathZonePiece() : PieceKind(PieceKinds.DeathZone)
{
    public override string? Fault(PieceData p) => PieceChecks.Volume(p);

    public override void Build(LevelBuild level, PieceData p) =>
        level.AddDeathZone(LevelParts.TriggerVolume(level.Zones, level.Name, p.Position!.Value, p.Size!.Value, level.Rotation).AddComponent<DeathZone>());
}
