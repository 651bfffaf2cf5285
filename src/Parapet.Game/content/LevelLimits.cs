using System.Numerics;

/// <summary>
/// The largest level the game builds. Within these limits any level file builds in a fraction of
/// a second; past them, a piece or the whole file is refused with the file and the key named.
/// Each limit sits well above what the shipped levels use (a course of about 200 units along z,
/// roofs up to about 30 units high, sizes up to 500, rows of 8 coins, about 70 pieces), and
/// below what makes building slow: float loops that stop advancing at large coordinates, the
/// street and the neighbouring buildings that grow with a level's extent, and pieces that are
/// each a few meshes and colliders.
/// </summary>
public static class LevelLimits
{
    /// <summary>Furthest a point of a piece may lie from the origin across (x) and along (z) the course.</summary>
    public const float MaxAcross = 2_000f;

    /// <summary>Furthest a point of a piece may lie above or below the street (y).</summary>
    public const float MaxHeight = 200f;

    /// <summary>Largest size of a piece in any direction, and its largest width or radius.</summary>
    public const float MaxSize = 1_000f;

    /// <summary>Most coins in one row.</summary>
    public const int MaxCoinsInRow = 500;

    /// <summary>Most pieces in a level, each coin of a row counted as one.</summary>
    public const int MaxPieces = 3_000;

    /// <summary>Most points in the autopilot's route.</summary>
    public const int MaxRoutePoints = 1_000;

    /// <summary>Most clutter items on one roof.</summary>
    public const int MaxRoofProps = 32;

    /// <summary>The first field of a piece past a limit, as words that follow the piece's name; null when it is within them all.</summary>
    public static string? Fault(PieceData p) =>
        PointFault("position", p.Position)
        ?? PointFault("from", p.From)
        ?? PointFault("to", p.To)
        ?? PointFault("offset", p.Offset)
        ?? SizeFault(p.Size)
        ?? LengthFault("width", p.Width)
        ?? LengthFault("radius", p.Radius)
        ?? (p.Count is > MaxCoinsInRow ? $"has a count of {p.Count}, more than the {MaxCoinsInRow} coins a row may hold" : null)
        ?? (p.Props is { Count: > MaxRoofProps } props ? $"has {props.Count} props, more than the {MaxRoofProps} a roof may hold" : null);

    /// <summary>How many pieces a piece stands for: the coins of a row, one for any other.</summary>
    public static int Weight(PieceData p) => p.Kind == PieceKinds.Coins && p.Count is int n && n > 1 ? n : 1;

    /// <summary>Why a point of the level (the start, a route point) can't be used; null when it can.</summary>
    public static string? PointFault(string field, Vector3? point)
    {
        if (point is not { } v)
        {
            return null;
        }
        if (MathF.Abs(v.X) > MaxAcross || MathF.Abs(v.Z) > MaxAcross || MathF.Abs(v.Y) > MaxHeight)
        {
            return $"has its {field} {LevelValidator.Format(v)} out of bounds (x and z within ±{MaxAcross}, y within ±{MaxHeight})";
        }
        return null;
    }

    static string? SizeFault(Vector3? size) =>
        size is { } s && (MathF.Abs(s.X) > MaxSize || MathF.Abs(s.Y) > MaxSize || MathF.Abs(s.Z) > MaxSize)
            ? $"has the size {LevelValidator.Format(s)}, larger than {MaxSize} in some direction"
            : null;

    static string? LengthFault(string field, float? length) =>
        length is float l && MathF.Abs(l) > MaxSize ? FormattableString.Invariant($"has a {field} of {l}, more than {MaxSize}") : null;
}
