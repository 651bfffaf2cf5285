namespace KestroTools;

/// <summary>Which clock a timed sequence event reads.</summary>
public enum TimerIterationMode
{
    /// <summary>Elapsed time follows the game's time scale.</summary>
    Delta = 0,

    /// <summary>Elapsed time ignores the time scale.</summary>
    DeltaUnscaled = 1,
}
