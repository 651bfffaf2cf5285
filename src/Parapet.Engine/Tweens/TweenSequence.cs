namespace Parapet.Engine;

/// <summary>
/// Tweens and callbacks on one timeline. <see cref="Append(Tween)"/> places a tween at the current
/// end, <see cref="Join"/> alongside the one placed last, <see cref="Insert"/> at a given time;
/// intervals and callbacks go in the same way. The sequence has no target of its own, so
/// completing the tweens of a target leaves tweens inside a sequence alone. A tween placed in a
/// sequence is played by it (its own clock setting no longer counts) and takes its start
/// values when the sequence reaches it.
/// </summary>
public sealed class TweenSequence : Tween
{
    readonly List<Item> items = [];
    float lastStart;

    internal TweenSequence()
        : base(null, 0f)
    {
    }

    sealed class Item(float start, Tween? tween, Action? callback)
    {
        public readonly float Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Done;
    }

    public int Count => items.Count;

    public TweenSequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Plays <paramref name="tween"/> at the same time as the tween or callback placed last.</summary>
    public TweenSequence Join(Tween tween) => Place(lastStart, tween);

    public TweenSequence Insert(float atSeconds, Tween tween) => Place(ValidTime(atSeconds), tween);

    public TweenSequence AppendInterval(float seconds)
    {
        if (CanChange())
        {
            Duration += ValidTime(seconds);
        }
        return this;
    }

    public TweenSequence AppendCallback(Action callback) => PlaceCallback(Duration, callback);

    public TweenSequence InsertCallback(float atSeconds, Action callback) => PlaceCallback(ValidTime(atSeconds), callback);

    private protected override void Begin()
    {
    }

    private protected override void Render(float seconds)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Start > seconds + TimeTolerance)
            {
                break;
            }
            if (item.Done)
            {
                continue;
            }
            if (item.Tween is { } tween)
            {
                item.Done = tween.Seek(seconds - item.Start);
            }
            else
            {
                item.Done = true;
                TweenCallbacks.Invoke(item.Callback!, this);
            }
        }
    }

    private protected override void Finish(bool withCallbacks)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Done)
            {
                continue;
            }
            item.Done = true;
            if (item.Tween is { } tween)
            {
                tween.Complete(withCallbacks);
            }
            else if (withCallbacks)
            {
                TweenCallbacks.Invoke(item.Callback!, this);
            }
        }
    }

    private protected override void OnKilled()
    {
        foreach (var item in items)
        {
            item.Tween?.Kill();
        }
    }

    TweenSequence Place(float start, Tween tween)
    {
        if (tween is null || !CanChange())
        {
            return this;
        }
        if (!tween.IsActive || tween.Sequence is not null || tween.HasBegun && tween.Runner is null || Contains(tween, this))
        {
            Log.Error("Refused to place a tween in a sequence: it is finished, already in a sequence, or contains this sequence.");
            return this;
        }
        tween.Runner?.Release(tween);
        tween.Sequence = this;
        tween.Rewind();
        Add(new Item(start, tween, null));
        Duration = MathF.Max(Duration, start + tween.Delay + tween.Duration);
        return this;
    }

    TweenSequence PlaceCallback(float start, Action callback)
    {
        if (callback is null || !CanChange())
        {
            return this;
        }
        Add(new Item(start, null, callback));
        Duration = MathF.Max(Duration, start);
        return this;
    }

    void Add(Item item)
    {
        // Kept in start order; items at the same time keep the order they were placed in.
        int at = items.Count;
        while (at > 0 && items[at - 1].Start > item.Start)
        {
            at--;
        }
        items.Insert(at, item);
        lastStart = item.Start;
    }

    bool CanChange()
    {
        if (IsActive)
        {
            return true;
        }
        Log.Warning("Ignored a change to a tween sequence that has already finished.");
        return false;
    }

    static bool Contains(Tween tween, TweenSequence sequence)
    {
        for (var s = sequence; s is not null; s = s.Sequence)
        {
            if (ReferenceEquals(s, tween))
            {
                return true;
            }
        }
        return false;
    }

    static float ValidTime(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
}
