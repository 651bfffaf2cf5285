using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Makes a surface ripple like water: every frame each vertex of the object's own copy of its
/// mesh rises to smooth noise that scrolls with game time. Only heights change; x and z stay.
/// The surface is only something to see (nothing stands on it or hits it), so without a window
/// (a headless run) it stays as it was: the noise and the normals would be worked out for no one.
/// </summary>
public sealed class WaveMaker : Component, IFirstRun, IFrameUpdate
{
    public float magnitude = 1f;
    public float xSpeed = 1f;
    public float ySpeed = 1f;
    public float xScale = 1f;
    public float yScale = 1f;

    Mesh? mesh;

    /// <summary>The object's own mesh, copied from the shared one at start so no other object ripples with it.</summary>
    public Mesh? Mesh => mesh;

    public void OnFirstRun()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Mesh is not { } shared)
        {
            Log.Warning($"{this} has no mesh to shape.");
            return;
        }
        mesh = Copy(shared);
        renderer.Mesh = mesh;
        // A reshaped mesh must not be merged with the static scenery.
        renderer.IsStatic = false;
    }

    public void OnFrame()
    {
        if (mesh is null || !Screen.HasWindow)
        {
            return;
        }
        float t = Time.GameTime;
        var vertices = mesh.Vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            ref var v = ref vertices[i];
            v.Y = Noise.Perlin(t * xSpeed + v.X * xScale, t * ySpeed + v.Z * yScale) * magnitude;
        }
        // Also marks the mesh changed, so the renderer uploads it and the bounds are recomputed.
        mesh.RecalculateNormals();
    }

    static Mesh Copy(Mesh shared)
    {
        var copy = new Mesh(shared.Name + " (waves)")
        {
            Vertices = (Vector3[])shared.Vertices.Clone(),
            Normals = (Vector3[])shared.Normals.Clone(),
            Uv = (Vector2[])shared.Uv.Clone(),
            Colors = (Color[]?)shared.Colors?.Clone(),
        };
        copy.SubMeshCount = shared.SubMeshCount;
        for (int s = 0; s < shared.SubMeshCount; s++)
        {
            copy.SetTriangles((int[])shared.GetTriangles(s).Clone(), s);
        }
        return copy;
    }
}
