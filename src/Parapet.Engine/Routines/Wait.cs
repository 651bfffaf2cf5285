namespace Parapet.Engine;

/// <summary>
/// What a stepped routine yields to pause. Yielding null waits for the next frame; yielding a
/// <see cref="Routine"/> or another iterator waits until it has finished.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume after the next physics step.</summary>
    public static readonly Wait NextPhysicsStep = new PhysicsStepWait();

    private protected Wait()
    {
    }

    /// <summary>Seconds of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Until <paramref name="condition"/> holds, tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, resumeWhen: true);

    /// <summary>While <paramref name="condition"/> holds, tested once per frame.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, resumeWhen: false);
}

internal sealed class EndOfFrameWait : Wait;

internal sealed class PhysicsStepWait : Wait;

/// <summary>A reusable timed wait: routines may keep one and yield it again.</summary>
public sealed class SecondsWait : Wait
{
    public SecondsWait(float seconds, bool realTime)
    {
        Duration = float.IsFinite(seconds) ? seconds : 0f;
        RealTime = realTime;
    }

    public float Duration { get; }

    public bool RealTime { get; }
}

public sealed class ConditionWait : Wait
{
    public ConditionWait(Func<bool> condition, bool resumeWhen)
    {
        Condition = condition;
        ResumeWhen = resumeWhen;
    }

    public Func<bool> Condition { get; }

    public bool ResumeWhen { get; }
}
