using System.Numerics;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The sun's depth map: an off-screen depth texture rendered from the sun with an orthographic
/// box that follows the camera, snapped to whole texels so shadow edges do not crawl as the view
/// moves.
/// <para>
/// The static pieces are drawn into a wider cached map on the same texel grid and at the same
/// depth range, redrawn only when the box leaves it, the sun turns or the static set changes.
/// The moving pieces are drawn over a working copy of the cache, and the lit shader reads the
/// box's window of that copy (<see cref="SampleWindow"/>), so it sees the same depths as if
/// everything had been drawn into a map of the box alone. Each frame puts back only the
/// rectangles the moving pieces covered the frame before, instead of copying the whole window.
/// </para>
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>How far (in texels, each side) the box may wander inside the cache before it is redrawn.</summary>
    public const int CacheMargin = 128;

    const int GlReadFramebuffer = 0x8CA8;
    const int GlDrawFramebuffer = 0x8CA9;
    const int GlDepthBufferBit = 0x100;

    static readonly List<DrawItem> NoMovingCasters = [];

    readonly DepthTarget map;
    readonly DepthTarget cache;
    readonly DepthTarget working;
    readonly DirtyRectangles dirty = new();
    ShadowBox box;
    ShadowBox cacheBox;
    bool cacheValid;
    bool workingMatchesCache;
    int cacheStaticVersion;

    public ShadowMap(int size)
    {
        Size = size;
        map = new DepthTarget(size);
        cache = new DepthTarget(size + 2 * CacheMargin);
        working = new DepthTarget(size + 2 * CacheMargin);
        IsReady = map.IsComplete;
        CacheAvailable = cache.IsComplete && working.IsComplete;
        if (!IsReady)
        {
            Log.Warning("Renderer: the shadow map could not be created; the scene is drawn without shadows.");
        }
    }

    public int Size { get; }

    public bool IsReady { get; }

    /// <summary>Whether static casters go through the cache (off when its target failed, or switched off).</summary>
    public bool CacheAvailable { get; set; }

    /// <summary>The texture the lit shader samples: the working copy of the cache, or the box's own map without the cache.</summary>
    public Texture2D DepthTexture => CacheAvailable ? working.AsTexture() : map.AsTexture();

    /// <summary>
    /// Where the box's map lies in <see cref="DepthTexture"/>: offset (x, y) and scale (z, w) from
    /// the box's 0..1 coordinates to the texture's.
    /// </summary>
    public Vector4 SampleWindow
    {
        get
        {
            if (!CacheAvailable)
            {
                return new Vector4(0f, 0f, 1f, 1f);
            }
            float texels = cache.Size;
            float scale = Size / texels;
            return new Vector4(WindowX / texels, WindowY / texels, scale, scale);
        }
    }

    /// <summary>The moving casters' view: the cache's when they are drawn over its working copy.</summary>
    public Matrix4x4 View => CacheAvailable ? cacheBox.View : box.View;

    public Matrix4x4 Projection => CacheAvailable ? cacheBox.Projection : box.Projection;

    int WindowX => CacheMargin + (int)(box.X - cacheBox.X);

    int WindowY => CacheMargin + (int)(box.Y - cacheBox.Y);

    /// <summary>World units covered by one texel.</summary>
    public float TexelWorldSize => box.Texel;

    /// <summary>World to the light's clip space, as the shaders sample the map.</summary>
    public Matrix4x4 ViewProjection => box.View * box.Projection;

    /// <summary>The light's box in engine conventions (depth 0..1), for culling casters.</summary>
    public Matrix4x4 CullingViewProjection => box.Culling;

    /// <summary>The cache's box, for culling the static casters drawn into it.</summary>
    public Matrix4x4 CacheCullingViewProjection => cacheBox.Culling;

    public Matrix4x4 CacheView => cacheBox.View;

    public Matrix4x4 CacheProjection => cacheBox.Projection;

    /// <summary>
    /// Places the light's box: a square of <paramref name="radius"/> around <paramref name="focus"/>
    /// seen along <paramref name="sunDirection"/>, deep enough for casters well above the focus.
    /// Returns true when the cache of static casters must be drawn again (<see cref="BeginCache"/>)
    /// before this frame's map is made; <paramref name="staticVersion"/> names the static set.
    /// </summary>
    public bool Fit(Vector3 focus, float radius, Vector3 sunDirection, int staticVersion)
    {
        var forward = Vector3.Normalize(sunDirection);
        var rotation = Space.LookRotation(forward, MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        float texel = radius * 2f / Size;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        // Snap the focus to the texel grid in the light's own axes.
        long x = (long)MathF.Floor(Vector3.Dot(focus, right) / texel);
        long y = (long)MathF.Floor(Vector3.Dot(focus, up) / texel);
        float along = Vector3.Dot(focus, forward);
        float depth = radius * 4f;
        bool stale = !CacheAvailable || !cacheValid || staticVersion != cacheStaticVersion
            || rotation != cacheBox.Rotation || texel != cacheBox.Texel
            || Math.Abs(x - cacheBox.X) > CacheMargin || Math.Abs(y - cacheBox.Y) > CacheMargin
            // The depth range stays the cache's while it is used; it may not drift far along the rays.
            || MathF.Abs(along - cacheBox.Along) > radius * 0.25f;
        if (stale && CacheAvailable)
        {
            cacheBox = new ShadowBox(rotation, right, up, forward, x, y, along, texel, Size + 2 * CacheMargin, depth);
            cacheStaticVersion = staticVersion;
            cacheValid = true;
        }
        box = new ShadowBox(rotation, right, up, forward, x, y, CacheAvailable ? cacheBox.Along : along, texel, Size, depth);
        return stale && CacheAvailable;
    }

    /// <summary>
    /// Switches the sampled textures (the box's map and the cache's working copy) to comparing
    /// lookups with linear filtering: a shadow sampler then returns the four nearest depth tests
    /// blended, which the lit shader otherwise makes itself with four lookups. Only for shaders
    /// that read them through a shadow sampler.
    /// </summary>
    public void CompareInSampler()
    {
        if (!IsReady)
        {
            return;
        }
        CompareIn(map.Texture);
        if (working.IsComplete)
        {
            CompareIn(working.Texture);
        }
    }

    static unsafe void CompareIn(uint texture)
    {
        if (GlFunctions.TexParameterI == null)
        {
            return;
        }
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.EnableTexture(texture);
        GlFunctions.TexParameterI(GlFunctions.Texture2D, GlFunctions.TextureCompareMode, GlFunctions.CompareRefToTexture);
        GlFunctions.TexParameterI(GlFunctions.Texture2D, GlFunctions.TextureCompareFunc, GlFunctions.LessOrEqual);
        Rlgl.DisableTexture();
    }

    /// <summary>Forgets the cache, so the next <see cref="Fit"/> asks for it to be drawn again.</summary>
    public void Invalidate() => cacheValid = false;

    /// <summary>Starts drawing the static casters into the cache (cleared); <see cref="EndCache"/> ends it.</summary>
    public void BeginCache()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(cache.Framebuffer);
        Rlgl.Viewport(0, 0, cache.Size, cache.Size);
        Rlgl.ClearScreenBuffers();
        workingMatchesCache = false;
    }

    public void EndCache()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Starts this frame's map for <paramref name="movingCasters"/>: with the cache, the working
    /// copy gets back the cache's depths wherever moving casters were drawn last frame (all of
    /// them after the cache was redrawn), and the rectangles this frame's casters will cover are
    /// noted for the next; without, the map is cleared for every caster.
    /// </summary>
    public void Begin(List<DrawItem> movingCasters)
    {
        Rlgl.DrawRenderBatchActive();
        if (CacheAvailable)
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, cache.Framebuffer);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, working.Framebuffer);
            if (!workingMatchesCache)
            {
                Copy(new DirtyRectangles.Rect(0, 0, cache.Size, cache.Size));
                workingMatchesCache = true;
                dirty.Forget();
            }
            var drawnLastFrame = dirty.Current;
            for (int i = 0; i < drawnLastFrame.Length; i++)
            {
                Copy(drawnLastFrame[i]);
            }
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            dirty.Measure(movingCasters, cacheBox.View * cacheBox.Projection, cache.Size);
            Rlgl.EnableFramebuffer(working.Framebuffer);
            Rlgl.Viewport(0, 0, cache.Size, cache.Size);
            return;
        }
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Starts the map with no moving casters to note (the plain form, with the cache off, draws every caster into it).</summary>
    public void Begin() => Begin(NoMovingCasters);

    static void Copy(DirtyRectangles.Rect r) =>
        NativeRlgl.BlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, GlDepthBufferBit);

    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        map.Dispose();
        cache.Dispose();
        working.Dispose();
    }

    /// <summary>
    /// An orthographic box seen from the sun: its centre on the texel grid (in texels along the
    /// light's right and up axes) and its depth range centred on <see cref="Along"/>.
    /// </summary>
    readonly struct ShadowBox
    {
        public ShadowBox(Quaternion rotation, Vector3 right, Vector3 up, Vector3 forward, long x, long y, float along, float texel, int texels, float depth)
        {
            Rotation = rotation;
            X = x;
            Y = y;
            Along = along;
            Texel = texel;
            float width = texel * texels;
            var centre = right * (x * texel) + up * (y * texel) + forward * along;
            var eye = centre - forward * depth * 0.5f;
            View = GpuSpace.View(eye, rotation);
            Projection = GpuSpace.Orthographic(width, width, 0.05f, depth);
            var engineWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
            Matrix4x4.Invert(engineWorld, out var engineView);
            Culling = engineView * Matrix4x4.CreateOrthographicLeftHanded(width, width, 0.05f, depth);
        }

        public Quaternion Rotation { get; }
        public long X { get; }
        public long Y { get; }
        public float Along { get; }
        public float Texel { get; }
        public Matrix4x4 View { get; }
        public Matrix4x4 Projection { get; }
        public Matrix4x4 Culling { get; }
    }

    /// <summary>A square depth texture with its framebuffer.</summary>
    sealed class DepthTarget : IDisposable
    {
        public DepthTarget(int size)
        {
            Size = size;
            Framebuffer = Rlgl.LoadFramebuffer();
            Texture = Rlgl.LoadTextureDepth(size, size, false);
            Rlgl.FramebufferAttach(Framebuffer, Texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(Texture, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            IsComplete = Rlgl.FramebufferComplete(Framebuffer);
        }

        public int Size { get; }
        public uint Framebuffer { get; }
        public uint Texture { get; }
        public bool IsComplete { get; }

        public Texture2D AsTexture() => new() { Id = Texture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

        // Unloading the framebuffer also deletes the depth texture attached to it.
        public void Dispose() => Rlgl.UnloadFramebuffer(Framebuffer);
    }
}
