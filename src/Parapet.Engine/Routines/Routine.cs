using System.Collections;

namespace Parapet.Engine;

/// <summary>A running stepped routine: an iterator resumed by the world according to what it yields.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        Frames.Push(body);
    }

    public Component Host { get; }

    public bool IsRunning { get; internal set; } = true;

    internal RoutineWaitKind WaitKind { get; set; }

    internal double ResumeAt { get; set; }

    internal ConditionWait? Condition { get; set; }

    internal Routine? AwaitedRoutine { get; set; }
}

internal enum RoutineWaitKind
{
    NextFrame,
    EndOfFrame,
    PhysicsStep,
    GameSeconds,
    RealSeconds,
    Condition,
    OtherRoutine,
}
