namespace Parapet.Engine;

/// <summary>
/// Plays a world's tweens in step 4 of each frame, after the routines. Tweens started during the
/// walk are played from the next frame on; finished ones are dropped after it. A frame allocates
/// nothing.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    readonly World world;
    readonly List<Tween> tweens = new(64);
    int walking;

    TweenRunner(World world) => this.world = world;

    /// <summary>The runner of <paramref name="world"/>, added to its frame systems on first use.</summary>
    public static TweenRunner Of(World world) => world.Service(static w =>
    {
        var runner = new TweenRunner(w);
        w.AddFrameSystem(runner, FrameSystemOrder.Tweens);
        return runner;
    });

    /// <summary>Tweens this runner plays that are still running.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var tween in tweens)
            {
                if (IsMine(tween))
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Of the running tweens, those that are sequences.</summary>
    public int ActiveSequenceCount
    {
        get
        {
            int n = 0;
            foreach (var tween in tweens)
            {
                if (tween is TweenSequence && IsMine(tween))
                {
                    n++;
                }
            }
            return n;
        }
    }

    public void FrameStep()
    {
        float scaled = world.Clock.FrameDeltaTime;
        float unscaled = world.Clock.UnscaledDeltaTime;
        int count = tweens.Count;
        walking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var tween = tweens[i];
                if (IsMine(tween))
                {
                    tween.Advance(tween.IsUnscaled ? unscaled : scaled);
                }
            }
        }
        finally
        {
            walking--;
        }
        Compact();
    }

    /// <summary>Jumps every running tween of <paramref name="target"/> to its end; returns how many there were.</summary>
    public int Complete(object target, bool withCallbacks = false) => ForTarget(target, complete: true, withCallbacks);

    /// <summary>Stops every running tween of <paramref name="target"/> where it is; returns how many there were.</summary>
    public int Kill(object target) => ForTarget(target, complete: false, withCallbacks: false);

    public bool IsTweening(object target)
    {
        foreach (var tween in tweens)
        {
            if (IsMine(tween) && ReferenceEquals(tween.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Stops every tween of this world (for example when tearing a world down).</summary>
    public void KillAll() => ForTarget(null, complete: false, withCallbacks: false);

    internal T Play<T>(T tween)
        where T : Tween
    {
        tween.Runner = this;
        tween.Home = this;
        tween.Listed = true;
        tweens.Add(tween);
        tween.BeginNow();
        return tween;
    }

    /// <summary>Hands a tween over to a sequence.</summary>
    internal void Release(Tween tween) => tween.Runner = null;

    int ForTarget(object? target, bool complete, bool withCallbacks)
    {
        int n = 0;
        // Callbacks may start new tweens of the same target (not part of this call) or complete
        // other targets; the list keeps its order until the outermost walk is over.
        int count = tweens.Count;
        walking++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var tween = tweens[i];
                if (!IsMine(tween) || (target is not null && !ReferenceEquals(tween.Target, target)))
                {
                    continue;
                }
                if (complete)
                {
                    tween.Complete(withCallbacks);
                }
                else
                {
                    tween.Kill();
                }
                n++;
            }
        }
        finally
        {
            walking--;
        }
        Compact();
        return n;
    }

    bool IsMine(Tween tween) => tween.IsActive && ReferenceEquals(tween.Runner, this);

    void Compact()
    {
        if (walking > 0)
        {
            return;
        }
        int write = 0;
        for (int read = 0; read < tweens.Count; read++)
        {
            var tween = tweens[read];
            if (IsMine(tween))
            {
                tweens[write++] = tween;
            }
            else
            {
                tween.Listed = false;
                if (ReferenceEquals(tween.Runner, this))
                {
                    tween.Runner = null;
                }
            }
        }
        tweens.RemoveRange(write, tweens.Count - write);
    }
}
