using System.Numerics;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// A compiled shader with its uniform locations looked up once. Loading tries GLSL 330 first and
/// falls back to GLSL 100; a shader that compiles in neither is reported and left invalid, and
/// the renderer then skips what it would have drawn.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    ShaderProgram(Shader shader, string name, bool lowered)
    {
        Shader = shader;
        Name = name;
        IsLowered = lowered;
    }

    public Shader Shader { get; }

    public string Name { get; }

    /// <summary>True when the GLSL 100 variant was the one that compiled.</summary>
    public bool IsLowered { get; }

    public bool IsValid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    public static ShaderProgram Load(string name, string vertex, string fragment)
    {
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);
        bool lowered = false;
        if (shader.Id == Rlgl.GetShaderIdDefault())
        {
            lowered = true;
            shader = Rl.LoadShaderFromMemory(ShaderSources.ToGlsl100(vertex, true), ShaderSources.ToGlsl100(fragment, false));
        }
        var program = new ShaderProgram(shader, name, lowered);
        if (!program.IsValid)
        {
            Log.Error($"Renderer: the {name} shader did not compile; what it draws is skipped.");
        }
        return program;
    }

    public int Uniform(string name) => Rl.GetShaderLocation(Shader, name);

    public int Attribute(string name) => Rl.GetShaderLocationAttrib(Shader, name);

    /// <summary>Points one of raylib's standard slots at a uniform of ours, so DrawMesh fills it.</summary>
    public void BindSlot(ShaderLocationIndex slot, string uniform) => Shader.Locs[(int)slot] = Uniform(uniform);

    public void BindAttributeSlot(ShaderLocationIndex slot, string attribute) => Shader.Locs[(int)slot] = Attribute(attribute);

    public void Set(int location, float value)
    {
        if (location >= 0)
        {
            Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Float);
        }
    }

    public void Set(int location, int value)
    {
        if (location >= 0)
        {
            Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Int);
        }
    }

    public void Set(int location, Vector2 value)
    {
        if (location >= 0)
        {
            Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec2);
        }
    }

    public void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
        }
    }

    public void Set(int location, Vector4 value)
    {
        if (location >= 0)
        {
            Rl.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
        }
    }

    public void SetArray(int location, ReadOnlySpan<Vector4> values)
    {
        if (location >= 0 && values.Length > 0)
        {
            fixed (Vector4* p = values)
            {
                Rl.SetShaderValueV(Shader, location, p, ShaderUniformDataType.Vec4, values.Length);
            }
        }
    }

    public void SetArray(int location, ReadOnlySpan<Vector3> values)
    {
        if (location >= 0 && values.Length > 0)
        {
            fixed (Vector3* p = values)
            {
                Rl.SetShaderValueV(Shader, location, p, ShaderUniformDataType.Vec3, values.Length);
            }
        }
    }

    /// <summary>Sets a matrix given in System.Numerics layout.</summary>
    public void SetMatrix(int location, in Matrix4x4 value)
    {
        if (location >= 0)
        {
            Rl.SetShaderValueMatrix(Shader, location, GpuSpace.ToRaylib(value));
        }
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Rl.UnloadShader(Shader);
        }
    }
}
