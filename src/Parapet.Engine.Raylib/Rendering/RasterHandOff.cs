namespace Parapet.Engine.Raylib;

/// <summary>
/// Hands the GL what has been queued so far once enough triangles are waiting. A software GL
/// shades the vertices and bins the triangles on this thread and only starts its rasteriser
/// threads on a flush; without one mid-pass they sit idle while this thread prepares the whole
/// frame, and this thread then waits while they fill it. Flushed in pieces, the threads fill
/// the first pieces while this thread prepares the next. A flush changes nothing in the picture.
/// </summary>
internal sealed unsafe class RasterHandOff(bool enabled, int trianglesPerPiece)
{
    int queued;

    /// <summary>Counts <paramref name="triangles"/> just drawn and flushes once a piece's worth is waiting.</summary>
    public void Drawn(int triangles)
    {
        queued += triangles;
        if (queued >= trianglesPerPiece)
        {
            Flush();
        }
    }

    /// <summary>Flushes what is waiting, if anything: the end of a pass, before other work of this thread.</summary>
    public void Flush()
    {
        if (queued == 0)
        {
            return;
        }
        queued = 0;
        if (enabled && GlFunctions.Flush != null)
        {
            GlFunctions.Flush();
        }
    }
}
