namespace Parapet.Engine;

/// <summary>
/// The world's time. A frame's time is the real time handed to the world (capped), multiplied by
/// the time scale; fixed steps consume scaled time from an accumulator, so at time scale 0.5 half
/// as many physics steps run per real second.
/// </summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    public const float DefaultMaximumDeltaTime = 1f / 3f;
    public const int DefaultMaxFixedStepsPerFrame = 8;

    double accumulator;

    public float TimeScale
    {
        get;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"Refused time scale {value}; it must be a finite value of 0 or more.");
                return;
            }
            field = value;
        }
    } = 1f;

    /// <summary>The physics step in scaled seconds.</summary>
    public float FixedDeltaTime
    {
        get;
        set
        {
            if (!float.IsFinite(value) || value < 0.0001f)
            {
                Log.Error($"Refused fixed time step {value}; it must be at least 0.0001 s.");
                return;
            }
            field = value;
        }
    } = DefaultFixedDeltaTime;

    /// <summary>The longest real time one frame may account for; longer hitches are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    public int MaxFixedStepsPerFrame { get; set; } = DefaultMaxFixedStepsPerFrame;

    /// <summary>The frame rate the window paces itself to; -1 lets it run free.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public float GameTime => (float)GameTimeExact;

    public double GameTimeExact { get; private set; }

    /// <summary>Seconds since the world started, ignoring the time scale.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;

    public double UnscaledTimeExact { get; private set; }

    /// <summary>Scaled time of the physics steps run so far.</summary>
    public float FixedTime { get; private set; }

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Frame time, or the fixed step while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f)
        {
            realSeconds = 0f;
        }
        float unscaled = MathF.Min(realSeconds, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * TimeScale;
        UnscaledTimeExact += unscaled;
        GameTimeExact += FrameDeltaTime;
        accumulator += FrameDeltaTime;
    }

    /// <summary>True while another fixed step is due this frame; consumes it.</summary>
    internal bool TryTakeFixedStep(int stepsTakenThisFrame)
    {
        // A small tolerance keeps 60 Hz frames and a 60 Hz step in lockstep despite float rounding.
        if (accumulator + 1e-6 < FixedDeltaTime)
        {
            return false;
        }
        if (stepsTakenThisFrame >= MaxFixedStepsPerFrame)
        {
            // Too far behind: drop the backlog rather than spiral into ever longer frames.
            accumulator = Math.Min(accumulator, FixedDeltaTime);
            return false;
        }
        accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }
}
