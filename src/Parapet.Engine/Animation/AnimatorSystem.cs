namespace Parapet.Engine.Animation;

/// <summary>
/// Advances the enabled animators of a world once a frame, after routines (frame step 4), by the
/// scaled frame time. Animators join when enabled and leave when disabled; joining or leaving
/// during the walk (from a clip event, say) takes effect without disturbing it.
/// </summary>
internal sealed class AnimatorSystem(World world) : IFrameSystem
{
    private readonly List<Animator?> animators = [];
    private bool walking;
    private bool holes;

    public int Count { get; private set; }

    public static AnimatorSystem Of(World world) => world.Service(static w =>
    {
        var system = new AnimatorSystem(w);
        w.AddFrameSystem(system, FrameSystemOrder.Animation);
        return system;
    });

    public void Add(Animator animator)
    {
        if (animator.SystemIndex >= 0)
        {
            return;
        }

        animator.SystemIndex = animators.Count;
        animators.Add(animator);
        Count++;
    }

    public void Remove(Animator animator)
    {
        int i = animator.SystemIndex;
        if (i < 0 || i >= animators.Count || !ReferenceEquals(animators[i], animator))
        {
            return;
        }

        animator.SystemIndex = -1;
        Count--;
        if (walking)
        {
            animators[i] = null;
            holes = true;
            return;
        }

        RemoveAt(i);
    }

    public void FrameStep()
    {
        float dt = world.Clock.DeltaTime;
        walking = true;
        try
        {
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                animators[i]?.Advance(dt);
            }
        }
        finally
        {
            walking = false;
        }

        if (holes)
        {
            holes = false;
            for (int i = animators.Count - 1; i >= 0; i--)
            {
                if (animators[i] is null)
                {
                    RemoveAt(i);
                }
            }
        }
    }

    // Swap-remove keeps removal O(1); the order of animators does not matter.
    private void RemoveAt(int i)
    {
        int last = animators.Count - 1;
        if (i != last)
        {
            Animator? moved = animators[last];
            animators[i] = moved;
            if (moved is not null)
            {
                moved.SystemIndex = i;
            }
        }

        animators.RemoveAt(last);
    }
}
