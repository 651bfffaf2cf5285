using System.Numerics;
using Parapet.Engine.Rendering;
using Raylib_cs;
using Material = Parapet.Engine.Rendering.Material;

namespace Parapet.Engine.Raylib;

/// <summary>The lit shader (plain or instanced) with its uniform locations and its draw material.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    readonly int emission, unlit, uvTransform, sunDirection, sunColor, shadowStrength, shadowTexel, shadowWindow, shadowNormalOffset;
    readonly int ambient, viewPosition, fogColor, fogRange, reflectionTint, pointCount, pointPositionRange, pointColor, lightViewProjection;
    RlMaterial material;

    /// <param name="instanced">Model matrices per instance.</param>
    /// <param name="pointLights">With the point-light loop; without, for pieces that no point light reaches.</param>
    /// <param name="fog">With the fog term; without, for pieces wholly nearer than the fog's start.</param>
    /// <param name="texture">With the texture lookup; without, for looks that have no texture.</param>
    /// <param name="shadow">With the sun's map; without, for pieces outside it and views without shadows.</param>
    public LitShader(bool instanced, bool pointLights = true, bool fog = true, bool texture = true, bool shadow = true)
    {
        Program = ShaderProgram.Load((instanced ? "instanced lit" : "lit") + (pointLights ? "" : " without point lights")
            + (fog ? "" : " without fog") + (texture ? "" : " without texture") + (shadow ? "" : " without shadow"),
            Vertex(instanced, shadow),
            Fragment(pointLights, fog, texture, shadow));
        var p = Program;
        if (instanced)
        {
            // raylib feeds per-instance matrices to the attribute in its model-matrix slot.
            p.BindAttributeSlot(ShaderLocationIndex.MatrixModel, "instanceTransform");
        }
        else
        {
            p.BindSlot(ShaderLocationIndex.MatrixModel, "matModel");
            p.BindSlot(ShaderLocationIndex.MatrixNormal, "matNormal");
        }
        // The shadow map rides in the height-map slot, so DrawMesh binds it with the material.
        p.BindSlot(ShaderLocationIndex.MapHeight, "shadowMap");
        emission = p.Uniform("emission");
        unlit = p.Uniform("unlit");
        uvTransform = p.Uniform("uvTransform");
        sunDirection = p.Uniform("sunDirection");
        sunColor = p.Uniform("sunColor");
        shadowStrength = p.Uniform("shadowStrength");
        shadowTexel = p.Uniform("shadowTexel");
        shadowWindow = p.Uniform("shadowWindow");
        shadowNormalOffset = p.Uniform("shadowNormalOffset");
        ambient = p.Uniform("ambient");
        viewPosition = p.Uniform("viewPosition");
        fogColor = p.Uniform("fogColor");
        fogRange = p.Uniform("fogRange");
        reflectionTint = p.Uniform("reflectionTint");
        pointCount = p.Uniform("pointCount");
        pointPositionRange = p.Uniform("pointPositionRange");
        pointColor = p.Uniform("pointColor");
        lightViewProjection = p.Uniform("lightViewProjection");
        material = Rl.LoadMaterialDefault();
        material.Shader = p.Shader;
    }

    public ShaderProgram Program { get; }

    /// <summary>Whether the shader reads the sun's map through a comparing sampler (GLSL 330 and the GL call to switch the map to it).</summary>
    public bool ComparesShadows => SamplerCompareAvailable && !Program.IsLowered;

    static bool SamplerCompareAvailable => RenderSwitches.ShadowCompare && GlFunctions.TexParameterI != null;

    static string Vertex(bool instanced, bool shadow)
    {
        var source = instanced ? ShaderSources.Instanced(ShaderSources.LitVertex) : ShaderSources.LitVertex;
        return shadow ? source : ShaderSources.WithoutShadow(source);
    }

    static string Fragment(bool pointLights, bool fog, bool texture, bool shadow)
    {
        var source = pointLights ? ShaderSources.LitFragment : ShaderSources.WithoutPointLights(ShaderSources.LitFragment);
        source = fog ? source : ShaderSources.WithoutFog(source);
        source = texture ? source : ShaderSources.WithoutTexture(source);
        source = shadow ? source : ShaderSources.WithoutShadow(source);
        return SamplerCompareAvailable ? ShaderSources.WithShadowCompare(source) : source;
    }

    public bool IsValid => Program.IsValid;

    public RlMaterial Material => material;

    /// <summary>The look last loaded by <see cref="SetMaterial"/> in this pass (reset by the pass), to skip reloading it.</summary>
    public Material? Look { get; set; }

    /// <summary>The renderer's lighting stamp this shader's frame uniforms were last set for.</summary>
    public int LightingStamp { get; set; } = -1;

    public void SetFrame(in FrameLighting light)
    {
        var p = Program;
        p.Set(sunDirection, light.SunDirection);
        p.Set(sunColor, light.SunColor);
        p.Set(shadowStrength, light.ShadowStrength);
        p.Set(shadowTexel, light.ShadowTexel);
        p.Set(shadowWindow, light.ShadowWindow);
        p.Set(shadowNormalOffset, light.ShadowNormalOffset);
        p.SetMatrix(lightViewProjection, light.LightViewProjection);
        p.Set(ambient, light.Ambient);
        p.Set(viewPosition, light.ViewPosition);
        p.Set(fogColor, light.FogColor);
        p.Set(fogRange, light.FogRange);
        p.Set(reflectionTint, light.ReflectionTint);
        p.Set(pointCount, light.PointCount);
        p.SetArray(pointPositionRange, light.PointPositionRange);
        p.SetArray(pointColor, light.PointColor);
        material.Maps[(int)MaterialMapIndex.Height].Texture = light.ShadowMap;
    }

    /// <summary>Loads an engine material's look into the draw material and the uniforms.</summary>
    public void SetMaterial(Material look, Texture2D texture)
    {
        // Opaque surfaces ignore the colour's alpha: blending stays on for the whole pass.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibColor.ToBytes(look.Transparent ? look.Color : look.Color.WithAlpha(1f));
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        Program.Set(emission, RaylibColor.Rgb(look.Emission));
        Program.Set(unlit, look.Shading == Shading.Lit ? 0f : 1f);
        Program.Set(uvTransform, new Vector4(look.TextureScale, look.TextureOffset.X, look.TextureOffset.Y));
    }

    public void Dispose()
    {
        // The draw material's maps belong to us; its shader is unloaded by the program.
        material.Shader = default;
        Rl.MemFree(material.Maps);
        Program.Dispose();
    }
}
