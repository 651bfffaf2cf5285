namespace Parapet.Engine;

/// <summary>The tweens of the current world: sequences, tweens of any float, and completing or stopping a target's tweens.</summary>
public static class Tweens
{
    static TweenRunner Runner => TweenRunner.Of(World.Current);

    /// <summary>A new, empty sequence, started now; fill it in the same frame.</summary>
    public static TweenSequence Sequence() => Runner.Play(new TweenSequence());

    /// <summary>
    /// Tweens any float through <paramref name="getter"/> and <paramref name="setter"/>;
    /// <paramref name="target"/> is what <see cref="Complete"/> and <see cref="Kill"/> find it by
    /// (when it is a component, the tween stops with it).
    /// </summary>
    public static ValueTween<float> To(object? target, Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Runner.Play(new DelegateFloatTween(target, getter, setter, end, duration));
    }

    /// <summary>Jumps every running tween of <paramref name="target"/> to its end, with or without its completion callbacks.</summary>
    public static int Complete(object? target, bool withCallbacks = false) =>
        target is null || !World.Exists ? 0 : Runner.Complete(target, withCallbacks);

    /// <summary>Stops every running tween of <paramref name="target"/> where it is.</summary>
    public static int Kill(object? target) => target is null || !World.Exists ? 0 : Runner.Kill(target);

    public static bool IsTweening(object? target) => target is not null && World.Exists && Runner.IsTweening(target);

    public static int ActiveCount => World.Exists ? Runner.ActiveCount : 0;
}

/// <summary>Settings of a tween, chained after it is made: <c>t.TweenLocalY(1f, 0.5f).SetEase(Ease.OutSine)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Advances with real time, ignoring the time scale (a tween inside a sequence follows the sequence).</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting; the start values are taken when the wait ends.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (!tween.IsActive || tween.Position > 0f || tween.Sequence is not null)
        {
            Log.Warning("Ignored a delay set on a tween that has already started or sits in a sequence.");
            return tween;
        }
        tween.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        if (tween.Delay > 0f)
        {
            tween.Rewind();
        }
        return tween;
    }

    /// <summary>Runs <paramref name="callback"/> when the tween reaches its end (or is completed with callbacks).</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        if (callback is not null)
        {
            tween.AddCompletion(callback);
        }
        return tween;
    }
}
