using System.Collections;
using Parapet.Engine;

namespace KestroTools;

/// <summary>What a <see cref="RoutineTools.Timer"/> steps by.</summary>
public enum TimerIteration
{
    DeltaTime = 0,
    UnscaledDeltaTime = 1,
    FixedDeltaTime = 2,
    FixedUnscaledDeltaTime = 3,
}

/// <summary>Whether an infinite loop calls before or after each wait.</summary>
public enum CallOrder
{
    Before = 0,
    After = 1,
}

public sealed class InfiniteLoopOptions
{
    public CallOrder callOrder = CallOrder.Before;

    /// <summary>The pause between passes; null waits for the next frame.</summary>
    public Wait? waitType;

    /// <summary>Ends the loop when it holds; without one the loop runs until stopped.</summary>
    public Func<bool>? killSwitchPredicate;

    public Action? onFinishCall;
}

public sealed class TimerOptions
{
    public TimerIteration timerIteration = TimerIteration.DeltaTime;
    public Action? onFinishCall;
}

/// <summary>
/// Stepped routines for code without a component of its own: a delayed call, a loop with a kill
/// switch, a progress timer and an image download. They run on one "Routine Tools" host that
/// survives scene loads; each call returns the routine so the caller can stop it.
/// </summary>
public sealed partial class RoutineTools : Component
{
    static RoutineTools? instance;

    /// <summary>The host, found in the loaded scenes or created on first use.</summary>
    public static RoutineTools Instance
    {
        get
        {
            if (!ToolsHost.IsLive(instance))
            {
                instance = ToolsHost.FindInLoadedScenes<RoutineTools>() ?? ToolsHost.CreatePersistent<RoutineTools>("Routine Tools");
            }
            return instance!;
        }
    }

    /// <summary>Pauses once as <paramref name="waitType"/> says (null: the next frame), then calls.</summary>
    public static Routine DelayedCall(Action methodToCall, Wait? waitType) => Instance.StartRoutine(DelayedCallRoutine(methodToCall, waitType));

    /// <summary>Calls <paramref name="methodToCall"/> in a loop with a pause between calls until the kill switch fires.</summary>
    public static Routine InfiniteLoop(Action methodToCall, InfiniteLoopOptions? options = null) =>
        Instance.StartRoutine(InfiniteLoopRoutine(methodToCall, options ?? new InfiniteLoopOptions()));

    /// <summary>Reports progress 0 first, then at each step, and exactly 1 last, over <paramref name="duration"/> seconds.</summary>
    public static Routine Timer(float duration, Action<float> methodToCall, TimerOptions? options = null) =>
        Instance.StartRoutine(TimerRoutine(duration, methodToCall, options ?? new TimerOptions()));

    static IEnumerator DelayedCallRoutine(Action methodToCall, Wait? waitType)
    {
        yield return waitType;
        methodToCall();
    }

    static IEnumerator InfiniteLoopRoutine(Action methodToCall, InfiniteLoopOptions options)
    {
        for (bool resumed = false; ; resumed = true)
        {
            if (resumed && options.callOrder == CallOrder.After)
            {
                methodToCall();
            }
            if (options.killSwitchPredicate is { } killSwitch && killSwitch())
            {
                options.onFinishCall?.Invoke();
                yield break;
            }
            if (options.callOrder == CallOrder.Before)
            {
                methodToCall();
            }
            yield return options.waitType;
        }
    }

    static IEnumerator TimerRoutine(float duration, Action<float> methodToCall, TimerOptions options)
    {
        // A timer without a positive length is complete as soon as it starts.
        if (duration > 0f)
        {
            var iteration = options.timerIteration;
            bool fixedSteps = iteration is TimerIteration.FixedDeltaTime or TimerIteration.FixedUnscaledDeltaTime;
            for (float timer = 0f; timer < 1f;)
            {
                methodToCall(timer);
                timer += StepLength(iteration) / duration;
                yield return fixedSteps ? Wait.NextPhysicsStep : Wait.EndOfFrame;
            }
        }
        methodToCall(1f);
        options.onFinishCall?.Invoke();
    }

    static float StepLength(TimerIteration iteration)
    {
        var clock = World.Current.Clock;
        return iteration switch
        {
            TimerIteration.UnscaledDeltaTime => clock.UnscaledDeltaTime,
            TimerIteration.FixedDeltaTime => clock.FixedDeltaTime,
            // Real seconds per physics step; while time stands still no step passes.
            TimerIteration.FixedUnscaledDeltaTime => clock.TimeScale > 0f ? clock.FixedDeltaTime / clock.TimeScale : 0f,
            _ => clock.FrameDeltaTime,
        };
    }
}
