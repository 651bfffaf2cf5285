using System.Numerics;

/// <summary>Checks that several piece kinds share, worded the same way for every kind.</summary>
public static class PieceChecks
{
    public static bool Positive(Vector3 v) => v.X > 0f && v.Y > 0f && v.Z > 0f;

    /// <summary>A centred volume that must give its position and a size above 0.</summary>
    public static string? Volume(PieceData p) =>
        p.Position is null ? "has no position"
        : p.Size is not { } size ? "has no size"
        : !Positive(size) ? "needs a size above 0 in every direction"
        : null;

    /// <summary>A piece that stands on its floor position, with an optional size above 0.</summary>
    public static string? FloorVolume(PieceData p) =>
        p.Position is null ? "has no position"
        : p.Size is { } size && !Positive(size) ? "needs a size above 0 in every direction"
        : null;

    public static bool IsOneOf(string value, string[] known) => Array.IndexOf(known, value) >= 0;
}
