using System.Numerics;

/// <summary>The kinds of piece a level file can hold, with the sizes a piece gets when it gives none.</summary>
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

    public static readonly string[] All =
    [
        Rooftop, Box, Wall, Pipe, Glass, Ramp, Prop, Coin, Coins, Push, ThirdPerson, DeathZone, Finish, Tutorial, Point, Zipline,
    ];

    public static readonly string[] PropShapes = ["crate", "barrel", "cone", "box"];

    public static readonly string[] RoofProps = ["ac", "waterTower", "antenna", "skylight", "vent"];

    public static readonly string[] ParapetModes = ["sides", "all", "none"];

    public static readonly string[] MaterialNames = ["brick", "sand", "concrete", "slate", "metal", "darkMetal", "wood", "roof", "parapet", "glass"];

    public static readonly string[] TutorialTypes = ["Jump", "WallRun", "Slide", "Junction"];

    public const float DefaultPipeRadius = 0.3f;
    public const float DefaultRampWidth = 4f;
    public const float DefaultPropMass = 1f;
    public const int DefaultCoinAmount = 100;
    public const float DefaultSpeedGain = 5f;
    public const float DefaultEnterDuration = 0.3f;
    public const float DefaultExitDuration = 1f;

    /// <summary>The trigger size of a piece that gives none; zero for kinds that need one.</summary>
    public static Vector3 DefaultSize(string kind, string? shape) => kind switch
    {
        Push => new Vector3(3f, 0.6f, 2f),
        Finish => new Vector3(10f, 4f, 1f),
        Tutorial => new Vector3(10f, 4f, 1f),
        Prop => shape switch
        {
            "barrel" => new Vector3(0.7f, 1f, 0.7f),
            "cone" => new Vector3(0.5f, 0.8f, 0.5f),
            _ => new Vector3(0.9f, 0.9f, 0.9f),
        },
        _ => Vector3.Zero,
    };
}
