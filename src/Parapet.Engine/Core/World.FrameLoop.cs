namespace Parapet.Engine;

// One frame in its fixed order, and the walks that call the components' hooks.
public sealed partial class World
{
    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds)
    {
        MakeCurrent(this);
        Clock.BeginFrame(realSeconds);
        InputPhase?.Invoke();
        for (int i = 0; i < inputSystems.Count; i++)
        {
            inputSystems[i].InputStep();
        }

        for (int steps = 0; Clock.TryTakeFixedStep(steps); steps++)
        {
            Clock.InFixedStep = true;
            RunFirstRuns();
            Walk(physicsHooks, static h => h.OnPhysicsStep());
            foreach (var system in fixedSystems)
            {
                system.FixedStep(Clock.FixedDeltaTime);
            }
            Routines.ResumePhysicsStep();
            Clock.InFixedStep = false;
        }

        RunFirstRuns();
        Walk(frameHooks, static h => h.OnFrame());
        nearHooks.Walk(this, callNear ??= (c, h) => Invoke(c, h, static n => n.OnNearFrame()));
        Routines.ResumeFrame();
        for (int i = 0; i < frameSystems.Count; i++)
        {
            frameSystems[i].System.FrameStep();
        }
        Walk(afterFrameHooks, static h => h.OnAfterFrame());

        PresentPhase?.Invoke();

        Routines.ResumeEndOfFrame();
        ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="realSeconds"/> each.</summary>
    public void RunFrames(int frames, float realSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(realSeconds);
        }
    }

    void RunFirstRuns()
    {
        if (firstRunQueue.Count == 0)
        {
            return;
        }
        firstRunScratch.AddRange(firstRunQueue);
        firstRunQueue.Clear();
        foreach (var c in firstRunScratch)
        {
            c.FirstRunQueued = false;
            if (c.FirstRunDone)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                // Disabled before its first run: it runs when it is next enabled.
                continue;
            }
            c.FirstRunDone = true;
            Invoke(c, (IFirstRun)c, static h => h.OnFirstRun());
        }
        firstRunScratch.Clear();
    }

    /// <summary>
    /// Calls every live, started receiver of one hook, in the order they were enabled. Receivers
    /// enabled during the walk are called from the next walk on; removed ones are skipped.
    /// </summary>
    void Walk<T>(HookList<T> hooks, Action<T> call)
        where T : class
    {
        int n = hooks.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                ref readonly var e = ref hooks[i];
                if (e.Owner is { } owner && owner.IsAlive && owner.FirstRunDoneOrNotNeeded)
                {
                    Invoke(owner, e.Hook!, call);
                }
            }
        }
        finally
        {
            hooks.EndWalk();
        }
    }

    void Invoke<T>(Component owner, T hook, Action<T> call)
    {
        try
        {
            call(hook);
        }
        catch (Exception e)
        {
            Log.Error($"{owner} failed: {e.GetType().Name}: {e.Message}");
            if (RethrowHookExceptions)
            {
                throw;
            }
        }
    }
}
