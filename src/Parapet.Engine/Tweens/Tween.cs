namespace Parapet.Engine;

/// <summary>
/// Something animated over time: a value moving from where it is to where it should be, a punch,
/// or a sequence of those with callbacks. A tween starts when it is made (after its delay, if
/// it has one, or when its sequence reaches it), advances with the world's scaled or unscaled
/// frame time in step 4 of the frame, and ends by reaching its end, by <see cref="Complete"/>
/// (jump to the end) or by <see cref="Kill"/> (stop where it is). It stops by itself when the
/// object it animates is destroyed.
/// </summary>
public abstract class Tween
{
    enum Phase
    {
        Playing,
        Finishing,
        Completed,
        Killed,
    }

    // Frame times summed in floats drift by a few millionths of a second; a tween of 0.3 s played
    // in 30 frames of 0.01 s ends on the 30th frame.
    internal const float TimeTolerance = 1e-5f;

    Phase phase;
    bool begun;
    float position;
    Action? onComplete;

    private protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    /// <summary>The object this tween animates, by which <see cref="Tweens.Complete"/> finds it; null for sequences.</summary>
    public object? Target { get; }

    /// <summary>Seconds from start to end, not counting the delay.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }

    public Ease Ease { get; internal set; } = Easing.Default;

    /// <summary>Advances with real time, ignoring the time scale (only for tweens not inside a sequence).</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>Seconds advanced so far, the delay included.</summary>
    public float Position => position;

    /// <summary>Still running: not yet at its end, completed or killed.</summary>
    public bool IsActive => phase == Phase.Playing;

    public bool IsCompleted => phase == Phase.Completed;

    public bool IsKilled => phase == Phase.Killed;

    public bool IsFinished => phase is Phase.Completed or Phase.Killed;

    /// <summary>The sequence that plays this tween, or null when the world's tween runner plays it.</summary>
    public TweenSequence? Sequence { get; internal set; }

    internal TweenRunner? Runner { get; set; }

    /// <summary>The runner that first played this tween: a replay goes back to it.</summary>
    internal TweenRunner? Home { get; set; }

    /// <summary>Still in its runner's list (dropped only after the runner's walk is over).</summary>
    internal bool Listed { get; set; }

    internal bool HasBegun => begun;

    /// <summary>Jumps to the end; the completion callbacks (and a sequence's remaining callbacks) run only when asked.</summary>
    public void Complete(bool withCallbacks = false)
    {
        if (phase != Phase.Playing)
        {
            return;
        }
        phase = Phase.Finishing;
        EnsureBegun();
        Finish(withCallbacks);
        End(withCallbacks);
    }

    /// <summary>Stops where it is, without callbacks.</summary>
    public void Kill()
    {
        if (phase != Phase.Playing)
        {
            return;
        }
        phase = Phase.Killed;
        OnKilled();
    }

    internal void AddCompletion(Action callback) => onComplete += callback;

    /// <summary>Moves to <paramref name="newPosition"/> seconds (delay included); true once finished.</summary>
    internal bool Seek(float newPosition)
    {
        if (phase != Phase.Playing)
        {
            return phase != Phase.Finishing;
        }
        if (!TargetAlive)
        {
            Kill();
            return true;
        }
        position = newPosition;
        if (position + TimeTolerance < Delay)
        {
            return false;
        }
        EnsureBegun();
        if (phase != Phase.Playing)
        {
            return IsFinished;
        }
        float local = position - Delay;
        if (local + TimeTolerance >= Duration)
        {
            phase = Phase.Finishing;
            Finish(withCallbacks: true);
            End(withCallbacks: true);
            return true;
        }
        Render(local);
        return IsFinished;
    }

    internal bool Advance(float seconds) => Seek(position + seconds);

    /// <summary>Forgets any start made, so the tween starts afresh when its sequence reaches it.</summary>
    internal void Rewind()
    {
        begun = false;
        position = 0f;
    }

    /// <summary>Whether the animated object can still be written to.</summary>
    private protected virtual bool TargetAlive => true;

    /// <summary>Takes the start state (the current value, or the one given with From).</summary>
    private protected abstract void Begin();

    /// <summary>Shows the state <paramref name="seconds"/> after the start (less than the duration).</summary>
    private protected abstract void Render(float seconds);

    /// <summary>Shows the end state.</summary>
    private protected abstract void Finish(bool withCallbacks);

    private protected virtual void OnKilled()
    {
    }

    void EnsureBegun()
    {
        if (begun)
        {
            return;
        }
        begun = true;
        Begin();
    }

    void End(bool withCallbacks)
    {
        phase = Phase.Completed;
        if (withCallbacks && onComplete is { } callback)
        {
            TweenCallbacks.Invoke(callback, this);
        }
    }

    internal void BeginNow() => EnsureBegun();

    /// <summary>
    /// Starts this tween again from its beginning on the runner that played it, whether it has
    /// finished or is still running; false (and nothing changes) for a tween inside a sequence.
    /// </summary>
    private protected bool Restart()
    {
        if (Sequence is not null || Home is null)
        {
            return false;
        }
        phase = Phase.Playing;
        begun = false;
        position = 0f;
        if (Listed && ReferenceEquals(Runner, Home))
        {
            EnsureBegun();
        }
        else
        {
            Home.Play(this);
        }
        if (Delay > 0f)
        {
            Rewind();
        }
        return true;
    }
}

/// <summary>Runs tween callbacks so that one failing callback is reported and the others still run.</summary>
internal static class TweenCallbacks
{
    public static void Invoke(Action callback, Tween tween)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"A tween callback{Describe(tween)} failed: {e.GetType().Name}: {e.Message}");
            if (World.Exists && World.Current.RethrowHookExceptions)
            {
                throw;
            }
        }
    }

    static string Describe(Tween tween) => tween.Target switch
    {
        null => "",
        Transform t => $" of \"{t.SceneObject.Name}\"",
        _ => $" of {tween.Target}",
    };
}
