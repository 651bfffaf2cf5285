using Parapet.Engine;

namespace KestroTools;

/// <summary>
/// A first-in first-out chain of actions, waits and progress timers, described in one expression
/// and advanced once per frame by <see cref="SequencerTools"/> after <see cref="Run"/>:
/// <c>SequenceBuilder.Sequence().Append(a).WaitForSeconds(0.5f, false).Timer(2f, t => ..., TimerIterationMode.Delta).Run()</c>.
/// </summary>
public sealed partial class SequenceBuilder
{
    internal const string EmptyRunWarning = "No events were registered to the sequence, please register events or remove unnecessary code.";

    readonly Queue<SequenceEvent> events = new();

    // Guards against advancing twice in one frame when the driver's list shifts under its walk.
    internal int lastAdvancedFrame = -1;

    /// <summary>The event being processed; none before the first advance, the last one after the end.</summary>
    public SequenceEvent? currentRunningEvent { get; private set; }

    /// <summary>Events still waiting to become current.</summary>
    public int Count => events.Count;

    public static SequenceBuilder Sequence() => new();

    public SequenceBuilder Append(Action action) => Add(new SequenceAction { action = action });

    public SequenceBuilder WaitForSeconds(float seconds, bool ignoreTimeScale) =>
        Add(new SequenceWaitForSeconds { seconds = seconds, ignoreTimeScale = ignoreTimeScale });

    public SequenceBuilder WaitUntil(Func<bool> waitUntil) => Add(new SequenceWaitUntil { waitUntil = waitUntil });

    public SequenceBuilder Timer(float duration, Action<float> callback, TimerIterationMode iterationMode) =>
        Add(new SequenceTimer { duration = duration, action = callback, iterationMode = iterationMode });

    public SequenceBuilder WaitForFrames(int frameCount) => Add(new SequenceWaitForFrames { frameCount = frameCount });

    /// <summary>Adds an event made beforehand: a builder kept with its events can be cleared, filled and run again without allocating.</summary>
    public SequenceBuilder Append(SequenceEvent sequenceEvent) => Add(sequenceEvent);

    /// <summary>Whether the driver is advancing this builder (started and not yet at its end, stopped or dropped by a scene load).</summary>
    public bool IsRunning => SequencerTools.IsRunning(this);

    /// <summary>Stops the builder and forgets its events, the current one included, so it can be filled and run afresh.</summary>
    public SequenceBuilder Clear()
    {
        if (IsRunning)
        {
            Destroy();
        }
        events.Clear();
        currentRunningEvent = null;
        return this;
    }

    /// <summary>Starts the builder (or restarts a stopped one that still has events).</summary>
    public SequenceBuilder Run()
    {
        if (events.Count == 0)
        {
            Log.Warning(EmptyRunWarning);
            return this;
        }
        SequencerTools.AddSequenceBuilder(this);
        return this;
    }

    /// <summary>Stops the builder; none of its remaining events run.</summary>
    public void Destroy() => SequencerTools.RemoveSequenceBuilder(this);

    /// <summary>Advances by one frame: runs events back to back until one is not yet finished. Called by the driver.</summary>
    public void Update()
    {
        while (true)
        {
            if (currentRunningEvent is null || currentRunningEvent.IsEventFinished())
            {
                if (events.Count == 0)
                {
                    SequencerTools.RemoveSequenceBuilder(this);
                    return;
                }
                currentRunningEvent = events.Dequeue();
                Start(currentRunningEvent);
            }
            currentRunningEvent.Update();
            if (events.Count == 0 && currentRunningEvent.IsEventFinished())
            {
                SequencerTools.RemoveSequenceBuilder(this);
                return;
            }
            if (!currentRunningEvent.IsEventFinished())
            {
                return;
            }
        }
    }

    SequenceBuilder Add(SequenceEvent e)
    {
        events.Enqueue(e);
        return this;
    }

    static void Start(SequenceEvent e)
    {
        switch (e)
        {
            case SequenceWaitForSeconds wait:
                wait.startTime = Now;
                break;
            case SequenceTimer timer:
                timer.startTime = Now;
                timer.t = 0f;
                break;
            case SequenceWaitForFrames frames:
                frames.startFrame = Time.FrameCount;
                break;
        }
    }

    // Unscaled time in double precision: in floats, a long session would blur short waits.
    internal static double Now => World.Current.Clock.UnscaledTimeExact;

    /// <summary>Unscaled seconds since <paramref name="startTime"/>, times the time scale now in force unless unscaled.</summary>
    internal static float Elapsed(double startTime, bool followsTimeScale)
    {
        float raw = (float)(Now - startTime);
        return followsTimeScale ? raw * Time.TimeScale : raw;
    }
}
