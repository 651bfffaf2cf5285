namespace KestroTools;

public sealed partial class SequenceBuilder
{
    /// <summary>One step of a sequence; it becomes current, is updated every frame and reports when it is done.</summary>
    public class SequenceEvent
    {
        public virtual void Update()
        {
        }

        public virtual bool IsEventFinished() => true;
    }

    /// <summary>Runs <see cref="action"/> once.</summary>
    public sealed class SequenceAction : SequenceEvent
    {
        public Action? action;

        public override void Update() => action?.Invoke();
    }

    /// <summary>Waits <see cref="seconds"/> from the moment it becomes current.</summary>
    public sealed class SequenceWaitForSeconds : SequenceEvent
    {
        public float seconds;
        public bool ignoreTimeScale;
        internal double startTime;

        public override bool IsEventFinished() => Elapsed(startTime, !ignoreTimeScale) >= seconds;
    }

    /// <summary>Waits until <see cref="waitUntil"/> holds; it may be asked several times a frame, so it must have no side effects.</summary>
    public sealed class SequenceWaitUntil : SequenceEvent
    {
        public Func<bool>? waitUntil;

        public override bool IsEventFinished() => waitUntil is null || waitUntil();
    }

    /// <summary>Waits <see cref="frameCount"/> frames from the frame in which it becomes current.</summary>
    public sealed class SequenceWaitForFrames : SequenceEvent
    {
        public int frameCount;
        internal int startFrame;

        public override bool IsEventFinished() => Parapet.Engine.Time.FrameCount - startFrame >= frameCount;
    }

    /// <summary>Calls <see cref="action"/> every frame with its progress, from 0 up to exactly 1 on its last call.</summary>
    public sealed class SequenceTimer : SequenceEvent
    {
        public float duration;
        public Action<float>? action;
        public TimerIterationMode iterationMode;
        internal double startTime;
        internal float t;

        public override void Update()
        {
            // A timer without a positive duration is over at once: one call with 1.
            t = duration > 0f ? MathF.Min(Elapsed(startTime, iterationMode != TimerIterationMode.DeltaUnscaled) / duration, 1f) : 1f;
            action?.Invoke(t);
        }

        public override bool IsEventFinished() => t >= 1f;
    }
}
