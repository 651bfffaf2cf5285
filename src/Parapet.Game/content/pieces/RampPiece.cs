/*
 * Checks a ramp's two ends, warns of steep ones and builds the plate as one tilted box. Fault must
 * pass before Build, which unwraps both ends and divides by their distance. Warn measures the
 * slope separately, so steepness alone is no fault.
 */
using System.Numerics;
using Parapet.Engine;

/// <summary>A solid plate whose upper face runs from its foot (<c>from</c>) to its top (<c>to</c>).</summary>
public sealed class RampPiece() : PieceKind(PieceKinds.Ramp)
{
    public const float DefaultWidth = 4f;

    /// <summary>The steepest slope the runner can climb, in degrees.</summary>
    public const float ClimbableSlope = 45f;

    const float Thickness = 0.3f;

    /// <summary>
    /// The width test is a negation so that NaN fails it too.
    /// </summary>
    public override string? Fault(PieceData p) =>
        p.From is not { } f || p.To is not { } t ? "needs both ends: from (the foot) and to (the top)"
        : new Vector2(t.X - f.X, t.Z - f.Z).Length() < 0.01f ? "has no horizontal length"
        : p.Width is float w && !(w > 0f) ? "needs a width above 0"
        : null;

    public override void Warn(LevelReport report, string where, PieceData p)
    {
        if (p.From is { } f && p.To is { } t)
        {
            float run = new Vector2(t.X - f.X, t.Z - f.Z).Length();
            // A rise of 5 over a run of 4 gives about 51 degrees; the absolute height makes a
            // falling ramp count the same.
            float slope = MathF.Atan2(MathF.Abs(t.Y - f.Y), run) * 180f / MathF.PI;
            if (slope > ClimbableSlope)
            {
                report.Warn($"{where} rises at {slope:0} degrees, steeper than the runner can climb");
            }
        }
    }

    public override void Build(LevelBuild level, PieceData p)
    {
        var foot = p.From!.Value;
        var top = p.To!.Value;
        var along = top - foot;
        float length = along.Length();
        var rotation = Space.LookRotation(along / length, Vector3.UnitY);
        // The plate's upper face runs through both ends.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Sinks the box by half its thickness along its own normal, not straight down, so the
        // tilted upper face meets both ends.
        var center = (foot + top) * 0.5f - up * (Thickness * 0.5f);
        LevelParts.Block(level.Geometry, level.Name, LevelMeshes.Box, level.Palette.Named(p.Material, level.Palette.DarkMetal), center,
            new Vector3(p.Width ?? DefaultWidth, Thickness, length), rotation);
    }
}
