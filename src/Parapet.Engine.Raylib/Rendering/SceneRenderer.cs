using System.Numerics;
using Parapet.Engine.Rendering;
using Raylib_cs;
using Material = Parapet.Engine.Rendering.Material;
using Mesh = Parapet.Engine.Rendering.Mesh;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Draws a world's 3D scene from its main camera: the sun's shadow map, the sky, opaque pieces
/// (static batches and moving renderers, repeats instanced), then transparent pieces from far
/// to near. Everything outside the view (or the sun's box, for casters) is culled first.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    const int ShadowMapSize = 1024;
    const int InstancingThreshold = 8;
    const float ShadowStrength = 0.85f;

    readonly GpuResources resources = new();
    readonly StaticBatches batches = new();
    readonly LitShaders lit = new(RenderSwitches.LeanShaders);
    readonly DepthShader depth = new(instanced: false);
    readonly DepthShader depthInstanced = new(instanced: true);
    readonly SkyShader sky = new();
    readonly ShadowMap shadowMap = new(ShadowMapSize);
    readonly Mesh skyDome = Primitives.Sphere(1f, 32, 16, "Sky dome");
    readonly SceneCollector scene = new();
    readonly Texture2D white;
    int lightingStamp;
    FrameLighting lighting = new()
    {
        PointPositionRange = new Vector4[ShaderSources.MaxPointLights],
        PointColor = new Vector3[ShaderSources.MaxPointLights],
    };

    public SceneRenderer()
    {
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (!RenderSwitches.ShadowCache)
        {
            // The comparison that shows the cache changes nothing: the same frames drawn both ways.
            shadowMap.CacheAvailable = false;
        }
        if (lit.Plain.ComparesShadows)
        {
            shadowMap.CompareInSampler();
        }
        InstancingAvailable = lit.InstancedReady && depthInstanced.IsValid && InstanceSlotsPinned() && PinnedInstanceSlot(depthInstanced.Program);
    }

    bool InstanceSlotsPinned()
    {
        foreach (var shader in lit.InstancedVariants)
        {
            if (!PinnedInstanceSlot(shader.Program))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Instanced draws rewire the mesh's vertex array at the instance matrix's slots, so those
    /// slots must be the pinned ones; anywhere else plain draws of the same mesh would break.
    /// </summary>
    static bool PinnedInstanceSlot(ShaderProgram program)
    {
        int slot = program.Attribute("instanceTransform");
        if (slot == ShaderSources.InstanceTransformLocation)
        {
            return true;
        }
        Log.Warning($"Renderer: the {program.Name} shader put its instance matrix at slot {slot}; repeated pieces are drawn one by one.");
        return false;
    }

    public RenderStats Stats { get; private set; }

    public bool InstancingAvailable { get; }

    /// <summary>Set while frame stats are on: the passes are timed with it.</summary>
    public StageTimer? StageTimer { get; set; }

    internal GpuResources Resources => resources;

    public int BatchRebuilds => batches.RebuildCount;

    /// <summary>Draws the scene from the main camera into the current target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Render(World world, int width, int height)
    {
        resources.BeginFrame();
        var camera = Camera.FindMain(RenderRegistry.For(world));
        if (camera is null)
        {
            Rl.ClearBackground(RaylibColor.ToBytes(Color.Black));
            Stats = new RenderStats { StaticBatches = batches.Batches.Count };
            return;
        }
        Render(world, camera, width, height, mainView: true);
    }

    /// <summary>
    /// Draws what <paramref name="camera"/> sees (the layers of its culling mask) into the current
    /// target. A view drawn into a texture goes without the sun's shadows and the sky: it is
    /// cleared to its camera's background colour, which may be transparent.
    /// </summary>
    internal void Render(World world, Camera camera, int width, int height, bool mainView)
    {
        var registry = RenderRegistry.For(world);
        var settings = RenderSettings.For(world);
        batches.Update(registry);
        var stats = new RenderStats { StaticBatches = batches.Batches.Count };
        var cameraPosition = camera.Transform.Position;
        var cameraRotation = camera.Transform.Rotation;
        camera.FrustumPlanes(scene.ViewPlanes);

        var sun = settings.FindSun(registry);
        bool shadows = mainView && sun is not null && sun.CastsShadows && sun.Intensity > 0f && shadowMap.IsReady && depth.IsValid;
        bool redrawShadowCache = false;
        var sunRays = shadows ? Vector3.Normalize(sun!.Direction) : Vector3.Zero;
        if (shadows)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
            float distance = settings.ShadowDistance;
            redrawShadowCache = shadowMap.Fit(cameraPosition + forward * (distance * 0.4f), distance * 0.6f, sun!.Direction, batches.RebuildCount);
            Camera.ExtractPlanes(shadowMap.CullingViewProjection, scene.ShadowPlanes);
        }

        // The point lights first: the collection marks the pieces they reach.
        lighting.PickPointLights(registry, cameraPosition);
        var reach = new ShadingReach(cameraPosition, FogFreeDistance(settings), shadows, shadows ? shadowMap.ViewProjection : Matrix4x4.Identity, FrameLighting.NormalOffset(shadowMap, shadows));
        scene.Collect(registry, batches, resources, cameraPosition, shadows, sunRays, lighting.PointPositionRange.AsSpan(0, lighting.PointCount),
            reach, camera.CullingMask, staticShadowsCached: shadows && shadowMap.CacheAvailable);
        stats.OpaqueItems = scene.Opaque.Count;
        stats.TransparentItems = scene.Transparent.Count;
        stats.ShadowCasters = scene.Casters.Count;

        lighting.SetScene(settings, sun, shadowMap, shadows, ShadowStrength, lit.Plain.ComparesShadows, white, cameraPosition);
        stats.PrepareMilliseconds = StageTimer?.Lap() ?? 0f;
        if (redrawShadowCache)
        {
            Camera.ExtractPlanes(shadowMap.CacheCullingViewProjection, scene.CachePlanes);
            scene.CollectStaticCasters(batches, sunRays, camera.CullingMask);
            shadowMap.BeginCache();
            var cacheDrawn = DrawCasters(scene.StaticCasters, shadowMap.CacheView, shadowMap.CacheProjection);
            stats.ShadowDrawCalls += cacheDrawn.Calls;
            stats.ShadowTriangles += cacheDrawn.Triangles;
            shadowMap.EndCache();
        }
        if (shadows)
        {
            shadowMap.Begin(scene.Casters);
            var shadowDrawn = DrawCasters(scene.Casters, shadowMap.View, shadowMap.Projection);
            stats.ShadowDrawCalls += shadowDrawn.Calls;
            stats.ShadowTriangles += shadowDrawn.Triangles;
            shadowMap.End(width, height);
        }
        stats.ShadowMilliseconds = StageTimer?.Lap() ?? 0f;

        Rl.ClearBackground(RaylibColor.ToBytes(settings.Skybox is null || !mainView ? camera.BackgroundColor : settings.FogColor));
        var view = GpuSpace.View(cameraPosition, cameraRotation);
        var projection = GpuSpace.Perspective(camera.DrawnFieldOfView(width / (float)Math.Max(1, height)), width / (float)Math.Max(1, height), camera.NearClip, camera.FarClip, camera.VerticalLensShift);
        Begin3D(view, projection);
        // Each variant takes the frame's lighting when it is first used in this view.
        lightingStamp++;
        Rlgl.SetCullFace(GpuSpace.CullEngineBackFaces);
        // Blending is switched per run from here on; raylib's own batch must not see it.
        Rlgl.DrawRenderBatchActive();
        var opaqueDrawn = Draw(scene.Opaque, depthPass: false, opaquePass: true);
        stats.DrawCalls += opaqueDrawn.Calls;
        stats.Triangles += opaqueDrawn.Triangles;
        if (mainView && settings.Skybox is { } skyMaterial)
        {
            // After the opaque pass, so the sky is shaded only where nothing covers it. Its
            // shader writes alpha one, so it needs no blending either.
            SetBlending(false);
            stats.DrawCalls += DrawSky(skyMaterial, cameraPosition);
        }
        Rlgl.DrawRenderBatchActive();
        SetBlending(true);
        if (scene.Transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            var transparentDrawn = Draw(scene.Transparent, depthPass: false);
            stats.DrawCalls += transparentDrawn.Calls;
            stats.Triangles += transparentDrawn.Triangles;
            Rlgl.EnableDepthMask();
        }
        if (mainView)
        {
            var overlaysDrawn = DrawOverlays(registry, width, height);
            stats.DrawCalls += overlaysDrawn.Calls;
            stats.Triangles += overlaysDrawn.Triangles;
        }
        Rlgl.SetCullFace(GpuSpace.CullForTwoD);
        Rl.EndMode3D();
        // The rasteriser threads fill the scene's last pieces while this thread draws the UI.
        Rlgl.DrawRenderBatchActive();
        handOff.Flush();
        stats.ColourMilliseconds = StageTimer?.Lap() ?? 0f;
        Stats = stats;
    }

    /// <summary>A depth-only pass of <paramref name="casters"/> seen from the sun into the bound target.</summary>
    DrawCount DrawCasters(List<DrawItem> casters, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Begin3D(view, projection);
        var drawn = Draw(casters, depthPass: true);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GpuSpace.CullForTwoD);
        Rl.EndMode3D();
        return drawn;
    }

    /// <summary>Sets raylib's matrices for a 3D pass (BeginMode3D pushes the 2D ones so EndMode3D restores them).</summary>
    static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GpuSpace.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GpuSpace.ToRaylib(view));
    }

    /// <summary>
    /// How far from the eye the fog term is still exactly zero: everywhere with the fog off, up to
    /// its start with it on (the settings keep the end beyond the start, so the fog only rises there).
    /// </summary>
    internal static float FogFreeDistance(RenderSettings settings) => settings.FogEnabled ? settings.FogStart : float.PositiveInfinity;

    int DrawSky(Material skyMaterial, Vector3 cameraPosition)
    {
        if (!sky.IsValid || resources.Mesh(skyDome) is not { } dome)
        {
            return 0;
        }
        sky.Set(skyMaterial, lighting.SunDirection, lighting.SunColor);
        // The dome sits on the far plane: the depth test keeps it behind everything, and it
        // writes no depth of its own.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var pieces = dome.Parts(0);
        for (int i = 0; i < pieces.Length; i++)
        {
            Rl.DrawMesh(pieces[i].Mesh, sky.Material, GpuSpace.ToRaylib(Matrix4x4.CreateTranslation(cameraPosition)));
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return pieces.Length;
    }

    Texture2D TextureOf(Material material) => material.Texture is { } texture ? resources.Texture(texture).Texture : white;

    public void Dispose()
    {
        batches.Dispose();
        resources.Dispose();
        shadowMap.Dispose();
        lit.Dispose();
        depth.Dispose();
        depthInstanced.Dispose();
        sky.Dispose();
    }
}
