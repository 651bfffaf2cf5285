/*
 * Checks and builds a hint trigger, with Fault holding tutorialType to the listed names so that
 * Build can parse it into the enum.
 */
using System.Numerics;

/// <summary>An invisible trigger standing on <c>position</c> that shows the runner a hint of <c>tutorialType</c>.</summary>
public sealed class TutorialPiece() : PieceKind(PieceKinds.Tutorial)
{
    public static readonly string[] Types = ["Jump", "WallRun", "Slide", "Junction"];

    public override string? Fault(PieceData p) =>
        PieceChecks.FloorVolume(p)
        ?? (!PieceChecks.IsOneOf(p.TutorialType ?? "", Types) ? $"needs a tutorialType: one of {string.Join(", ", Types)}" : null);

    public override Vector3 DefaultSize(string? shape) => new(10f, 4f, 1f);

    public override void Build(LevelBuild level, PieceData p)
    {
        var size = p.Size ?? DefaultSize(null);
        // Raised by half its height along world y: the default height of 4 puts the centre 2 above
        // the position.
        var zone = LevelParts.TriggerVolume(level.Zones, level.Name, p.Position!.Value + new Vector3(0f, size.Y * 0.5f, 0f), size, level.Rotation);
        // Enum.Parse throws on an unknown name, so each entry in Types must match a TutorialType
        // member exactly, case included.
        zone.AddComponent<TutorialTrigger>().tutorialType = Enum.Parse<TutorialType>(p.TutorialType!);
    }
}
