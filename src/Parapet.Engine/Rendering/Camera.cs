using System.Numerics;

namespace Parapet.Engine.Rendering;

/// <summary>
/// A perspective view from its object's transform, looking along the object's forward axis.
/// The renderer draws the main camera (<see cref="Main"/>) into the window, and every enabled
/// camera with a <see cref="TargetTexture"/> into its texture.
/// </summary>
public sealed class Camera : Component, IEnabled, IDisabled, IRegistered
{
    /// <summary>Planes written by <see cref="FrustumPlanes"/>: left, right, bottom, top, near, far.</summary>
    public const int FrustumPlaneCount = 6;

    float fieldOfView = 60f;
    float nearClip = 0.1f;
    float farClip = 1000f;

    /// <summary>The vertical field of view in degrees, kept within [1, 179].</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : fieldOfView;
    }

    /// <summary>Degrees added to the field of view when the view is drawn (a viewer's comfort setting); the game's own value stays as it set it.</summary>
    public float FieldOfViewOffset
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, -90f, 90f) : field;
    }

    /// <summary>
    /// On a surface wider than this aspect (width ÷ height) the field of view is held across
    /// instead of up: the vertical angle narrows so the horizontal one stays what it was at this
    /// aspect. 0 keeps the field of view vertical at every aspect.
    /// </summary>
    public float WideAspect
    {
        get;
        set => field = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>The vertical field of view, in degrees, that a surface of <paramref name="aspect"/> is drawn with.</summary>
    public float DrawnFieldOfView(float aspect)
    {
        float v = Math.Clamp(fieldOfView + FieldOfViewOffset, 1f, 179f);
        if (WideAspect > 0f && aspect > WideAspect)
        {
            float half = MathF.Tan(v * 0.5f * Space.DegToRad) * WideAspect / aspect;
            v = 2f * MathF.Atan(half) / Space.DegToRad;
        }
        return v;
    }

    public float NearClip
    {
        get => nearClip;
        set => nearClip = float.IsFinite(value) ? Math.Max(0.001f, value) : nearClip;
    }

    /// <summary>Far plane, always beyond the near plane.</summary>
    public float FarClip
    {
        get => Math.Max(farClip, nearClip * 1.001f + 0.001f);
        set => farClip = float.IsFinite(value) ? value : farClip;
    }

    /// <summary>The camera with the highest depth is the main camera.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// An overlay camera is never the main camera: it draws over the main camera's picture in the
    /// window, only the moving renderers on its <see cref="CullingMask"/>, always in front of what
    /// is already there (a runner that never sinks into the wall it runs along or vanishes behind
    /// a corner).
    /// </summary>
    public bool Overlay { get; set; }

    /// <summary>
    /// Moves the picture's centre off the view axis, as a fraction of half the view's height, kept
    /// within [-1, 1]: at 0.4 the horizon of a level view sits 0.4 half-heights above the middle,
    /// so more of the ground shows below without tilting the camera. The field of view is
    /// unchanged; only which part of the lens's picture the screen shows moves.
    /// </summary>
    public float VerticalLensShift
    {
        get => verticalLensShift;
        set => verticalLensShift = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : verticalLensShift;
    }

    float verticalLensShift;

    /// <summary>The layers this camera draws (a mask of <see cref="Layers"/>); every layer by default.</summary>
    public int CullingMask { get; set; } = Layers.AllMask;

    /// <summary>
    /// When set, the camera draws into this texture (its pixels are replaced after each frame it
    /// is drawn) instead of the window, and it is never the main camera.
    /// </summary>
    public Texture? TargetTexture { get; set; }

    /// <summary>Clear colour where no sky is set.</summary>
    public Color BackgroundColor { get; set; } = new(0.72f, 0.82f, 0.93f);

    public float Aspect => TargetTexture is { } target ? target.Width / (float)target.Height : Screen.Aspect;

    /// <summary>The enabled camera of the current world with the highest depth (overlays aside), or null.</summary>
    public static Camera? Main => FindMain(RenderRegistry.Current);

    int IRegistered.RegistryIndex { get; set; } = -1;

    public static Camera? FindMain(RenderRegistry registry)
    {
        Camera? best = null;
        for (int i = 0; i < registry.Cameras.Count; i++)
        {
            var camera = registry.Cameras[i];
            if (camera.IsActiveAndEnabled && camera.TargetTexture is null && !camera.Overlay && (best is null || camera.Depth > best.Depth))
            {
                best = camera;
            }
        }
        return best;
    }

    /// <summary>World to camera space (left-handed, looking along +Z); scale on the object is ignored.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to clip space with depth in [0, 1], for culling and screen maths.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var m = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(DrawnFieldOfView(Aspect) * Space.DegToRad, Aspect, NearClip, FarClip);
            // Clip w is the view depth, so adding shift × depth to clip y moves every point up by the shift.
            m.M32 = verticalLensShift;
            return m;
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// Writes the six planes of the view volume (left, right, bottom, top, near, far) in world
    /// space with unit normals pointing inward: a point p is inside when every plane gives
    /// <c>Plane.DotCoordinate(plane, p) &gt;= 0</c>. A shorter span gets the planes that fit.
    /// </summary>
    public void FrustumPlanes(Span<Plane> planes) => ExtractPlanes(ViewProjectionMatrix, planes);

    /// <summary>The planes of any view-projection matrix with depth in [0, 1] (row-vector convention).</summary>
    public static void ExtractPlanes(in Matrix4x4 m, Span<Plane> planes)
    {
        Span<Plane> all =
        [
            new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            new Plane(m.M13, m.M23, m.M33, m.M43),
            new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        ];
        int count = Math.Min(planes.Length, FrustumPlaneCount);
        for (int i = 0; i < count; i++)
        {
            planes[i] = Plane.Normalize(all[i]);
        }
    }

    /// <summary>
    /// A world point in screen pixels (origin bottom left, y up); z is its distance in front of
    /// the camera along the view axis, negative behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        float x = (clip.X / w * 0.5f + 0.5f) * Screen.Width;
        float y = (clip.Y / w * 0.5f + 0.5f) * Screen.Height;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = LocalDirection(new Vector2(screen.X, screen.Y)) * screen.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin bottom left, y up).</summary>
    public ViewRay ScreenPointToRay(Vector2 screen)
    {
        var local = LocalDirection(screen);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * NearClip, rotation);
        return new ViewRay(origin, Vector3.Normalize(Vector3.Transform(local, rotation)));
    }

    /// <summary>Direction in camera space through a pixel, scaled so that its z is 1.</summary>
    Vector3 LocalDirection(Vector2 screen)
    {
        float tan = MathF.Tan(DrawnFieldOfView(Aspect) * 0.5f * Space.DegToRad);
        float nx = screen.X / Screen.Width * 2f - 1f;
        float ny = screen.Y / Screen.Height * 2f - 1f - verticalLensShift;
        return new Vector3(nx * tan * Aspect, ny * tan, 1f);
    }

    void IEnabled.OnEnabled() => RenderRegistry.For(World).Cameras.Add(this);

    void IDisabled.OnDisabled() => RenderRegistry.For(World).Cameras.Remove(this);
}
