/*
 * Draws the boxes that BenchScene.Layout returns through raylib, with a depth, a sky and a lit
 * pass in each frame. The constructor uploads the geometry and works out the shadow fit and
 * lighting once, which is enough because the camera, sun and boxes stand still. Frame then reuses
 * those fields and goes through the passes in a fixed order, with BareSceneLoop.Begin3D setting
 * the matrices of each. A raylib window must be open before construction, since field initialisers
 * and uploads already use the graphics context.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Raylib;
using Parapet.Engine.Rendering;
using Raylib_cs;
using Color = Parapet.Engine.Color;
using Material = Parapet.Engine.Rendering.Material;
using Mesh = Parapet.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Parapet.Bench.FrameTime;

/// <summary>
/// The baseline: a plain raylib loop that draws every box with its own DrawMesh call, using the
/// same uploaded meshes, the same shaders and the same lighting as the engine's renderer (and,
/// with shadows on, a naive depth pass of every box too).
/// </summary>
internal sealed class BareRaylibLoop : IDisposable
{
    readonly LitShader lit = new(instanced: false);
    readonly DepthShader depth = new(instanced: false);
    readonly SkyShader sky = new();
    readonly ShadowMap shadowMap = new(1024);
    readonly GpuGeometry box;
    readonly GpuGeometry plane;
    readonly GpuGeometry dome;
    readonly Matrix4x4[] boxes;
    readonly Matrix4x4 ground;
    readonly bool shadows;
    /// <summary>
    /// Wraps raylib's own default texture, so Dispose does not unload it. It is bound for the
    /// untextured materials and takes the shadow map's place when shadows are off.
    /// </summary>
    readonly Texture2D white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    readonly Material sky0 = SkyMaterial.Create("Sky", new Color(0.28f, 0.52f, 0.86f), new Color(0.80f, 0.88f, 0.96f), new Color(0.42f, 0.44f, 0.48f));
    FrameLighting lighting;

    public BareRaylibLoop(int count, bool shadows)
    {
        this.shadows = shadows;
        box = Upload(Primitives.Box());
        plane = Upload(Primitives.Plane());
        dome = Upload(Primitives.Sphere(1f, 32, 16));
        (ground, boxes) = BenchScene.Layout(count);
        var settings = new RenderSettings();
        var sunDirection = Vector3.Transform(Vector3.UnitZ, BenchScene.SunRotation);
        var cameraPosition = BenchScene.CameraPosition;
        var forward = Vector3.Normalize(BenchScene.CameraTarget - cameraPosition);
        // A bare loop clears its map and draws every caster into it each frame.
        shadowMap.CacheAvailable = false;
        // The fitted area is centred ahead of the camera, not on it, so little of the map is spent
        // behind the view. If the shadow distance were 50, the centre would lie 20 ahead and the
        // extent would be 30.
        shadowMap.Fit(cameraPosition + forward * (settings.ShadowDistance * 0.4f), settings.ShadowDistance * 0.6f, sunDirection, staticVersion: 0);
        // These values must agree with BenchScene.Environment for the two renderers to show the
        // same scene. For example, FogRange holds the start and the inverse length: fog from 30 to
        // 140 gives 1 / (140 - 30) = 1 / 110. The point light arrays stay zeroed because the scene
        // has no point lights.
        lighting = new FrameLighting
        {
            SunDirection = sunDirection,
            SunColor = Vector3.One,
            ShadowStrength = shadows ? 0.85f : 0f,
            ShadowTexel = 1f / 1024f,
            ShadowWindow = shadowMap.SampleWindow,
            ShadowNormalOffset = shadows ? shadowMap.TexelWorldSize * 1.5f : 0f,
            LightViewProjection = shadowMap.ViewProjection,
            ShadowMap = shadows ? shadowMap.DepthTexture : white,
            Ambient = RaylibColor.Rgb(settings.AmbientColor),
            ViewPosition = cameraPosition,
            FogColor = new Vector3(0.80f, 0.88f, 0.96f),
            FogRange = new Vector2(30f, 1f / 110f),
            PointPositionRange = new Vector4[4],
            PointColor = new Vector3[4],
        };
    }

    static GpuGeometry Upload(Mesh mesh) => GpuGeometry.Upload(mesh.Vertices, mesh.Normals, mesh.Uv, [], mesh.Triangles, dynamic: false);

    public void Frame(int width, int height)
    {
        var cameraPosition = BenchScene.CameraPosition;
        var rotation = Space.LookRotation(BenchScene.CameraTarget - cameraPosition, Vector3.UnitY);
        Rl.BeginDrawing();
        // The depth pass comes first because the lit pass samples the map it fills. Culling is
        // off, so both sides of each caster are written.
        if (shadows)
        {
            shadowMap.Begin();
            BareSceneLoop.Begin3D(shadowMap.View, shadowMap.Projection);
            Rlgl.DisableBackfaceCulling();
            Rl.DrawMesh(plane.Mesh, depth.Material, GpuSpace.ToRaylib(ground));
            for (int i = 0; i < boxes.Length; i++)
            {
                Rl.DrawMesh(box.Mesh, depth.Material, GpuSpace.ToRaylib(boxes[i]));
            }
            Rlgl.EnableBackfaceCulling();
            Rl.EndMode3D();
            shadowMap.End(width, height);
        }
        // The fog colour in bytes: 0.80, 0.88 and 0.96 times 255 round to 204, 224 and 245.
        Rl.ClearBackground(new RlColor(204, 224, 245, 255));
        BareSceneLoop.Begin3D(GpuSpace.View(cameraPosition, rotation), GpuSpace.Perspective(60f, width / (float)height, 0.1f, 400f));
        sky.Set(sky0, lighting.SunDirection, lighting.SunColor);
        // The dome has radius 1 and is centred on the camera, so it would hide the scene if it
        // wrote depth. With depth test and writes off and the dome drawn first, everything later
        // covers it. Culling is off because it is seen from inside.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rl.DrawMesh(dome.Mesh, sky.Material, GpuSpace.ToRaylib(Matrix4x4.CreateTranslation(cameraPosition)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        lit.SetFrame(lighting);
        Rlgl.SetCullFace(GpuSpace.CullEngineBackFaces);
        lit.SetMaterial(BenchScene.Ground, white);
        Rl.DrawMesh(plane.Mesh, lit.Material, GpuSpace.ToRaylib(ground));
        for (int i = 0; i < boxes.Length; i++)
        {
            // Set for each box, since neighbours in the array differ in colour. The index rule
            // matches BenchScene.Build, so box i has the same colour in both renderers.
            lit.SetMaterial(BenchScene.Palette[i % BenchScene.Palette.Length], white);
            Rl.DrawMesh(box.Mesh, lit.Material, GpuSpace.ToRaylib(boxes[i]));
        }
        // Puts back the winding that raylib's 2D drawing expects, as the cull face is global state
        // that outlives this pass.
        Rlgl.SetCullFace(GpuSpace.CullForTwoD);
        Rl.EndMode3D();
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        box.Dispose();
        plane.Dispose();
        dome.Dispose();
        shadowMap.Dispose();
        lit.Dispose();
        depth.Dispose();
        sky.Dispose();
    }
}
