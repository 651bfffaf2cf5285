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
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int ShadowMapSize = 1024;
    const int InstancingThreshold = 8;
    const float ShadowStrength = 0.85f;

    readonly GpuResources resources = new();
    readonly StaticBatches batches = new();
    readonly LitShader lit = new(instanced: false);
    readonly LitShader litInstanced = new(instanced: true);
    readonly DepthShader depth = new(instanced: false);
    readonly DepthShader depthInstanced = new(instanced: true);
    readonly SkyShader sky = new();
    readonly ShadowMap shadowMap = new(ShadowMapSize);
    readonly Mesh skyDome = Primitives.Sphere(1f, 32, 16, "Sky dome");
    readonly Plane[] viewPlanes = new Plane[Camera.FrustumPlaneCount];
    readonly Plane[] shadowPlanes = new Plane[Camera.FrustumPlaneCount];
    readonly List<DrawItem> opaque = [];
    readonly List<DrawItem> transparent = [];
    readonly List<DrawItem> casters = [];
    readonly Texture2D white;
    Matrix4x4[] instanceScratch = new Matrix4x4[64];
    int drawnTriangles;
    ShadowSides shadowSides;
    FrameLighting lighting = new()
    {
        PointPositionRange = new Vector4[ShaderSources.MaxPointLights],
        PointColor = new Vector3[ShaderSources.MaxPointLights],
    };

    public SceneRenderer()
    {
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        InstancingAvailable = litInstanced.IsValid && depthInstanced.IsValid && !litInstanced.Program.IsLowered
            && PinnedInstanceSlot(litInstanced.Program) && PinnedInstanceSlot(depthInstanced.Program);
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

    /// <summary>Draws the scene into the current target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Render(World world, int width, int height)
    {
        var registry = RenderRegistry.For(world);
        var settings = RenderSettings.For(world);
        resources.BeginFrame();
        batches.Update(registry);
        var stats = new RenderStats { StaticBatches = batches.Batches.Count };

        var camera = Camera.FindMain(registry);
        if (camera is null)
        {
            Rl.ClearBackground(RaylibColor.ToBytes(Color.Black));
            Stats = stats;
            return;
        }
        var cameraPosition = camera.Transform.Position;
        var cameraRotation = camera.Transform.Rotation;
        camera.FrustumPlanes(viewPlanes);

        var sun = settings.FindSun(registry);
        bool shadows = sun is not null && sun.CastsShadows && sun.Intensity > 0f && shadowMap.IsReady && depth.IsValid;
        if (shadows)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, cameraRotation);
            float distance = settings.ShadowDistance;
            shadowMap.Fit(cameraPosition + forward * (distance * 0.4f), distance * 0.6f, sun!.Direction);
            Camera.ExtractPlanes(shadowMap.CullingViewProjection, shadowPlanes);
        }

        Collect(registry, cameraPosition, shadows, shadows ? Vector3.Normalize(sun!.Direction) : Vector3.Zero);
        stats.OpaqueItems = opaque.Count;
        stats.TransparentItems = transparent.Count;
        stats.ShadowCasters = casters.Count;

        PrepareLighting(registry, settings, sun, shadows, cameraPosition);
        stats.PrepareMilliseconds = StageTimer?.Lap() ?? 0f;
        if (shadows)
        {
            shadowMap.Begin();
            Begin3D(shadowMap.View, shadowMap.Projection);
            stats.ShadowDrawCalls = Draw(casters, depthPass: true);
            stats.ShadowTriangles = drawnTriangles;
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(GpuSpace.CullForTwoD);
            Rl.EndMode3D();
            shadowMap.End(width, height);
        }
        stats.ShadowMilliseconds = StageTimer?.Lap() ?? 0f;

        Rl.ClearBackground(RaylibColor.ToBytes(settings.Skybox is null ? camera.BackgroundColor : settings.FogColor));
        var view = GpuSpace.View(cameraPosition, cameraRotation);
        var projection = GpuSpace.Perspective(camera.FieldOfView, width / (float)Math.Max(1, height), camera.NearClip, camera.FarClip);
        Begin3D(view, projection);
        lit.SetFrame(lighting);
        if (InstancingAvailable)
        {
            litInstanced.SetFrame(lighting);
        }
        Rlgl.SetCullFace(GpuSpace.CullEngineBackFaces);
        stats.DrawCalls += Draw(opaque, depthPass: false);
        stats.Triangles += drawnTriangles;
        if (settings.Skybox is { } skyMaterial)
        {
            // After the opaque pass, so the sky is shaded only where nothing covers it.
            stats.DrawCalls += DrawSky(skyMaterial, cameraPosition);
        }
        if (transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            stats.DrawCalls += Draw(transparent, depthPass: false);
            stats.Triangles += drawnTriangles;
            Rlgl.EnableDepthMask();
        }
        Rlgl.SetCullFace(GpuSpace.CullForTwoD);
        Rl.EndMode3D();
        stats.ColourMilliseconds = StageTimer?.Lap() ?? 0f;
        Stats = stats;
    }

    /// <summary>Sets raylib's matrices for a 3D pass (BeginMode3D pushes the 2D ones so EndMode3D restores them).</summary>
    static void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GpuSpace.ToRaylib(projection));
        Rlgl.SetMatrixModelView(GpuSpace.ToRaylib(view));
    }

    void Collect(RenderRegistry registry, Vector3 cameraPosition, bool shadows, Vector3 sunRays)
    {
        opaque.Clear();
        transparent.Clear();
        casters.Clear();
        var batchList = batches.Batches;
        for (int i = 0; i < batchList.Count; i++)
        {
            var batch = batchList[i];
            var bounds = batch.Geometry.Bounds;
            if (batch.Casting != ShadowCasting.ShadowsOnly && bounds.Intersects(viewPlanes))
            {
                Add(new DrawItem(batch.Geometry, batch.Material, Matrix4x4.Identity, Vector3.DistanceSquared(bounds.Center, cameraPosition), false, Merged: true), true, false);
            }
            if (shadows && batch.Casting != ShadowCasting.Off && !batch.Material.Transparent && bounds.Intersects(shadowPlanes))
            {
                // Nearest the sun first, so the depth test rejects what lies behind.
                casters.Add(new DrawItem(batch.Geometry, batch.Material, Matrix4x4.Identity, Vector3.Dot(bounds.Center, sunRays), false, Merged: true));
            }
        }
        for (int i = 0; i < registry.Renderers.Count; i++)
        {
            var renderer = registry.Renderers[i];
            if (renderer.Mesh is not { } mesh || renderer.Materials.Count == 0 || StaticBatches.IsBatched(renderer))
            {
                continue;
            }
            var world = renderer.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            bool inView = renderer.ShadowCasting != ShadowCasting.ShadowsOnly && bounds.Intersects(viewPlanes);
            bool casts = shadows && renderer.ShadowCasting != ShadowCasting.Off && bounds.Intersects(shadowPlanes);
            if (!inView && !casts)
            {
                continue;
            }
            var gpu = resources.Mesh(mesh);
            if (gpu is null)
            {
                continue;
            }
            bool mirrored = world.GetDeterminant() < 0f;
            float distance = Vector3.DistanceSquared(bounds.Center, cameraPosition);
            for (int m = 0; m < renderer.Materials.Count; m++)
            {
                var material = renderer.Materials[m];
                if (material is null)
                {
                    continue;
                }
                var pieces = gpu.Parts(Math.Min(m, gpu.SubMeshCount - 1));
                for (int p = 0; p < pieces.Length; p++)
                {
                    Add(new DrawItem(pieces[p], material, world, distance, mirrored), inView, casts && !material.Transparent);
                }
            }
        }
        opaque.Sort(OpaqueOrder.Comparison);
        transparent.Sort(TransparentOrder.Comparison);
        casters.Sort(OpaqueOrder.Comparison);
    }

    void Add(in DrawItem item, bool inView, bool casts)
    {
        if (inView)
        {
            (item.Material.Transparent ? transparent : opaque).Add(item);
        }
        if (casts)
        {
            casters.Add(item);
        }
    }

    void PrepareLighting(RenderRegistry registry, RenderSettings settings, Light? sun, bool shadows, Vector3 cameraPosition)
    {
        lighting.SunDirection = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Direction);
        lighting.SunColor = sun is null ? Vector3.Zero : RaylibColor.Rgb(sun.Color) * sun.Intensity;
        lighting.ShadowStrength = shadows ? ShadowStrength : 0f;
        lighting.ShadowTexel = 1f / ShadowMapSize;
        lighting.ShadowNormalOffset = shadows ? shadowMap.TexelWorldSize * 1.5f : 0f;
        lighting.LightViewProjection = shadows ? shadowMap.ViewProjection : Matrix4x4.Identity;
        lighting.ShadowMap = shadows ? shadowMap.DepthTexture : white;
        lighting.Ambient = RaylibColor.Rgb(settings.AmbientColor);
        lighting.ViewPosition = cameraPosition;
        lighting.FogColor = RaylibColor.Rgb(settings.FogColor);
        lighting.FogRange = settings.FogEnabled ? new Vector2(settings.FogStart, 1f / (settings.FogEnd - settings.FogStart)) : Vector2.Zero;
        var reflection = settings.CustomReflection;
        lighting.ReflectionTint = reflection is null ? Vector3.Zero : RaylibColor.Rgb(reflection.Tint) * reflection.Intensity;
        PickPointLights(registry, cameraPosition);
    }

    /// <summary>The shader takes four point lights: the nearest ones that are switched on.</summary>
    void PickPointLights(RenderRegistry registry, Vector3 cameraPosition)
    {
        Span<float> nearest = stackalloc float[ShaderSources.MaxPointLights];
        int count = 0;
        for (int i = 0; i < registry.Lights.Count; i++)
        {
            var light = registry.Lights[i];
            if (light.Type != LightType.Point || !light.IsActiveAndEnabled || light.Intensity <= 0f)
            {
                continue;
            }
            var position = light.Transform.Position;
            float d = Vector3.DistanceSquared(position, cameraPosition);
            int slot = count < ShaderSources.MaxPointLights ? count++ : -1;
            if (slot < 0)
            {
                int farthest = 0;
                for (int k = 1; k < count; k++)
                {
                    if (nearest[k] > nearest[farthest])
                    {
                        farthest = k;
                    }
                }
                if (d >= nearest[farthest])
                {
                    continue;
                }
                slot = farthest;
            }
            nearest[slot] = d;
            lighting.PointPositionRange[slot] = new Vector4(position, light.Range);
            lighting.PointColor[slot] = RaylibColor.Rgb(light.Color) * light.Intensity;
        }
        lighting.PointCount = count;
    }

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

    /// <summary>Draws the items (repeats instanced); returns the draw calls and leaves the triangles in <see cref="drawnTriangles"/>.</summary>
    int Draw(List<DrawItem> items, bool depthPass)
    {
        int calls = 0;
        drawnTriangles = 0;
        shadowSides = ShadowSides.Unknown;
        Material? plainLook = null;
        Material? instancedLook = null;
        int i = 0;
        while (i < items.Count)
        {
            var item = items[i];
            int run = 1;
            while (i + run < items.Count && item.SharesDrawWith(items[i + run]))
            {
                run++;
            }
            bool instanced = InstancingAvailable && run >= InstancingThreshold;
            if (instanced)
            {
                if (!depthPass && !ReferenceEquals(instancedLook, item.Material))
                {
                    litInstanced.SetMaterial(item.Material, TextureOf(item.Material));
                    instancedLook = item.Material;
                }
                if (instanceScratch.Length < run)
                {
                    instanceScratch = new Matrix4x4[Math.Max(run, instanceScratch.Length * 2)];
                }
                for (int k = 0; k < run; k++)
                {
                    instanceScratch[k] = GpuSpace.ToRaylib(items[i + k].Model);
                }
                if (depthPass)
                {
                    SetShadowSides(item);
                }
                fixed (Matrix4x4* transforms = instanceScratch)
                {
                    Rl.DrawMeshInstanced(item.Geometry.Mesh, depthPass ? depthInstanced.Material : litInstanced.Material, transforms, run);
                }
                ReleaseInstanceSlots(item.Geometry.Mesh.VaoId);
                calls++;
                drawnTriangles += item.Geometry.Mesh.TriangleCount * run;
                i += run;
                continue;
            }
            if (!depthPass && !ReferenceEquals(plainLook, item.Material))
            {
                lit.SetMaterial(item.Material, TextureOf(item.Material));
                plainLook = item.Material;
            }
            for (int k = 0; k < run; k++)
            {
                var one = items[i + k];
                if (depthPass)
                {
                    SetShadowSides(one);
                }
                if (one.Mirrored && !depthPass)
                {
                    Rlgl.SetCullFace(GpuSpace.CullForTwoD);
                }
                Rl.DrawMesh(one.Geometry.Mesh, depthPass ? depth.Material : lit.Material, GpuSpace.ToRaylib(one.Model));
                if (one.Mirrored && !depthPass)
                {
                    Rlgl.SetCullFace(GpuSpace.CullEngineBackFaces);
                }
                calls++;
                drawnTriangles += one.Geometry.Mesh.TriangleCount;
            }
            i += run;
        }
        return calls;
    }

    /// <summary>
    /// In the sun's depth map a closed piece needs only its faces turned towards the sun (the
    /// nearest surface is always one of those), which halves the pixels the pass fills; open
    /// pieces such as single-sided roofs and panes must cast from both sides.
    /// </summary>
    void SetShadowSides(in DrawItem item)
    {
        var wanted = !item.Geometry.Closed ? ShadowSides.Both : item.Mirrored ? ShadowSides.MirroredFront : ShadowSides.Front;
        if (wanted == shadowSides)
        {
            return;
        }
        if (wanted == ShadowSides.Both)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(wanted == ShadowSides.Front ? GpuSpace.CullEngineBackFaces : GpuSpace.CullForTwoD);
        }
        shadowSides = wanted;
    }

    enum ShadowSides
    {
        Unknown,
        Both,
        Front,
        MirroredFront,
    }

    /// <summary>
    /// DrawMeshInstanced leaves the instance matrix's slots of the mesh's vertex array switched
    /// on and pointing at the buffer it has just deleted; switched off, no later draw of this
    /// mesh can read from it.
    /// </summary>
    static void ReleaseInstanceSlots(uint vertexArray)
    {
        if (!Rlgl.EnableVertexArray(vertexArray))
        {
            return;
        }
        for (uint column = 0; column < 4; column++)
        {
            Rlgl.DisableVertexAttribute(ShaderSources.InstanceTransformLocation + column);
        }
        Rlgl.DisableVertexArray();
    }

    Texture2D TextureOf(Material material) => material.Texture is { } texture ? resources.Texture(texture).Texture : white;

    public void Dispose()
    {
        batches.Dispose();
        resources.Dispose();
        shadowMap.Dispose();
        lit.Dispose();
        litInstanced.Dispose();
        depth.Dispose();
        depthInstanced.Dispose();
        sky.Dispose();
    }
}
