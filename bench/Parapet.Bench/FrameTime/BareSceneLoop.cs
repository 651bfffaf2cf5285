using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Raylib;
using Parapet.Engine.Rendering;
using Raylib_cs;
using Material = Parapet.Engine.Rendering.Material;
using Rl = Raylib_cs.Raylib;

namespace Parapet.Bench.FrameTime;

/// <summary>
/// The baseline for a built level: what a plain raylib program does with the same scene. Every
/// renderer of the world is drawn with its own DrawMesh call (its mesh, its world matrix, its
/// material's colour and texture) through the same lit, depth and sky shaders and the same
/// lighting as the engine's renderer; nothing is merged, culled or instanced. The sun's map gets
/// every caster each frame, the glass is drawn last from far to near.
/// </summary>
internal sealed class BareSceneLoop : IDisposable
{
    const int ShadowMapSize = 1024;
    const float ShadowStrength = 0.85f;
    const int MaxPointLights = 4;

    readonly World world;
    readonly GpuResources resources = new();
    readonly LitShader lit = new(instanced: false);
    readonly DepthShader depth = new(instanced: false);
    readonly SkyShader sky = new();
    readonly ShadowMap shadowMap = new(ShadowMapSize);
    readonly Parapet.Engine.Rendering.Mesh dome = Primitives.Sphere(1f, 32, 16, "Sky dome");
    readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    readonly List<(MeshRenderer Renderer, int Material, float Distance)> glass = [];
    FrameLighting lighting = new() { PointPositionRange = new Vector4[MaxPointLights], PointColor = new Vector3[MaxPointLights] };

    public BareSceneLoop(World world)
    {
        this.world = world;
        // A plain program keeps no cache of the sun's map: every caster is drawn into it each frame.
        shadowMap.CacheAvailable = false;
        if (lit.ComparesShadows)
        {
            shadowMap.CompareInSampler();
        }
    }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws the world's scene from <paramref name="camera"/> into the current frame.</summary>
    public void Draw(Camera camera, int width, int height)
    {
        var registry = RenderRegistry.For(world);
        var settings = RenderSettings.For(world);
        resources.BeginFrame();
        DrawCalls = 0;
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var sun = settings.FindSun(registry);
        bool shadows = sun is not null && sun.CastsShadows && sun.Intensity > 0f && shadowMap.IsReady && depth.IsValid;
        if (shadows)
        {
            float distance = settings.ShadowDistance;
            shadowMap.Fit(position + Vector3.Transform(Vector3.UnitZ, rotation) * (distance * 0.4f), distance * 0.6f, sun!.Direction, staticVersion: 0);
            DrawShadowMap(registry, camera.CullingMask, width, height);
        }
        Light(settings, sun, shadows, position, registry);

        Rl.ClearBackground(RaylibColor.ToBytes(settings.Skybox is null ? camera.BackgroundColor : settings.FogColor));
        float aspect = width / (float)Math.Max(1, height);
        Begin3D(GpuSpace.View(position, rotation), GpuSpace.Perspective(camera.DrawnFieldOfView(aspect), aspect, camera.NearClip, camera.FarClip, camera.VerticalLensShift));
        lit.SetFrame(lighting);
        Rlgl.SetCullFace(GpuSpace.CullEngineBackFaces);
        glass.Clear();
        for (int i = 0; i < registry.RendererCount; i++)
        {
            var renderer = RendererAt(registry, i);
            if (renderer.ShadowCasting == ShadowCasting.ShadowsOnly || !Drawable(renderer, camera.CullingMask))
            {
                continue;
            }
            for (int m = 0; m < renderer.Materials.Count; m++)
            {
                if (renderer.Materials[m] is not { } material)
                {
                    continue;
                }
                if (material.Transparent)
                {
                    glass.Add((renderer, m, Vector3.DistanceSquared(renderer.Mesh!.Bounds.Transformed(renderer.Transform.LocalToWorld).Center, position)));
                    continue;
                }
                DrawLit(renderer, m, material);
            }
        }
        if (settings.Skybox is { } skyMaterial && sky.IsValid)
        {
            DrawSky(skyMaterial, position);
        }
        if (glass.Count > 0)
        {
            glass.Sort((a, b) => b.Distance.CompareTo(a.Distance));
            Rlgl.DisableDepthMask();
            foreach (var (renderer, m, _) in glass)
            {
                DrawLit(renderer, m, renderer.Materials[m]!);
            }
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(GpuSpace.CullForTwoD);
        Rl.EndMode3D();
    }

    /// <summary>Every renderer, static or not: the bare loop draws each one by itself.</summary>
    static MeshRenderer RendererAt(RenderRegistry registry, int i) =>
        i < registry.StaticRenderers.Count ? registry.StaticRenderers[i] : registry.MovingRenderers[i - registry.StaticRenderers.Count];

    bool Drawable(MeshRenderer renderer, int cullingMask) =>
        renderer.Mesh is { } mesh && renderer.Materials.Count > 0 && Layers.Contains(cullingMask, renderer.SceneObject.Layer) && resources.Mesh(mesh) is not null;

    void DrawShadowMap(RenderRegistry registry, int cullingMask, int width, int height)
    {
        shadowMap.Begin();
        Begin3D(shadowMap.View, shadowMap.Projection);
        // Both sides of every caster: the nearest surface to the sun is in the map either way.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < registry.RendererCount; i++)
        {
            var renderer = RendererAt(registry, i);
            if (renderer.ShadowCasting == ShadowCasting.Off || !Drawable(renderer, cullingMask))
            {
                continue;
            }
            var gpu = resources.Mesh(renderer.Mesh!)!;
            var model = GpuSpace.ToRaylib(renderer.Transform.LocalToWorld);
            for (int m = 0; m < renderer.Materials.Count; m++)
            {
                if (renderer.Materials[m] is { Transparent: false })
                {
                    foreach (var part in gpu.Parts(Math.Min(m, gpu.SubMeshCount - 1)))
                    {
                        Rl.DrawMesh(part.Mesh, depth.Material, model);
                        DrawCalls++;
                    }
                }
            }
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GpuSpace.CullForTwoD);
        Rl.EndMode3D();
        shadowMap.End(width, height);
    }

    void DrawLit(MeshRenderer renderer, int m, Material material)
    {
        var gpu = resources.Mesh(renderer.Mesh!)!;
        var world = renderer.Transform.LocalToWorld;
        bool mirrored = world.GetDeterminant() < 0f;
        lit.SetMaterial(material, material.Texture is { } texture ? resources.Texture(texture).Texture : white);
        if (mirrored)
        {
            Rlgl.SetCullFace(GpuSpace.CullForTwoD);
        }
        foreach (var part in gpu.Parts(Math.Min(m, gpu.SubMeshCount - 1)))
        {
            Rl.DrawMesh(part.Mesh, lit.Material, GpuSpace.ToRaylib(world));
            DrawCalls++;
        }
        if (mirrored)
        {
            Rlgl.SetCullFace(GpuSpace.CullEngineBackFaces);
        }
    }

    void DrawSky(Material skyMaterial, Vector3 position)
    {
        if (resources.Mesh(dome) is not { } gpu)
        {
            return;
        }
        sky.Set(skyMaterial, lighting.SunDirection, lighting.SunColor);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var part in gpu.Parts(0))
        {
            Rl.DrawMesh(part.Mesh, sky.Material, GpuSpace.ToRaylib(Matrix4x4.CreateTranslation(position)));
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The frame's lighting, set as the engine's renderer sets it: sun, shadows, ambient, fog, reflection, the nearest point lights.</summary>
    void Light(RenderSettings settings, Light? sun, bool shadows, Vector3 position, RenderRegistry registry)
    {
        lighting.SetScene(settings, sun, shadowMap, shadows, ShadowStrength, lit.ComparesShadows, white, position);
        lighting.PickPointLights(registry, position);
    }

    /// <summary>Sets raylib's matrices for a 3D pass, as the engine's renderer does (EndMode3D restores the 2D ones).</summary>
    internal static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GpuSpace.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GpuSpace.ToRaylib(view));
    }

    public void Dispose()
    {
        resources.Dispose();
        shadowMap.Dispose();
        lit.Dispose();
        depth.Dispose();
        sky.Dispose();
    }
}
