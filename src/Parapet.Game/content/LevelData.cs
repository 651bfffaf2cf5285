using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Parapet.Engine;

/// <summary>
/// One level as its data file describes it: the tuning values, the runner's start, the route the
/// autopilot follows and the pieces the scene is built from. Every field is optional in the file;
/// the validator decides what a level cannot do without.
/// </summary>
public sealed class LevelData
{
    public string? Name { get; init; }

    /// <summary>The level's tuning (see <see cref="LevelTuning"/>); a value left out keeps its default.</summary>
    public LevelSettingsData? Settings { get; init; }

    public SkyData? Sky { get; init; }

    public StartData? Start { get; init; }

    /// <summary>Points along the way from the start to the finish, in order.</summary>
    public List<Vector3>? Route { get; init; }

    public List<PieceData>? Pieces { get; init; }

    /// <summary>The line of the file on which each piece starts (set by the reader; empty for levels made in code).</summary>
    [JsonIgnore]
    public int[] PieceLines { get; set; } = [];

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; init; }
}

/// <summary>Colours of the sky dome and the haze that swallows the distant city.</summary>
public sealed class SkyData
{
    public Color? Zenith { get; init; }

    public Color? Horizon { get; init; }

    public Color? Ground { get; init; }

    /// <summary>Colour of the far skyline's towers.</summary>
    public Color? City { get; init; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; init; }
}

/// <summary>Where the runner stands when the level loads.</summary>
public sealed class StartData
{
    public Vector3? Position { get; init; }

    /// <summary>Facing in degrees about the vertical axis; 0 looks along +Z, where levels run.</summary>
    public float Yaw { get; init; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; init; }
}

/// <summary>
/// One piece of a level. The format keeps one flat record for every kind; each kind reads the
/// fields it needs (see README.md beside this file) and the validator reports what is missing.
/// </summary>
public sealed class PieceData
{
    public string? Kind { get; init; }

    /// <summary>A name other pieces can refer to (zipline ends).</summary>
    public string? Id { get; init; }

    public Vector3? Position { get; init; }

    public Vector3? Size { get; init; }

    /// <summary>Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3? Rotation { get; init; }

    public Vector3? From { get; init; }

    public Vector3? To { get; init; }

    public float? Width { get; init; }

    public float? Radius { get; init; }

    public int? Count { get; init; }

    public int? Amount { get; init; }

    public float? SpeedGain { get; init; }

    public float? EnterDuration { get; init; }

    public float? ExitDuration { get; init; }

    public string? TutorialType { get; init; }

    public string? Shape { get; init; }

    public float? Mass { get; init; }

    public string? Material { get; init; }

    /// <summary>Rooftop clutter to place: "ac", "waterTower", "antenna", "skylight", "vent".</summary>
    public List<string>? Props { get; init; }

    /// <summary>Which roof edges get a parapet: "sides" (default), "all" or "none".</summary>
    public string? Parapet { get; init; }

    public int? Seed { get; init; }

    public string? StartPoint { get; init; }

    public string? EndPoint { get; init; }

    public WallRunData? Run { get; init; }

    // Jump pads.
    public float? JumpForce { get; init; }

    public Vector3? Direction { get; init; }

    public int? ForceFlipIndex { get; init; }

    // Slides.
    public bool? IsLongSlide { get; init; }

    // Slow-motion zones.
    public float? TimeScale { get; init; }

    public float? Duration { get; init; }

    public float? FadeInTime { get; init; }

    public float? FadeOutTime { get; init; }

    // Chasers.
    public float? Speed { get; init; }

    public float? Range { get; init; }

    public float? FuturePositionPredictionTime { get; init; }

    public float? HorizontalFollowSpeed { get; init; }

    /// <summary>A zipline's grip point above the runner's feet.</summary>
    public Vector3? Offset { get; init; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; init; }

    public override string ToString() => Id is null ? Kind ?? "piece" : $"{Kind} \"{Id}\"";
}

/// <summary>A wall the runner can run along, with the jump that takes it off the wall.</summary>
public sealed class WallRunData
{
    public float? OffsetFromWall { get; init; }

    public JumpData? Jump { get; init; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; init; }
}

public sealed class JumpData
{
    public float? JumpForce { get; init; }

    public Vector3? Direction { get; init; }

    public int? ForceFlipIndex { get; init; }

    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; init; }
}
