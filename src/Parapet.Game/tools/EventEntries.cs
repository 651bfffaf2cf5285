namespace KestroTools;

public enum EventTimeMode
{
    Scaled = 0,
    Unscaled = 1,
}

/// <summary>
/// A small per-frame job run by <see cref="EventManagerTools"/>. Callers fill in the public fields
/// and hand the entry to <see cref="EventManagerTools.StartEvent"/>.
/// </summary>
public abstract class EventEntryBase
{
    /// <summary>Does this frame's work; true when the entry is finished and is to be removed.</summary>
    public virtual bool OperateAndCheck() => false;

    /// <summary>Called once when the entry is started.</summary>
    public virtual void Initialize()
    {
    }

    // Callbacks start as no-ops so a caller fills in only the ones it needs.
    internal static readonly Action Nothing = static () => { };
    internal static readonly Action<float> NothingWithProgress = static _ => { };

    /// <summary>An interval in scaled seconds; unscaled intervals shrink or grow with the time scale.</summary>
    internal static float ScaledInterval(EventTimeMode mode, float seconds) =>
        mode == EventTimeMode.Scaled ? seconds : seconds * EventManagerTools.timeScale;
}

/// <summary>Calls after waiting a number of turns; with the default 1 the call comes on the second turn.</summary>
public class DelayedFramesCallEventEntry : EventEntryBase
{
    public Action methodToCall = Nothing;
    public int framesToWait = 1;

    public override bool OperateAndCheck()
    {
        if (framesToWait > 0)
        {
            framesToWait--;
            return false;
        }
        methodToCall();
        return true;
    }
}

/// <summary>Calls once more than <see cref="waitForSeconds"/> of game time have passed since the start.</summary>
public class DelayedTimeCallEventEntry : EventEntryBase
{
    public EventTimeMode eventTimeMode = EventTimeMode.Scaled;
    public Action methodToCall = Nothing;
    public float waitForSeconds;
    float startTime = EventManagerTools.time;

    public override void Initialize() => startTime = EventManagerTools.time;

    public override bool OperateAndCheck()
    {
        float wait = ScaledInterval(eventTimeMode, waitForSeconds);
        if (EventManagerTools.time > startTime + wait)
        {
            methodToCall();
            return true;
        }
        return false;
    }
}

/// <summary>Calls once <see cref="waitUntil"/> holds.</summary>
public class DelayedPredicateCallEventEntry : EventEntryBase
{
    public Func<bool>? waitUntil;
    public Action methodToCall = Nothing;

    public override bool OperateAndCheck()
    {
        if (waitUntil is null)
        {
            return true;
        }
        if (waitUntil())
        {
            methodToCall();
            return true;
        }
        return false;
    }
}

/// <summary>Calls <see cref="onFinishCall"/> whenever <see cref="waitEvery"/> holds, until the kill switch fires.</summary>
public class InfiniteLoop_PredicateEventEntry : EventEntryBase
{
    public Func<bool>? waitEvery;
    public Func<bool>? killSwitchPredicate;
    public Action onFinishCall = Nothing;

    public override bool OperateAndCheck()
    {
        if (killSwitchPredicate is null)
        {
            return true;
        }
        if (killSwitchPredicate())
        {
            onFinishCall();
            return true;
        }
        if (waitEvery is null)
        {
            return true;
        }
        if (waitEvery())
        {
            onFinishCall();
        }
        return false;
    }
}

/// <summary>
/// Calls every so often until the kill switch fires. The next call is due an interval after
/// <see cref="lastUpdateTime"/>, which is set an interval ahead of each call, so calls after the
/// first come two intervals apart.
/// </summary>
public class InfiniteLoop_ThresholdEventEntry : EventEntryBase
{
    public EventTimeMode eventTimeMode = EventTimeMode.Scaled;
    public Func<bool>? killSwitchPredicate;
    public Action methodToCall = Nothing;
    public Action onFinishCall = Nothing;
    public float waitForSeconds;
    float lastUpdateTime;

    public override bool OperateAndCheck()
    {
        if (killSwitchPredicate is null)
        {
            return true;
        }
        if (killSwitchPredicate())
        {
            onFinishCall();
            return true;
        }
        float interval = ScaledInterval(eventTimeMode, waitForSeconds);
        float now = EventManagerTools.time;
        if (now > lastUpdateTime + interval)
        {
            lastUpdateTime = now + interval;
            methodToCall();
        }
        return false;
    }
}

/// <summary>Calls every frame until the kill switch fires.</summary>
public class InfiniteLoop_DeltaTimeEventEntry : EventEntryBase
{
    public Func<bool>? killSwitchPredicate;
    public Action methodToCall = Nothing;
    public Action onFinishCall = Nothing;

    public override bool OperateAndCheck()
    {
        if (killSwitchPredicate is null)
        {
            return true;
        }
        if (killSwitchPredicate())
        {
            onFinishCall();
            return true;
        }
        methodToCall();
        return false;
    }
}

/// <summary>Reports progress from 0 to 1 over <see cref="duration"/> seconds, then finishes.</summary>
public class Timer_DeltaTimeEventEntry : EventEntryBase
{
    public EventTimeMode eventTimeMode = EventTimeMode.Scaled;
    public Action<float> methodToCall = NothingWithProgress;
    public Action onFinishCall = Nothing;
    public float duration;
    float t;

    public override bool OperateAndCheck()
    {
        float step = eventTimeMode == EventTimeMode.Scaled ? EventManagerTools.deltaTime : EventManagerTools.unscaledDeltaTime;
        // A timer without a positive duration is over at once rather than dividing by zero forever.
        t = duration > 0f ? t + step / duration : 1f;
        if (t >= 1f)
        {
            methodToCall(1f);
            onFinishCall();
            return true;
        }
        methodToCall(t);
        return false;
    }
}
