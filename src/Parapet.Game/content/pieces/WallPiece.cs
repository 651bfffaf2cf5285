using System.Numerics;
using Parapet.Engine;

/// <summary>
/// A solid wall; one with <c>run</c> is a wall the runner can run along, and must carry the jump
/// that takes the runner off it. Around a running wall stands the volume in which the wall pulls
/// the runner in against its face and carries it along; the runner's body slides out by
/// <c>offsetFromWall</c> (a small value keeps the leaning body's feet on the face). The jump sits
/// on a child of the volume: it has no volume of its own, only the wall fires it.
/// </summary>
public sealed class WallPiece() : PieceKind(PieceKinds.Wall)
{
    /// <summary>How far the run volume reaches out from each face of the wall.</summary>
    public const float RunReach = 1.5f;

    public const float DefaultOffsetFromWall = 1f;
    public const float DefaultJumpForce = 10f;

    public override string? Fault(PieceData p) => PieceChecks.Volume(p) ?? RunFault(p);

    public override void Build(LevelBuild level, PieceData p)
    {
        var center = p.Position!.Value;
        var size = p.Size!.Value;
        LevelParts.Block(level.Geometry, level.Name, LevelMeshes.Box, level.Palette.Named(p.Material, level.Palette.Brick), center, size, level.Rotation);
        if (p.Run is not { } run)
        {
            return;
        }
        var volume = LevelParts.TriggerVolume(level.Zones, level.Name + " Run", center, size + new Vector3(2f * RunReach, 0f, 0f), level.Rotation);
        var wall = volume.AddComponent<WallRun>();
        wall.offsetFromWall = run.OffsetFromWall ?? DefaultOffsetFromWall;
        var jump = new SceneObject(level.Name + " Jump", volume.Transform).AddComponent<Jump>();
        var data = run.Jump!;
        jump.jumpForce = data.JumpForce ?? DefaultJumpForce;
        jump.direction = data.Direction ?? Vector3.UnitY;
        jump.forceFlipIndex = data.ForceFlipIndex ?? -1;
        level.Moves.WallRuns.Add(wall);
    }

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
        if (run.OffsetFromWall is float offset && !(offset >= 0f && float.IsFinite(offset)))
        {
            return "needs an offsetFromWall of 0 or more";
        }
        if (jump.Direction is { } d && d.Length() <= 0.00001f)
        {
            return "has a jump without a direction";
        }
        return jump.JumpForce is float force && !float.IsFinite(force) ? "has a jump force that is not a finite number" : null;
    }
}
