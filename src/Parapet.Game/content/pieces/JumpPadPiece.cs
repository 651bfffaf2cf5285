/*
 * Turns a jump pad piece into a trigger volume that carries the Jump behaviour, with a disc, a
 * glow and a chevron placed in the volume's local space so that they turn with it. Fault vets the
 * fields first; Build then fills the gaps with defaults and sets up the volume before its visuals.
 * The finished Jump is also listed in level.Moves for the autopilot.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// A glowing jump pad on the floor at <c>position</c> whose volume adds <c>jumpForce</c> along
/// <c>direction</c> to the runner's velocity and plays a flip (<c>forceFlipIndex</c>, -1 for any).
/// </summary>
public sealed class JumpPadPiece() : PieceKind(PieceKinds.JumpPad)
{
    public const float DefaultJumpForce = 10f;

    /// <summary>
    /// The volume's own fault is reported first. A missing direction or force passes, since Build
    /// has defaults for both.
    /// </summary>
    public override string? Fault(PieceData p) =>
        PieceChecks.FloorVolume(p)
        ?? (p.Direction is { } d && d.Length() <= 0.00001f ? "has a direction of length 0"
        : p.JumpForce is float force && !float.IsFinite(force) ? "has a jumpForce that is not a finite number"
        : null);

    public override Vector3 DefaultSize(string? shape) => new(3f, 0.6f, 3f);

    public override void Build(LevelBuild level, PieceData p)
    {
        var rotation = level.Rotation;
        var size = p.Size ?? DefaultSize(null);
        var volume = LevelParts.TriggerVolume(level.Zones, level.Name, p.Position!.Value + Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), rotation), size, rotation);
        var jump = volume.AddComponent<Jump>();
        jump.jumpForce = p.JumpForce ?? DefaultJumpForce;
        jump.direction = p.Direction ?? Vector3.UnitY;
        jump.forceFlipIndex = p.ForceFlipIndex ?? -1;

        var palette = level.Palette;
        // The volume's origin is its centre, so its underside is at minus half the height: -0.3
        // for the default 0.6.
        float bottom = -size.Y * 0.5f;
        Static(LevelParts.LocalVisual(volume.Transform, "Jump Pad", LevelMeshes.Cylinder, palette.DarkMetal, new Vector3(0f, bottom + 0.05f, 0f),
            new Vector3(size.X, 0.1f, size.Z), Quaternion.Identity));
        Static(LevelParts.LocalVisual(volume.Transform, "Jump Pad Glow", LevelMeshes.Cylinder, palette.JumpPad, new Vector3(0f, bottom + 0.11f, 0f),
            new Vector3(size.X * 0.8f, 0.04f, size.Z * 0.8f), Quaternion.Identity));
        // A chevron pointing up the course, so the pad reads as "this throws you".
        for (int side = -1; side <= 1; side += 2)
        {
            // With the default width of 3 the two bars sit 0.36 either side of the centre, turned
            // 40 degrees opposite ways.
            Static(LevelParts.LocalVisual(volume.Transform, "Jump Arrow", LevelMeshes.Box, palette.ParapetCap,
                new Vector3(side * size.X * 0.12f, bottom + 0.15f, 0f), new Vector3(size.X * 0.32f, 0.03f, 0.16f), Space.Euler(0f, side * 40f, 0f)));
        }
        level.Moves.JumpPads.Add(jump);
    }

    static void Static(SceneObject part) => part.GetComponent<MeshRenderer>()!.IsStatic = true;
}
