/*
 * Checks and builds a floor pad that speeds the runner up. Build expects data that Fault has
 * passed. It makes one trigger volume, puts the Push component on it and hangs the visible pad and
 * arrows under it, so they share its place and turn.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>A glowing pad on the floor at <c>position</c> whose trigger adds <c>speedGain</c> to the runner.</summary>
public sealed class PushPiece() : PieceKind(PieceKinds.Push)
{
    public const float DefaultSpeedGain = 5f;

    /// <summary>
    /// The finite check runs only when the floor check finds nothing; a missing speedGain passes,
    /// and Build then uses 5.
    /// </summary>
    public override string? Fault(PieceData p) =>
        PieceChecks.FloorVolume(p)
        ?? (p.SpeedGain is float g && !float.IsFinite(g) ? "has a speedGain that is not a finite number" : null);

    public override Vector3 DefaultSize(string? shape) => new(3f, 0.6f, 2f);

    public override void Build(LevelBuild level, PieceData p)
    {
        var rotation = level.Rotation;
        var floor = p.Position!.Value;
        var size = p.Size ?? DefaultSize(null);
        // Lifted by half its height along the level's own up, so the volume's base rests on the
        // floor.
        var zone = LevelParts.TriggerVolume(level.Zones, level.Name, floor + Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), rotation), size, rotation);
        zone.AddComponent<Push>().speedGain = p.SpeedGain ?? DefaultSpeedGain;
        var pad = LevelParts.LocalVisual(zone.Transform, "Push Pad", LevelMeshes.Box, level.Palette.PushPad, new Vector3(0f, -size.Y * 0.5f + 0.03f, 0f),
            new Vector3(size.X, 0.06f, size.Z), Quaternion.Identity);
        pad.GetComponent<MeshRenderer>()!.IsStatic = true;
        // Two chevrons pointing along the course.
        for (int k = 0; k < 2; k++)
        {
            // With the default depth of 2 the chevrons sit at z -0.4 and 0.3.
            float z = -size.Z * 0.2f + k * size.Z * 0.35f;
            for (int side = -1; side <= 1; side += 2)
            {
                var arm = LevelParts.LocalVisual(zone.Transform, "Push Arrow", LevelMeshes.Box, level.Palette.ParapetCap,
                    new Vector3(side * size.X * 0.14f, -size.Y * 0.5f + 0.07f, z), new Vector3(size.X * 0.36f, 0.03f, 0.14f), Space.Euler(0f, side * 35f, 0f));
                arm.GetComponent<MeshRenderer>()!.IsStatic = true;
            }
        }
    }
}
