/*
 * Pairs the sky's shader program with a raylib material that draws through it. The constructor
 * looks up the uniform locations once, and Set reuses them to write the colours and sun that later
 * draws show.
 */
using System.Numerics;
using Parapet.Engine.Rendering;
using Material = Parapet.Engine.Rendering.Material;

namespace Parapet.Engine.Raylib;

/// <summary>The gradient sky with a soft sun, read from a sky material's named colours.</summary>
internal sealed unsafe class SkyShader : IDisposable
{
    readonly int zenith, horizon, ground, tint, sunDirection, sunColor;
    RlMaterial material;

    public SkyShader()
    {
        Program = ShaderProgram.Load("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        zenith = Program.Uniform("zenith");
        horizon = Program.Uniform("horizon");
        ground = Program.Uniform("ground");
        tint = Program.Uniform("tint");
        sunDirection = Program.Uniform("sunDirection");
        sunColor = Program.Uniform("sunColor");
        material = Rl.LoadMaterialDefault();
        material.Shader = Program.Shader;
    }

    public ShaderProgram Program { get; }

    public bool IsValid => Program.IsValid;

    /// <summary>
    /// A struct copy that shares its Maps pointer with the field, so it must not be used after
    /// Dispose.
    /// </summary>
    public RlMaterial Material => material;

    public void Set(Material sky, Vector3 sunDir, Vector3 sunCol)
    {
        Program.Set(zenith, RaylibColor.Rgb(sky.Color));
        Program.Set(horizon, RaylibColor.Rgb(sky.GetColor(SkyMaterial.Horizon)));
        Program.Set(ground, RaylibColor.Rgb(sky.GetColor(SkyMaterial.Ground)));
        Program.Set(tint, RaylibColor.Rgb(sky.GetColor(SkyMaterial.Tint)));
        // The sun's values go in as given, neither normalised nor converted here.
        Program.Set(sunDirection, sunDir);
        Program.Set(sunColor, sunCol);
    }

    public void Dispose()
    {
        // The material only borrows the shader: Program releases it, so just the map array is
        // freed by hand.
        material.Shader = default;
        Rl.MemFree(material.Maps);
        Program.Dispose();
    }
}
