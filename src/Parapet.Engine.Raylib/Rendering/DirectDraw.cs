using System.Numerics;
using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Draws meshes one by one with the same uniforms and textures that raylib's DrawMesh gives
/// them, but keeps the shader and the textures bound across draws. DrawMesh unbinds every
/// texture slot and the shader after each call; a software GL then validates its whole state
/// again on the next one, which costs more than the draw of a small piece. Switched off, every
/// draw goes through DrawMesh (the plain path, for comparisons).
/// </summary>
internal sealed unsafe class DirectDraw(bool enabled)
{
    const int MapCount = 12;

    Matrix4x4 view;
    Matrix4x4 projection;
    RlMaterial bound;
    int boundSlots;

    /// <summary>Starts a run of draws in the pass whose matrices raylib currently holds.</summary>
    public void Begin()
    {
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        boundSlots = 0;
        bound = default;
    }

    /// <summary>Binds the material's shader, its diffuse colour and the textures its shader samples.</summary>
    public void Use(in RlMaterial material)
    {
        bound = material;
        if (!enabled)
        {
            return;
        }
        var shader = material.Shader;
        Rlgl.EnableShader(shader.Id);
        int colour = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colour != -1)
        {
            var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var values = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colour, &values, (int)ShaderUniformDataType.Vec4, 1);
        }
        for (int i = 0; i < MapCount; i++)
        {
            int sampler = shader.Locs[(int)ShaderLocationIndex.MapAlbedo + i];
            uint texture = material.Maps[i].Texture.Id;
            if (sampler == -1 || texture == 0)
            {
                continue;
            }
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(texture);
            int slot = i;
            Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
            boundSlots |= 1 << i;
        }
    }

    /// <summary>
    /// Draws a mesh at a model matrix (raylib's conventions) with the bound material: the whole
    /// mesh, or of a merged piece only the ranges of <paramref name="sides"/> (raylib's DrawMesh,
    /// on the plain path, draws it whole). Returns the triangles drawn.
    /// </summary>
    public int Draw(in RlMesh mesh, in Matrix4x4 transform, FacingRanges? facing = null, int sides = FacingRanges.AllSides)
    {
        if (!enabled)
        {
            Rl.DrawMesh(mesh, bound, transform);
            return mesh.TriangleCount;
        }
        var locs = bound.Shader.Locs;
        int model = locs[(int)ShaderLocationIndex.MatrixModel];
        if (model != -1)
        {
            Rlgl.SetUniformMatrix(model, transform);
        }
        int normal = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (normal != -1)
        {
            Rlgl.SetUniformMatrix(normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(transform)));
        }
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Raymath.MatrixMultiply(transform, view), projection));
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
        {
            // Without vertex arrays only raylib knows how to bind the buffers; it unbinds the rest.
            Rl.DrawMesh(mesh, bound, transform);
            Use(bound);
            return mesh.TriangleCount;
        }
        if (mesh.Indices != null && facing is not null && sides != FacingRanges.AllSides)
        {
            Span<(int First, int Count)> ranges = stackalloc (int, int)[4];
            int n = facing.Ranges(sides, ranges);
            for (int i = 0; i < n; i++)
            {
                Rlgl.DrawVertexArrayElements(ranges[i].First, ranges[i].Count, null);
            }
            return facing.Triangles(sides);
        }
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
        else
        {
            Rlgl.DrawVertexArray(0, mesh.VertexCount);
        }
        return mesh.TriangleCount;
    }

    /// <summary>Leaves the GL as raylib expects it: no vertex array, no shader, the used texture slots empty.</summary>
    public void End()
    {
        if (!enabled)
        {
            return;
        }
        Rlgl.DisableVertexArray();
        for (int i = 0; i < MapCount; i++)
        {
            if ((boundSlots & (1 << i)) != 0)
            {
                Rlgl.ActiveTextureSlot(i);
                Rlgl.DisableTexture();
            }
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        boundSlots = 0;
        bound = default;
    }
}
