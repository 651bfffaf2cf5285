/*
 * Builds a depth-only shader program, plain or instanced, and a raylib material that carries it;
 * the two live and are released together.
 */
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>The shadow pass: positions only, no lighting, nothing but depth written.</summary>
internal sealed unsafe class DepthShader : IDisposable
{
    RlMaterial material;

    public DepthShader(bool instanced)
    {
        Program = ShaderProgram.Load(instanced ? "instanced depth" : "depth",
            instanced ? ShaderSources.Instanced(ShaderSources.DepthVertex) : ShaderSources.DepthVertex,
            ShaderSources.DepthFragment);
        if (instanced)
        {
            // raylib's instanced draw feeds the per-instance matrices to the attribute in the
            // MatrixModel slot.
            Program.BindAttributeSlot(ShaderLocationIndex.MatrixModel, "instanceTransform");
        }
        material = Rl.LoadMaterialDefault();
        material.Shader = Program.Shader;
    }

    public ShaderProgram Program { get; }

    public bool IsValid => Program.IsValid;

    public RlMaterial Material => material;

    public void Dispose()
    {
        // Program releases the shader, so the material drops its copy and gives back only its map
        // array.
        material.Shader = default;
        Rl.MemFree(material.Maps);
        Program.Dispose();
    }
}
