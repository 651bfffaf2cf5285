using System.Numerics;
using Material = Parapet.Engine.Rendering.Material;

namespace Parapet.Engine.Raylib;

/// <summary>What a pass drew: its draw calls and triangles.</summary>
internal readonly record struct DrawCount(int Calls, int Triangles)
{
    public static DrawCount operator +(DrawCount a, DrawCount b) => new(a.Calls + b.Calls, a.Triangles + b.Triangles);
}

// The two ways a run of items that share a mesh and a material reaches the GPU: one instanced
// draw for a long run, one draw per item otherwise.
internal sealed unsafe partial class SceneRenderer
{
    readonly DirectDraw direct = new(RenderSwitches.DirectDraw);
    Matrix4x4[] instanceScratch = new Matrix4x4[64];
    ShadowSides shadowSides;
    (bool Fogged, bool Shadowed) runShading;
    bool blending = true;

    /// <summary>
    /// How many triangles of the colour pass go to the GL in one piece (see <see cref="RasterHandOff"/>).
    /// Measured on the shipped levels (20,000-30,000 triangles a frame): 1,500 to 6,000 all cut the
    /// frame by about a fifth, 3,000 the most.
    /// </summary>
    const int TrianglesPerPiece = 3000;
    readonly RasterHandOff handOff = new(RenderSwitches.RasterHandOff, TrianglesPerPiece);

    /// <summary>
    /// Draws the items, each run of repeats instanced when it is long enough. In the
    /// <paramref name="opaquePass"/> the runs whose every pixel comes out fully opaque are drawn
    /// without blending: blending such a pixel gives it exactly its own colour, and a software
    /// rasteriser would still read and mix the pixel under it.
    /// </summary>
    DrawCount Draw(List<DrawItem> items, bool depthPass, bool opaquePass = false)
    {
        var drawn = default(DrawCount);
        shadowSides = ShadowSides.Unknown;
        lit.ForgetLooks();
        direct.Begin();
        int i = 0;
        while (i < items.Count)
        {
            var item = items[i];
            int run = 1;
            bool fogged = item.Fogged, shadowed = item.Shadowed;
            while (i + run < items.Count && item.SharesDrawWith(items[i + run]))
            {
                fogged |= items[i + run].Fogged;
                shadowed |= items[i + run].Shadowed;
                run++;
            }
            runShading = (fogged, shadowed);
            if (opaquePass)
            {
                SetBlending(!WritesOpaque(item.Material, item.Geometry.OpaqueVertices));
            }
            // A merged piece is drawn by the ranges of its sides, which instancing would not keep.
            var runDrawn = InstancingAvailable && run >= InstancingThreshold && !item.Merged
                ? DrawInstanced(items, i, run, depthPass)
                : DrawOneByOne(items, i, run, depthPass);
            if (!depthPass)
            {
                handOff.Drawn(runDrawn.Triangles);
            }
            drawn += runDrawn;
            i += run;
        }
        direct.End();
        return drawn;
    }

    /// <summary>
    /// Whether a look drawn in the opaque pass covers its pixels with alpha exactly one: an opaque
    /// look's colour is given alpha one (see <see cref="LitShader.SetMaterial"/>), so only a
    /// texture's or the vertices' alpha could lower it.
    /// </summary>
    internal static bool WritesOpaque(Material look, bool opaqueVertices) => !look.Transparent && look.Texture is null && opaqueVertices;

    /// <summary>Switches blending, which raylib keeps on, only when it changes (a flushed batch is assumed).</summary>
    void SetBlending(bool on)
    {
        if (on == blending)
        {
            return;
        }
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        blending = on;
    }

    /// <summary>One instanced draw of <paramref name="run"/> items from <paramref name="first"/> on.</summary>
    DrawCount DrawInstanced(List<DrawItem> items, int first, int run, bool depthPass)
    {
        var item = items[first];
        var shader = LitFor(item, instanced: true);
        if (!depthPass)
        {
            Load(shader, item.Material);
        }
        if (instanceScratch.Length < run)
        {
            instanceScratch = new Matrix4x4[Math.Max(run, instanceScratch.Length * 2)];
        }
        for (int k = 0; k < run; k++)
        {
            instanceScratch[k] = GpuSpace.ToRaylib(items[first + k].Model);
        }
        if (depthPass)
        {
            SetShadowSides(item);
        }
        fixed (Matrix4x4* transforms = instanceScratch)
        {
            Rl.DrawMeshInstanced(item.Geometry.Mesh, depthPass ? depthInstanced.Material : shader.Material, transforms, run);
        }
        ReleaseInstanceSlots(item.Geometry.Mesh.VaoId);
        return new DrawCount(1, item.Geometry.Mesh.TriangleCount * run);
    }

    /// <summary>One draw per item for <paramref name="run"/> items from <paramref name="first"/> on.</summary>
    DrawCount DrawOneByOne(List<DrawItem> items, int first, int run, bool depthPass)
    {
        var item = items[first];
        var shader = LitFor(item, instanced: false);
        if (!depthPass)
        {
            Load(shader, item.Material);
        }
        direct.Use(depthPass ? depth.Material : shader.Material);
        int triangles = 0;
        for (int k = 0; k < run; k++)
        {
            var one = items[first + k];
            if (depthPass)
            {
                SetShadowSides(one);
            }
            if (one.Mirrored && !depthPass)
            {
                Rlgl.SetCullFace(GpuSpace.CullForTwoD);
            }
            triangles += direct.Draw(one.Geometry.Mesh, GpuSpace.ToRaylib(one.Model), one.Geometry.Facing, one.Sides);
            if (one.Mirrored && !depthPass)
            {
                Rlgl.SetCullFace(GpuSpace.CullEngineBackFaces);
            }
        }
        return new DrawCount(run, triangles);
    }

    /// <summary>The lit variant for the current run (whose fog and map needs <see cref="Draw"/> gathered) of repeats of <paramref name="item"/>.</summary>
    LitShader LitFor(in DrawItem item, bool instanced) =>
        lit.For(instanced, item.PointLit, runShading.Shadowed, runShading.Fogged, item.Material.Texture is not null);

    void Load(LitShader shader, Material look)
    {
        if (shader.LightingStamp != lightingStamp)
        {
            shader.SetFrame(lighting);
            shader.LightingStamp = lightingStamp;
        }
        if (!ReferenceEquals(shader.Look, look))
        {
            shader.SetMaterial(look, TextureOf(look));
            shader.Look = look;
        }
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
}
