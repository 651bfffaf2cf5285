/*
 * Drives iterator-based routines for one world. Start runs a new routine up to its first wait
 * through Advance, which steps the top iterator on the routine's frame stack and hands each
 * yielded value to Schedule. Schedule files the routine in one of three lists, or lets Advance
 * carry on at once. The ResumeFrame, ResumeEndOfFrame and ResumePhysicsStep calls each walk their
 * own list, test whether each wait is over and advance the routines that are ready. Stopping only
 * clears a flag and the host's record; the lists shed the routine later.
 */
using System.Collections;

namespace Parapet.Engine;

/// <summary>Resumes stepped routines at the points of the frame their waits name.</summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine> frameRoutines = [];
    readonly List<Routine> endOfFrameRoutines = [];
    readonly List<Routine> physicsRoutines = [];
    readonly List<Routine> resumeScratch = [];

    internal RoutineScheduler(World world) => this.world = world;

    /// <summary>
    /// Includes stopped routines until the next walk of their list drops them.
    /// </summary>
    public int RunningCount => frameRoutines.Count + endOfFrameRoutines.Count + physicsRoutines.Count;

    internal Routine Start(Component host, IEnumerator body)
    {
        var routine = new Routine(host, body);
        if (!host.IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: {host} is not active and enabled.");
            routine.IsRunning = false;
            return routine;
        }
        (host.Routines ??= []).Add(routine);
        // The host's list must hold the routine before this call, because a body that ends without
        // waiting is removed from it by Stop in here.
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning)
        {
            return;
        }
        routine.IsRunning = false;
        routine.Host.Routines?.Remove(routine);
        // Lists drop stopped routines on their next walk.
    }

    internal void StopAll(Component host)
    {
        var list = host.Routines;
        if (list is null)
        {
            return;
        }
        // Flags are cleared directly, since Stop would remove from the list being enumerated.
        foreach (var routine in list)
        {
            routine.IsRunning = false;
        }
        list.Clear();
    }

    internal void ResumeFrame() => Resume(frameRoutines);

    internal void ResumeEndOfFrame() => Resume(endOfFrameRoutines);

    internal void ResumePhysicsStep() => Resume(physicsRoutines);

    void Resume(List<Routine> list)
    {
        if (list.Count == 0)
        {
            return;
        }
        // Routines that wait again re-enter the lists, so walk a copy taken now.
        resumeScratch.Clear();
        resumeScratch.AddRange(list);
        // Emptied before the walk, so a routine that yields null now lands in the fresh list and
        // runs again on the next walk, not in this one.
        list.Clear();
        var clock = world.Clock;
        foreach (var routine in resumeScratch)
        {
            if (!routine.IsRunning)
            {
                continue;
            }
            // A host found inactive ends its routine for good; the wait is not paused until the
            // host returns.
            if (!routine.Host.IsActiveAndEnabled)
            {
                Stop(routine);
                continue;
            }
            // The default arm covers waits for which being in the walked list is already enough:
            // next frame, end of frame and physics step.
            bool ready = routine.WaitKind switch
            {
                RoutineWaitKind.GameSeconds => clock.GameTimeExact >= routine.ResumeAt,
                RoutineWaitKind.RealSeconds => clock.UnscaledTimeExact >= routine.ResumeAt,
                RoutineWaitKind.Condition => ConditionMet(routine.Condition!),
                RoutineWaitKind.OtherRoutine => !routine.AwaitedRoutine!.IsRunning,
                _ => true,
            };
            if (ready)
            {
                Advance(routine);
            }
            else
            {
                list.Add(routine);
            }
        }
        resumeScratch.Clear();
    }

    /// <summary>
    /// Until resumes on true and While on false, so a While condition returning false gives false
    /// == false and the wait ends.
    /// </summary>
    static bool ConditionMet(ConditionWait wait) => wait.Condition() == wait.ResumeWhen;

    void Advance(Routine routine)
    {
        while (routine.IsRunning)
        {
            var top = routine.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {routine.Host} failed: {e.GetType().Name}: {e.Message}");
                // Stopped before any rethrow, so the failed routine is not left marked as running.
                Stop(routine);
                if (world.RethrowHookExceptions)
                {
                    throw;
                }
                return;
            }
            if (!moved)
            {
                // A finished nested iterator hands control back to the one that yielded it in the
                // same pass, with no frame lost; the routine ends when the last frame is popped.
                routine.Frames.Pop();
                if (routine.Frames.Count == 0)
                {
                    Stop(routine);
                    return;
                }
                continue;
            }
            if (Schedule(routine, top.Current))
            {
                return;
            }
        }
    }

    /// <summary>Files the routine under what it yielded; false when it should run on at once.</summary>
    bool Schedule(Routine routine, object? yielded)
    {
        var clock = world.Clock;
        routine.Condition = null;
        routine.AwaitedRoutine = null;
        switch (yielded)
        {
            case null:
                routine.WaitKind = RoutineWaitKind.NextFrame;
                frameRoutines.Add(routine);
                return true;
            case EndOfFrameWait:
                routine.WaitKind = RoutineWaitKind.EndOfFrame;
                endOfFrameRoutines.Add(routine);
                return true;
            case PhysicsStepWait:
                routine.WaitKind = RoutineWaitKind.PhysicsStep;
                physicsRoutines.Add(routine);
                return true;
            case SecondsWait seconds:
                routine.WaitKind = seconds.RealTime ? RoutineWaitKind.RealSeconds : RoutineWaitKind.GameSeconds;
                // With game time 10.0 and a duration of 0.5, the routine resumes on the first
                // frame walk at 10.5 or later. A zero duration still waits for the next frame
                // walk.
                routine.ResumeAt = (seconds.RealTime ? clock.UnscaledTimeExact : clock.GameTimeExact) + seconds.Duration;
                frameRoutines.Add(routine);
                return true;
            case ConditionWait condition:
                if (ConditionMet(condition))
                {
                    return false;
                }
                routine.WaitKind = RoutineWaitKind.Condition;
                routine.Condition = condition;
                frameRoutines.Add(routine);
                return true;
            case Routine other:
                if (!other.IsRunning)
                {
                    return false;
                }
                routine.WaitKind = RoutineWaitKind.OtherRoutine;
                routine.AwaitedRoutine = other;
                frameRoutines.Add(routine);
                return true;
            case IEnumerator nested:
                // Returning false makes Advance loop and step the nested iterator immediately, as
                // it is now on top of the stack.
                routine.Frames.Push(nested);
                return false;
            default:
                // Anything else is treated as "next frame", like null.
                routine.WaitKind = RoutineWaitKind.NextFrame;
                frameRoutines.Add(routine);
                return true;
        }
    }
}
