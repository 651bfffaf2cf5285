/*
 * Creates the objects that the test scenes have in common and holds two small components that
 * animate them. The static helpers each build a SceneObject, add a component and set it up;
 * DaylightEnvironment also changes the current RenderSettings. Spin and Flag do their work later,
 * frame by frame, on whatever object a scene adds them to.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.TestScenes;

/// <summary>Small helpers the test scenes share: a sky and sun, pieces, a camera.</summary>
internal static class SceneKit
{
    public static void DaylightEnvironment()
    {
        var settings = RenderSettings.Current;
        settings.Skybox = SkyMaterial.Create("Day sky", new Color(0.28f, 0.52f, 0.86f), new Color(0.80f, 0.88f, 0.96f), new Color(0.42f, 0.44f, 0.48f));
        settings.AmbientColor = new Color(0.38f, 0.42f, 0.50f);
        settings.FogEnabled = true;
        // The same value as the sky's second colour, so pieces lost in the fog blend with the
        // backdrop; change both together.
        settings.FogColor = new Color(0.80f, 0.88f, 0.96f);
        settings.FogStart = 30f;
        settings.FogEnd = 140f;
        settings.CustomReflection = new ReflectionMap("Day reflection", new Color(0.7f, 0.8f, 1f), 0.2f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 1.05f;
        sun.Transform.Rotation = Space.Euler(48f, -35f, 0f);
        settings.Sun = sun;
    }

    public static Camera Camera(Vector3 position, Vector3 lookAt, float fieldOfView = 60f)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.NearClip = 0.1f;
        camera.FarClip = 400f;
        camera.Transform.Position = position;
        camera.Transform.LookAt(lookAt);
        return camera;
    }

    /// <summary>
    /// Pieces are static unless told otherwise, so pass false for one that moves or whose mesh
    /// changes. Without a rotation the new object keeps the one it started with.
    /// </summary>
    public static MeshRenderer Piece(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, bool isStatic = true, Quaternion? rotation = null)
    {
        var renderer = new SceneObject(name).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = isStatic;
        renderer.Transform.Position = position;
        renderer.Transform.LocalScale = scale;
        if (rotation is { } r)
        {
            renderer.Transform.Rotation = r;
        }
        return renderer;
    }
}

/// <summary>Turns its object about the vertical axis; a moving piece among the static ones.</summary>
internal sealed class Spin : Component, IFrameUpdate
{
    public float DegreesPerSecond { get; set; } = 45f;

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of the frame rate: 45 degrees per
    /// second at 60 frames per second is 0.75 degrees a frame.
    /// </summary>
    public void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}

/// <summary>Ripples a subdivided plane every frame: a mesh whose vertices game code changes.</summary>
internal sealed class Flag : Component, IFirstRun, IFrameUpdate
{
    Mesh? mesh;
    Vector3[] rest = [];

    public void OnFirstRun()
    {
        mesh = GetComponent<MeshRenderer>()?.Mesh;
        // A copy, because OnFrame overwrites the mesh's own vertices; offsets added to those would
        // pile up from frame to frame.
        rest = mesh is null ? [] : (Vector3[])mesh.Vertices.Clone();
    }

    public void OnFrame()
    {
        if (mesh is null)
        {
            return;
        }
        var v = mesh.Vertices;
        float t = Time.GameTime;
        for (int i = 0; i < v.Length; i++)
        {
            // Fixed along the pole (x = -0.5), free at the far edge.
            float along = rest[i].X + 0.5f;
            // The wave grows with the distance from the pole: its height is at most 0.125 at x = 0
            // and 0.25 at x = 0.5.
            v[i] = rest[i] + new Vector3(0f, MathF.Sin(t * 4f + along * 7f + rest[i].Z * 2f) * 0.25f * along, 0f);
        }
        mesh.MarkChanged();
        // The ripple tilts the surface, so normals from the flat plane would light it wrongly.
        mesh.RecalculateNormals();
    }
}
