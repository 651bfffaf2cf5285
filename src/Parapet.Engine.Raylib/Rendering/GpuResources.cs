/*
 * Keeps one GPU copy per engine mesh or texture, keyed by object identity. A lookup creates the
 * copy if it is missing, refreshes it from the engine object and stamps it with the current frame
 * number. BeginFrame advances that number, and its periodic sweep compares it with the stamps to
 * dispose copies left unused. An object asked for again after its copy was swept gets a new one.
 */
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib;

/// <summary>
/// GPU copies of the engine's meshes and textures, made on first draw, refreshed when their
/// version moves, and released after they have gone unused for a while (a scene load leaves its
/// old level's meshes behind).
/// </summary>
internal sealed class GpuResources : IDisposable
{
    const int UnusedFramesBeforeRelease = 300;
    const int SweepInterval = 120;

    readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> staleMeshes = [];
    readonly List<Texture> staleTextures = [];
    int frame;

    public int MeshCount => meshes.Count;

    /// <summary>Call once per drawn frame.</summary>
    public void BeginFrame()
    {
        frame++;
        // A copy last used in frame 100 is 260 frames old at the sweep in frame 360 and stays; in
        // frame 480 it is 380 old and goes.
        if (frame % SweepInterval == 0)
        {
            Sweep();
        }
    }

    public GpuMesh? Mesh(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            meshes[mesh] = gpu;
        }
        gpu.Refresh(mesh);
        gpu.LastUsedFrame = frame;
        // An invalid mesh keeps its entry, which remembers the version, so the error is not logged
        // again on each draw of the same version.
        return gpu.IsDrawable ? gpu : null;
    }

    public GpuTexture Texture(Texture texture)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture();
            textures[texture] = gpu;
        }
        gpu.Refresh(texture);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    void Sweep()
    {
        foreach (var pair in meshes)
        {
            if (frame - pair.Value.LastUsedFrame > UnusedFramesBeforeRelease)
            {
                staleMeshes.Add(pair.Key);
            }
        }
        foreach (var mesh in staleMeshes)
        {
            meshes[mesh].Dispose();
            meshes.Remove(mesh);
        }
        // Left uncleared, the next sweep would look up keys already removed and throw.
        staleMeshes.Clear();
        foreach (var pair in textures)
        {
            if (frame - pair.Value.LastUsedFrame > UnusedFramesBeforeRelease)
            {
                staleTextures.Add(pair.Key);
            }
        }
        foreach (var texture in staleTextures)
        {
            textures[texture].Dispose();
            textures.Remove(texture);
        }
        staleTextures.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values)
        {
            gpu.Dispose();
        }
        meshes.Clear();
        foreach (var gpu in textures.Values)
        {
            gpu.Dispose();
        }
        textures.Clear();
    }
}
