/// <summary>
/// An invisible zone centred on <c>position</c> that eases the game down to <c>timeScale</c>
/// over <c>fadeInTime</c>, holds it for <c>duration</c> and eases back over <c>fadeOutTime</c>
/// (seconds of real time).
/// </summary>
public sealed class SlowMotionPiece() : PieceKind(PieceKinds.SlowMotion)
{
    public override string? Fault(PieceData p) =>
        PieceChecks.Volume(p)
        ?? (p.TimeScale is float s && !(s > 0f && s <= 1f) ? "needs a timeScale above 0 and at most 1"
        : p.Duration < 0f || p.FadeInTime < 0f || p.FadeOutTime < 0f ? "has a negative duration"
        : null);

    public override void Build(LevelBuild level, PieceData p)
    {
        var zone = LevelParts.TriggerVolume(level.Zones, level.Name, p.Position!.Value, p.Size!.Value, level.Rotation).AddComponent<TEMP_SlowMoTrigger>();
        zone.timeScale = p.TimeScale ?? zone.timeScale;
        zone.duration = p.Duration ?? zone.duration;
        zone.fadeInTime = p.FadeInTime ?? zone.fadeInTime;
        zone.fadeOutTime = p.FadeOutTime ?? zone.fadeOutTime;
    }
}
