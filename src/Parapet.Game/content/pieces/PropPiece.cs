/*
 * Checks a loose prop's fields and hands them to LooseProp.Build, filling in the shape and mass
 * when the piece gives none.
 */
using System.Numerics;

/// <summary>A loose prop standing on <c>position</c> with a dynamic body the runner shoves (see <see cref="LooseProp"/>).</summary>
public sealed class PropPiece() : PieceKind(PieceKinds.Prop)
{
    /// <summary>
    /// Fault matches these names exactly, case included. A name added here without its own case in
    /// DefaultSize gets the 0.9 cube, as crate and box do.
    /// </summary>
    public static readonly string[] Shapes = ["crate", "barrel", "cone", "box"];

    public const string DefaultShape = "crate";

    public const float DefaultMass = 1f;

    public override string? Fault(PieceData p) =>
        p.Position is null ? "has no position"
        : p.Shape is { } shape && !PieceChecks.IsOneOf(shape, Shapes) ? $"has the unknown shape \"{shape}\" (known: {string.Join(", ", Shapes)})"
        : p.Size is { } size && !PieceChecks.Positive(size) ? "needs a size above 0 in every direction"
        : p.Mass is float m && !(m > 0f) ? "needs a mass above 0"
        : null;

    public override Vector3 DefaultSize(string? shape) => shape switch
    {
        "barrel" => new Vector3(0.7f, 1f, 0.7f),
        "cone" => new Vector3(0.5f, 0.8f, 0.5f),
        _ => new Vector3(0.9f, 0.9f, 0.9f),
    };

    /// <summary>
    /// Size is passed on as given, null included, while shape and mass get their defaults here.
    /// </summary>
    public override void Build(LevelBuild level, PieceData p) =>
        LooseProp.Build(level.Props, level.Palette, p.Shape ?? DefaultShape, p.Position!.Value, p.Size, level.Rotation, p.Mass ?? DefaultMass, level.Name);
}
