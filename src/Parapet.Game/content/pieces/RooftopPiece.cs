/*
 * Checks a rooftop's data, hands the building itself to Rooftops.Build, then reports its extent to
 * the level. Fault must pass first, since StandingTop and Build unwrap the position and size
 * unchecked. UnknownRoofProp is the last check and names the first prop that RoofProps lacks.
 */
using System.Numerics;

/// <summary>A building down to the street with its roof at <c>position</c>, parapets and roof clutter.</summary>
public sealed class RooftopPiece() : PieceKind(PieceKinds.Rooftop)
{
    public static readonly string[] RoofProps = ["ac", "waterTower", "antenna", "skylight", "vent"];

    public static readonly string[] ParapetModes = ["sides", "all", "none"];

    public const string DefaultParapet = "sides";

    public override string? Fault(PieceData p) =>
        p.Position is null ? "has no position (the centre of its roof)"
        : p.Size is not { } s ? "has no size"
        : s.X <= 0f || s.Z <= 0f || s.Y < 0f ? "needs a size with width and depth above 0 and a height of 0 or more"
        : p.Parapet is { } mode && !PieceChecks.IsOneOf(mode, ParapetModes) ? $"has the unknown parapet mode \"{mode}\" (known: sides, all, none)"
        : UnknownRoofProp(p);

    public override float? StandingTop(PieceData p) => p.Position!.Value.Y;

    public override void Build(LevelBuild level, PieceData p)
    {
        var top = p.Position!.Value;
        var size = p.Size!.Value;
        Rooftops.Build(level.Geometry, level.Palette, top, size, p.Parapet ?? DefaultParapet, p.Props, level.Rng, level.Name, level.Route);
        // A height of 0 stands for a building that reaches down to y 0, so the roof's own y
        // becomes the height.
        float height = size.Y > 0f ? size.Y : top.Y;
        // Doubling the height before halving drops the lower corner by all of it: a roof at y 12
        // with height 0 spans y 0 to 12.
        level.Include(top - new Vector3(size.X, 2f * height, size.Z) * 0.5f, top + new Vector3(size.X, 0f, size.Z) * 0.5f);
    }

    static string? UnknownRoofProp(PieceData p)
    {
        foreach (string prop in p.Props ?? [])
        {
            if (!PieceChecks.IsOneOf(prop, RoofProps))
            {
                return $"has the unknown roof prop \"{prop}\" (known: {string.Join(", ", RoofProps)})";
            }
        }
        return null;
    }
}
