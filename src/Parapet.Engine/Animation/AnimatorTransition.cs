namespace Parapet.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another, taken when its conditions hold and, if it
/// has an exit time, once the source state has played that far (in clip lengths: 1 = the end of
/// the first pass). The blend cross-fades the two clips over its duration in seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = [];

    internal AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Normalised time of the source state from which the transition may fire; null for none.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Cross-fade duration in seconds of animator time; 0 switches at once.</summary>
    public float BlendDuration { get; private set; }

    /// <summary>For any-state transitions: whether it may restart the state the layer already plays.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition When(string trigger) => Add(new AnimatorCondition(trigger, ConditionMode.IsTrue));

    public AnimatorTransition When(string boolParameter, bool value)
        => Add(new AnimatorCondition(boolParameter, value ? ConditionMode.IsTrue : ConditionMode.IsFalse));

    public AnimatorTransition WhenGreater(string parameter, float threshold)
        => Add(new AnimatorCondition(parameter, ConditionMode.Greater, threshold));

    public AnimatorTransition WhenLess(string parameter, float threshold)
        => Add(new AnimatorCondition(parameter, ConditionMode.Less, threshold));

    public AnimatorTransition WhenEqual(string intParameter, int value)
        => Add(new AnimatorCondition(intParameter, ConditionMode.EqualTo, value));

    public AnimatorTransition WhenNotEqual(string intParameter, int value)
        => Add(new AnimatorCondition(intParameter, ConditionMode.NotEqualTo, value));

    public AnimatorTransition Add(AnimatorCondition condition)
    {
        conditions.Add(condition);
        Changed?.Invoke();
        return this;
    }

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        ExitTime = float.IsFinite(normalizedTime) ? Math.Max(normalizedTime, 0f) : 1f;
        Changed?.Invoke();
        return this;
    }

    public AnimatorTransition Blend(float seconds)
    {
        BlendDuration = float.IsFinite(seconds) ? Math.Max(seconds, 0f) : 0f;
        Changed?.Invoke();
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        Changed?.Invoke();
        return this;
    }

    internal Action? Changed { get; set; }
}
