using System.Numerics;
using Parapet.Engine;

/// <summary>What a level build made: where the runner starts, the route, the finish and the counts of its pieces.</summary>
public sealed class BuiltLevel
{
    public required string Name { get; init; }

    public required SceneObject Root { get; init; }

    public required Vector3 StartPosition { get; init; }

    public required Quaternion StartRotation { get; init; }

    public required LevelTuning Tuning { get; init; }

    /// <summary>The autopilot's waypoints; the finish's position is the last one.</summary>
    public required IReadOnlyList<Vector3> Route { get; init; }

    public required Finish? Finish { get; init; }

    public required IReadOnlyList<DeathZone> DeathZones { get; init; }

    public int CoinCount { get; init; }

    public int CoinTotal { get; init; }

    /// <summary>Pieces built, by kind.</summary>
    public required IReadOnlyDictionary<string, int> Pieces { get; init; }

    public required LevelReport Report { get; init; }

    /// <summary>The shared materials the pieces were built with.</summary>
    public required LevelPalette Palette { get; init; }

    /// <summary>The level's moves, for the autopilot: walls to run, ropes to ride, pads, slides, chasers.</summary>
    public LevelMoves Moves { get; init; } = new();

    /// <summary>The box around the level's standing places.</summary>
    public LevelBounds Bounds { get; init; }
}

/// <summary>The pieces of a level that ask the runner for a move.</summary>
public sealed class LevelMoves
{
    public List<WallRun> WallRuns { get; } = [];

    public List<Zipline> Ziplines { get; } = [];

    public List<Jump> JumpPads { get; } = [];

    public List<Slide> Slides { get; } = [];

    public List<EnemyFollowController> Chasers { get; } = [];
}
