using System.Numerics;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The sun's depth map: an off-screen depth texture rendered from the sun with an orthographic
/// box that follows the camera, snapped to whole texels so shadow edges do not crawl as the view
/// moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    readonly uint framebuffer;

    public ShadowMap(int size)
    {
        Size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
        Rlgl.TextureParameters(depth, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
        DepthTexture = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        IsReady = Rlgl.FramebufferComplete(framebuffer);
        if (!IsReady)
        {
            Log.Warning("Renderer: the shadow map could not be created; the scene is drawn without shadows.");
        }
    }

    public int Size { get; }

    public bool IsReady { get; }

    public Texture2D DepthTexture { get; }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    /// <summary>World units covered by one texel.</summary>
    public float TexelWorldSize { get; private set; }

    /// <summary>World to the light's clip space, as the shaders sample the map.</summary>
    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>The light's box in engine conventions (depth 0..1), for culling casters.</summary>
    public Matrix4x4 CullingViewProjection { get; private set; }

    /// <summary>
    /// Places the light's box: a square of <paramref name="radius"/> around <paramref name="focus"/>
    /// seen along <paramref name="sunDirection"/>, deep enough for casters well above the focus.
    /// </summary>
    public void Fit(Vector3 focus, float radius, Vector3 sunDirection)
    {
        var forward = Vector3.Normalize(sunDirection);
        var rotation = Space.LookRotation(forward, MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        TexelWorldSize = radius * 2f / Size;
        // Snap the focus to the texel grid in the light's own axes.
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float x = MathF.Floor(Vector3.Dot(focus, right) / TexelWorldSize) * TexelWorldSize;
        float y = MathF.Floor(Vector3.Dot(focus, up) / TexelWorldSize) * TexelWorldSize;
        float along = Vector3.Dot(focus, forward);
        var snapped = right * x + up * y + forward * along;
        float depth = radius * 4f;
        var eye = snapped - forward * depth * 0.5f;
        View = GpuSpace.View(eye, rotation);
        Projection = GpuSpace.Orthographic(radius * 2f, radius * 2f, 0.05f, depth);
        var engineWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(engineWorld, out var engineView);
        CullingViewProjection = engineView * Matrix4x4.CreateOrthographicLeftHanded(radius * 2f, radius * 2f, 0.05f, depth);
    }

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    // Unloading the framebuffer also deletes the depth texture attached to it.
    public void Dispose() => Rlgl.UnloadFramebuffer(framebuffer);
}
