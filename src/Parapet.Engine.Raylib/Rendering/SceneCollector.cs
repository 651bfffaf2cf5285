using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Gathers what a frame draws: static batches and moving renderers inside the view go to the
/// opaque or the transparent list, those inside the sun's box to the shadow casters; each list
/// sorted for its pass. The lists are kept between frames, so collecting allocates nothing.
/// </summary>
internal sealed class SceneCollector
{
    readonly List<DrawItem> opaque = [];
    readonly List<DrawItem> transparent = [];
    readonly List<DrawItem> casters = [];
    readonly List<DrawItem> staticCasters = [];

    /// <summary>The camera's frustum, filled by the renderer before <see cref="Collect"/>.</summary>
    public Plane[] ViewPlanes { get; } = new Plane[Camera.FrustumPlaneCount];

    /// <summary>The sun's box, filled by the renderer before <see cref="Collect"/> when shadows are on.</summary>
    public Plane[] ShadowPlanes { get; } = new Plane[Camera.FrustumPlaneCount];

    /// <summary>The box of the sun's cached map of static casters, filled before <see cref="CollectStaticCasters"/>.</summary>
    public Plane[] CachePlanes { get; } = new Plane[Camera.FrustumPlaneCount];

    /// <summary>Opaque pieces in view, sorted so that repeats of one mesh and material sit together.</summary>
    public List<DrawItem> Opaque => opaque;

    /// <summary>Transparent pieces in view, from far to near.</summary>
    public List<DrawItem> Transparent => transparent;

    /// <summary>Opaque pieces that cast into the sun's depth map (without the static ones when those are cached).</summary>
    public List<DrawItem> Casters => casters;

    /// <summary>Static pieces that cast into the sun's cached map, filled by <see cref="CollectStaticCasters"/>.</summary>
    public List<DrawItem> StaticCasters => staticCasters;

    /// <summary>
    /// Fills the lists for a frame. With <paramref name="staticShadowsCached"/> the merged static
    /// pieces are left out of the casters: the sun's cached map already holds them. The point
    /// lights the frame shades with (position and range) mark the pieces they reach; the view's
    /// <paramref name="reach"/> marks those that the fog or the sun's map does not.
    /// </summary>
    public void Collect(RenderRegistry registry, StaticBatches batches, GpuResources resources, Vector3 cameraPosition, bool shadows, Vector3 sunRays,
        ReadOnlySpan<Vector4> pointLights, in ShadingReach reach, int cullingMask = Layers.AllMask, bool staticShadowsCached = false)
    {
        opaque.Clear();
        transparent.Clear();
        casters.Clear();
        var batchList = batches.Batches;
        for (int i = 0; i < batchList.Count; i++)
        {
            var batch = batchList[i];
            if ((batch.LayerMask & cullingMask) == 0)
            {
                continue;
            }
            var bounds = batch.Geometry.Bounds;
            if (batch.Casting != ShadowCasting.ShadowsOnly && batch.DrawnFrom(cameraPosition) && bounds.Intersects(ViewPlanes)
                && VisibleSides(batch, bounds, cameraPosition) is var sides && sides != 0)
            {
                Add(new DrawItem(batch.Geometry, batch.Material, Matrix4x4.Identity, FrontToBack(bounds, cameraPosition), false, Merged: true,
                    PointLit: Reached(bounds, pointLights), Fogged: reach.Fogged(bounds), Shadowed: reach.Shadowed(bounds), Sides: sides), true, false);
            }
            if (shadows && !staticShadowsCached && CastsShadow(batch) && bounds.Intersects(ShadowPlanes))
            {
                // Nearest the sun first, so the depth test rejects what lies behind.
                casters.Add(new DrawItem(batch.Geometry, batch.Material, Matrix4x4.Identity, Vector3.Dot(bounds.Center, sunRays), false, Merged: true));
            }
        }
        CollectMoving(registry.MovingRenderers, resources, cameraPosition, shadows, pointLights, reach, cullingMask);
        CollectMoving(batches.Demoted, resources, cameraPosition, shadows, pointLights, reach, cullingMask);
        opaque.Sort(OpaqueOrder.Comparison);
        transparent.Sort(TransparentOrder.Comparison);
        casters.Sort(OpaqueOrder.Comparison);
    }

    /// <summary>The pieces of renderers drawn at their own transforms: those not marked static, and the static ones that moved.</summary>
    void CollectMoving(IReadOnlyList<MeshRenderer> renderers, GpuResources resources, Vector3 cameraPosition, bool shadows, ReadOnlySpan<Vector4> pointLights,
        in ShadingReach reach, int cullingMask)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Mesh is not { } mesh || renderer.Materials.Count == 0 || !Layers.Contains(cullingMask, renderer.SceneObject.Layer))
            {
                continue;
            }
            var world = renderer.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            bool inView = renderer.ShadowCasting != ShadowCasting.ShadowsOnly && bounds.Intersects(ViewPlanes);
            bool casts = shadows && renderer.ShadowCasting != ShadowCasting.Off && bounds.Intersects(ShadowPlanes);
            if (!inView && !casts)
            {
                continue;
            }
            float distance = Vector3.DistanceSquared(bounds.Center, cameraPosition);
            var gpu = resources.Mesh(renderer.MeshSeenFrom(distance)!);
            if (gpu is null)
            {
                continue;
            }
            bool mirrored = world.GetDeterminant() < 0f;
            bool pointLit = inView && Reached(bounds, pointLights);
            bool fogged = reach.Fogged(bounds);
            bool shadowed = reach.Shadowed(bounds);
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
                    Add(new DrawItem(pieces[p], material, world, distance, mirrored, PointLit: pointLit, Fogged: fogged, Shadowed: shadowed), inView, casts && !material.Transparent);
                }
            }
        }
    }

    /// <summary>The merged static pieces inside the cache's box, nearest the sun first.</summary>
    public void CollectStaticCasters(StaticBatches batches, Vector3 sunRays, int cullingMask = Layers.AllMask)
    {
        staticCasters.Clear();
        var batchList = batches.Batches;
        for (int i = 0; i < batchList.Count; i++)
        {
            var batch = batchList[i];
            var bounds = batch.Geometry.Bounds;
            if ((batch.LayerMask & cullingMask) != 0 && CastsShadow(batch) && bounds.Intersects(CachePlanes))
            {
                staticCasters.Add(new DrawItem(batch.Geometry, batch.Material, Matrix4x4.Identity, Vector3.Dot(bounds.Center, sunRays), false, Merged: true));
            }
        }
        staticCasters.Sort(OpaqueOrder.Comparison);
    }

    /// <summary>
    /// The colour pass's order key of a merged piece: the distance from the camera to the nearest
    /// point of its bounds, ties (the camera inside several boxes) broken by the centre's
    /// distance. Merged pieces span whole cells of the ground plan, so their centres say little
    /// about what covers what: the roof the camera stands over has its centre farther away than
    /// the next block's, and drawn after it every pixel of it was shaded twice.
    /// </summary>
    internal static float FrontToBack(in Aabb bounds, Vector3 cameraPosition)
    {
        float nearest = Vector3.Distance(Vector3.Clamp(cameraPosition, bounds.Min, bounds.Max), cameraPosition);
        // Centres within a few hundred metres shift the key by well under a metre.
        return nearest + Vector3.Distance(bounds.Center, cameraPosition) * 1e-3f;
    }

    /// <summary>The sides of a merged piece that may face the eye (all of them with the facing switch off).</summary>
    static int VisibleSides(StaticBatch batch, in Aabb bounds, Vector3 eye) =>
        RenderSwitches.FacingCull && batch.Geometry.Facing is { } facing ? facing.VisibleFrom(eye, bounds) : FacingRanges.AllSides;

    /// <summary>Whether any of the point lights' spheres touches the box.</summary>
    internal static bool Reached(in Aabb bounds, ReadOnlySpan<Vector4> pointLights)
    {
        for (int i = 0; i < pointLights.Length; i++)
        {
            var centre = new Vector3(pointLights[i].X, pointLights[i].Y, pointLights[i].Z);
            float range = pointLights[i].W;
            if (Vector3.DistanceSquared(Vector3.Clamp(centre, bounds.Min, bounds.Max), centre) <= range * range)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a merged piece goes into the sun's map: the full shapes only, never their far stand-ins.</summary>
    static bool CastsShadow(StaticBatch batch) => batch.Casting != ShadowCasting.Off && !batch.Material.Transparent && !batch.Far;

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
}
