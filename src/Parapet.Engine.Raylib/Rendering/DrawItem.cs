using System.Numerics;
using System.Runtime.CompilerServices;
using Material = Parapet.Engine.Rendering.Material;

namespace Parapet.Engine.Raylib;

/// <summary>
/// One piece of geometry to draw this frame with one material at one model matrix. Distance
/// orders it: from the camera in the colour pass, along the sun's rays in the shadow pass.
/// Merged marks a static batch (its geometry unique, never instanced). PointLit is false where
/// no point light reaches the piece's bounds: it is shaded without the point-light loop.
/// Fogged is false where the piece lies wholly nearer than the fog's start, Shadowed where the
/// sun's map does not reach it (see <see cref="ShadingReach"/>): a run of repeats goes without
/// the fog or the map only when none of its pieces needs it, so those never split a run.
/// Sides are the sides of a merged piece that may face the eye (see <see cref="FacingRanges"/>).
/// </summary>
internal readonly record struct DrawItem(GpuGeometry Geometry, Material Material, Matrix4x4 Model, float Distance, bool Mirrored, bool Merged = false,
    bool PointLit = true, bool Fogged = true, bool Shadowed = true, int Sides = FacingRanges.AllSides)
{
    /// <summary>Whether two items can share one instanced draw.</summary>
    public bool SharesDrawWith(in DrawItem other) =>
        ReferenceEquals(Geometry, other.Geometry) && ReferenceEquals(Material, other.Material) && !Mirrored && !other.Mirrored
        && PointLit == other.PointLit;
}

/// <summary>
/// Opaque order: moving pieces first, by material, then geometry (so repeats form instancing
/// runs), then near to far; then the merged static pieces from near to far (by the nearest
/// point of their bounds, see <see cref="SceneCollector.FrontToBack"/>). A software rasteriser
/// spends most of a frame shading pixels, and near first lets the depth test throw away hidden
/// ones before they are shaded; merged pieces lose no instancing by it.
/// </summary>
internal sealed class OpaqueOrder : IComparer<DrawItem>
{
    // List.Sort wraps an IComparer in a new delegate on every call; a cached delegate allocates nothing.
    public static readonly Comparison<DrawItem> Comparison = new OpaqueOrder().Compare;

    public int Compare(DrawItem a, DrawItem b)
    {
        if (a.Merged != b.Merged)
        {
            return a.Merged ? 1 : -1;
        }
        if (a.Merged)
        {
            return a.Distance.CompareTo(b.Distance);
        }
        int c = RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
        if (c != 0)
        {
            return c;
        }
        c = RuntimeHelpers.GetHashCode(a.Geometry).CompareTo(RuntimeHelpers.GetHashCode(b.Geometry));
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    }
}

/// <summary>Transparent order: far to near, so nearer glass blends over farther glass.</summary>
internal sealed class TransparentOrder : IComparer<DrawItem>
{
    public static readonly Comparison<DrawItem> Comparison = new TransparentOrder().Compare;

    public int Compare(DrawItem a, DrawItem b) => b.Distance.CompareTo(a.Distance);
}

/// <summary>Counts of the last drawn frame.</summary>
internal struct RenderStats
{
    public int DrawCalls;
    public int ShadowDrawCalls;
    public int StaticBatches;
    public int OpaqueItems;
    public int TransparentItems;
    public int ShadowCasters;
    public int Triangles;
    public int ShadowTriangles;

    // Filled only while frame stats time the stages.
    public float PrepareMilliseconds;
    public float ShadowMilliseconds;
    public float ColourMilliseconds;
}
