using System.Diagnostics;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Times the stages of a drawn frame. GL queues work and a software rasteriser runs it whenever
/// it likes, so each lap first waits for the GL to finish what was queued; without that wait the
/// time of one stage would show up in a later one.
/// </summary>
internal sealed unsafe class StageTimer
{
    readonly delegate* unmanaged<void> finish;
    long last;

    StageTimer(delegate* unmanaged<void> finish)
    {
        this.finish = finish;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Whether laps wait for the GL (false when its library could not be reached: laps then time only the submission).</summary>
    public bool WaitsForGpu => finish != null;

    public static StageTimer Create()
    {
        if (GlFunctions.Finish == null)
        {
            Log.Warning("Frame stats: glFinish not found; stage times count only the submission of GL work.");
        }
        return new StageTimer(GlFunctions.Finish);
    }

    /// <summary>Starts a lap without measuring what came before.</summary>
    public void Restart()
    {
        Wait();
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>Milliseconds since the previous lap, queued GL work included.</summary>
    public float Lap()
    {
        Wait();
        long now = Stopwatch.GetTimestamp();
        float ms = (float)((now - last) * 1000.0 / Stopwatch.Frequency);
        last = now;
        return ms;
    }

    void Wait()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        if (finish != null)
        {
            finish();
        }
    }
}
