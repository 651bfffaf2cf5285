namespace Parapet;

/// <summary>What the command line asked for, already checked.</summary>
public sealed record LaunchOptions
{
    /// <summary>Folder of the player's saved data.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>No window, no GPU, no sound device: the same frame loop, for smoke runs and benchmarks.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames (each one sixtieth of a second of game time); null runs until quit.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the last frame as a PNG here (needs <see cref="Frames"/>).</summary>
    public string? Screenshot { get; init; }

    /// <summary>A built-in scene for checking the renderer instead of the game.</summary>
    public string? TestScene { get; init; }

    /// <summary>Boxes in the "boxes" test scene.</summary>
    public int TestBoxes { get; init; } = 300;

    /// <summary>The level to play (1-based) instead of the one the saved progress selects.</summary>
    public int? Level { get; init; }

    /// <summary>A level file to play from disk instead of a shipped level.</summary>
    public string? LevelFile { get; init; }

    /// <summary>What the bot plays for; null when a person plays.</summary>
    public AutopilotGoal? Autopilot { get; init; }

    /// <summary>The careless player's seed when the bot plays sloppily; null for the clean bot.</summary>
    public int? SloppySeed { get; init; }

    /// <summary>Runs per level of the random-steering soak; null when not soaking.</summary>
    public int? Soak { get; init; }

    /// <summary>Seeds per level of the careless-player check; null when not checking.</summary>
    public int? Forgiveness { get; init; }

    /// <summary>Rounds of the long session soak; null when not soaking.</summary>
    public int? SessionSoak { get; init; }

    /// <summary>The first seed of a soak or a careless-player check.</summary>
    public int FirstSeed { get; init; } = 1;

    /// <summary>A headless run of one level with a frame budget: it ends with the run's result and prints it as JSON.</summary>
    public bool IsHeadlessLevelRun => Headless && TestScene is null && (Level is not null || LevelFile is not null) && Frames is not null;

    /// <summary>Record the sound mix to this WAV file while the game runs.</summary>
    public string? CaptureAudio { get; init; }

    /// <summary>Start from a new player's record.</summary>
    public bool ResetProgress { get; init; }

    /// <summary>A replay file to play instead of a run of one's own.</summary>
    public string? Replay { get; init; }

    /// <summary>Print the information log lines too, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
}
