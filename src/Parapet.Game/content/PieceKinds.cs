using System.Numerics;

/// <summary>
/// The kinds of piece a level file can hold, by the names files spell them, and the table that
/// maps each name to its definition (one <see cref="PieceKind"/> per file under pieces/).
/// </summary>
public static class PieceKinds
{
    public const string Rooftop = "rooftop";
    public const string Box = "box";
    public const string Wall = "wall";
    public const string Pipe = "pipe";
    public const string Glass = "glass";
    public const string Ramp = "ramp";
    public const string Prop = "prop";
    public const string Coin = "coin";
    public const string Coins = "coins";
    public const string Push = "push";
    public const string ThirdPerson = "thirdPerson";
    public const string DeathZone = "deathZone";
    public const string Finish = "finish";
    public const string Tutorial = "tutorial";
    public const string Point = "point";
    public const string Zipline = "zipline";
    public const string JumpPad = "jumpPad";
    public const string Slide = "slide";
    public const string SlowMotion = "slowMotion";
    public const string Chaser = "chaser";

    /// <summary>Every kind, in the order messages list them.</summary>
    static readonly PieceKind[] Kinds =
    [
        new RooftopPiece(),
        new BoxPiece(),
        new WallPiece(),
        new PipePiece(),
        new GlassPiece(),
        new RampPiece(),
        new PropPiece(),
        new CoinPiece(),
        new CoinsPiece(),
        new PushPiece(),
        new ThirdPersonPiece(),
        new DeathZonePiece(),
        new FinishPiece(),
        new TutorialPiece(),
        new PointPiece(),
        new ZiplinePiece(),
        new JumpPadPiece(),
        new SlidePiece(),
        new SlowMotionPiece(),
        new ChaserPiece(),
    ];

    static readonly Dictionary<string, PieceKind> ByName = Kinds.ToDictionary(k => k.Name, StringComparer.Ordinal);

    /// <summary>The names of every kind, in the order messages list them.</summary>
    public static readonly string[] All = [.. Kinds.Select(k => k.Name)];

    public static readonly string[] MaterialNames = ["brick", "sand", "concrete", "slate", "metal", "darkMetal", "wood", "roof", "parapet", "glass"];

    /// <summary>Every kind's definition, by name.</summary>
    public static IReadOnlyDictionary<string, PieceKind> Table => ByName;

    /// <summary>The definition of a kind; null for a name no kind has.</summary>
    public static PieceKind? Find(string? kind) => kind is not null && ByName.TryGetValue(kind, out var k) ? k : null;

    /// <summary>The trigger size of a piece that gives none; zero for kinds that need one.</summary>
    public static Vector3 DefaultSize(string kind, string? shape) => Find(kind)?.DefaultSize(shape) ?? Vector3.Zero;
}
