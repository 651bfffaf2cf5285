/// <summary>An invisible zone that asks for the third-person camera while the runner is inside.</summary>
public sealed class ThirdPersonPiece() : PieceKind(PieceKinds.ThirdPerson)
{
    public const float DefaultEnterDuration = 0.3f;

    public const float DefaultExitDuration = 1f;

    /// <summary>
    /// A missing duration compares as false with 0, so it passes and Build fills in the default.
    /// </summary>
    public override string? Fault(PieceData p) =>
        PieceChecks.Volume(p)
        ?? (p.EnterDuration < 0f || p.ExitDuration < 0f ? "has a negative duration" : null);

    public override void Build(LevelBuild level, PieceData p)
    {
        // Centred on the position with no lift by half its height; size has no default here, so it
        // must be given.
        var zone = LevelParts.TriggerVolume(level.Zones, level.Name, p.Position!.Value, p.Size!.Value, level.Rotation);
        var third = zone.AddComponent<ThirdPerson>();
        third.enterDuration = p.EnterDuration ?? DefaultEnterDuration;
        third.exitDuration = p.ExitDuration ?? DefaultExitDuration;
    }
}
