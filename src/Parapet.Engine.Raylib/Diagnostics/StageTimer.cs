using System.Diagnostics;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Times the stages of a drawn frame. GL queues work and a software rasteriser runs it whenever
/// it likes, so each lap first waits for the GL to finish what was queued; without that wait the
/// time of one stage would show up in a later one. The waits keep one stage's rasterising from
/// overlapping the next one's submission and so slow the frame down: the timer only runs on the
/// frames it is switched on for (<see cref="Active"/>); on the others a lap costs nothing and reads 0.
/// </summary>
internal sealed unsafe class StageTimer
{
    readonly delegate* unmanaged<void> finish;
    readonly bool touchesGl;
    long last;

    StageTimer(delegate* unmanaged<void> finish, bool touchesGl)
    {
        this.finish = finish;
        this.touchesGl = touchesGl;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Whether laps wait for the GL (false when its library could not be reached: laps then time only the submission).</summary>
    public bool WaitsForGpu => finish != null;

    /// <summary>Whether this frame's stages are timed.</summary>
    public bool Active { get; set; }

    public static StageTimer Create()
    {
        if (GlFunctions.Finish == null)
        {
            Log.Warning("Frame stats: glFinish not found; stage times count only the submission of GL work.");
        }
        return new StageTimer(GlFunctions.Finish, touchesGl: true);
    }

    /// <summary>A timer that neither flushes nor waits for anything: laps are plain clock readings (no GL needed).</summary>
    public static StageTimer WithoutGl() => new(null, touchesGl: false);

    /// <summary>Starts a lap without measuring what came before.</summary>
    public void Restart()
    {
        if (!Active)
        {
            return;
        }
        Wait();
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Milliseconds since the previous lap, queued GL work included; 0 on a frame that is not timed.</summary>
    public float Lap()
    {
        if (!Active)
        {
            return 0f;
        }
        Wait();
        long now = Stopwatch.GetTimestamp();
        float ms = (float)((now - last) * 1000.0 / Stopwatch.Frequency);
        last = now;
        return ms;
    }

    void Wait()
    {
        if (!touchesGl)
        {
            return;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (finish != null)
        {
            finish();
        }
    }
}
