/*
 * Draws each enabled overlay camera without a target texture in registry order, on top of the
 * picture already in the bound framebuffer. For each one, DrawOverlays refills the shared
 * overlayItems list, sets that camera's matrices and passes the list to Draw, so a list is only
 * good until the next camera. Merged static batches are never collected, only moving and demoted
 * renderers. The last overlay's matrices are still set on return.
 */
using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib;

// Overlay cameras: after the main picture, each draws the moving renderers of its layers from
// its own viewpoint, with their depth squeezed into the nearest slice of the depth range, so they
// show in front of everything the main camera drew while still hiding their own back parts.
internal sealed unsafe partial class SceneRenderer
{
    // Normalised depth d becomes d × Squeeze + Shift: [-1, 1] lands in [-1, -0.96].
    const float DepthSqueeze = 0.02f;
    const float DepthShift = -0.98f;

    readonly List<DrawItem> overlayItems = [];

    DrawCount DrawOverlays(RenderRegistry registry, int width, int height)
    {
        var drawn = default(DrawCount);
        for (int c = 0; c < registry.Cameras.Count; c++)
        {
            var camera = registry.Cameras[c];
            if (!camera.Overlay || camera.TargetTexture is not null || !camera.IsActiveAndEnabled)
            {
                continue;
            }
            CollectOverlay(registry, camera.CullingMask, camera.Transform.Position);
            if (overlayItems.Count == 0)
            {
                continue;
            }
            // With row vectors this gives z' = 0.02z - 0.98w and leaves w alone, so after the
            // divide a depth of 0 becomes -0.98. It must multiply the projection from the right.
            var squeeze = Matrix4x4.Identity;
            squeeze.M33 = DepthSqueeze;
            squeeze.M43 = DepthShift;
            var projection = GpuSpace.Perspective(camera.DrawnFieldOfView(width / (float)Math.Max(1, height)), width / (float)Math.Max(1, height), camera.NearClip, camera.FarClip, camera.VerticalLensShift) * squeeze;
            // Geometry raylib still has queued must go out under the old matrices before they are
            // replaced.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(GpuSpace.ToRaylib(projection));
            Rlgl.SetMatrixModelView(GpuSpace.ToRaylib(GpuSpace.View(camera.Transform.Position, camera.Transform.Rotation)));
            drawn += Draw(overlayItems, depthPass: false);
        }
        return drawn;
    }

    void CollectOverlay(RenderRegistry registry, int layers, Vector3 eye)
    {
        overlayItems.Clear();
        CollectOverlay(registry.MovingRenderers, layers, eye);
        CollectOverlay(batches.Demoted, layers, eye);
        // Draw only joins neighbouring items into a run, so repeats must sit together.
        overlayItems.Sort(OpaqueOrder.Comparison);
    }

    void CollectOverlay(IReadOnlyList<MeshRenderer> renderers, int layers, Vector3 eye)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!Layers.Contains(layers, renderer.SceneObject.Layer) || renderer.Mesh is not { } mesh
                || renderer.Materials.Count == 0 || renderer.ShadowCasting == ShadowCasting.ShadowsOnly
                || resources.Mesh(mesh) is not { } gpu)
            {
                continue;
            }
            var world = renderer.Transform.LocalToWorld;
            // A negative determinant, as from scale (-1, 1, 1), reverses the winding, and
            // DrawOneByOne then swaps the culled face.
            bool mirrored = world.GetDeterminant() < 0f;
            float distance = Vector3.DistanceSquared(world.Translation, eye);
            for (int m = 0; m < renderer.Materials.Count; m++)
            {
                if (renderer.Materials[m] is not { Transparent: false } material)
                {
                    continue;
                }
                // Surplus materials redraw the last submesh: three materials on two submeshes use
                // 0, 1, 1.
                var pieces = gpu.Parts(Math.Min(m, gpu.SubMeshCount - 1));
                for (int p = 0; p < pieces.Length; p++)
                {
                    overlayItems.Add(new DrawItem(pieces[p], material, world, distance, mirrored));
                }
            }
        }
    }
}
