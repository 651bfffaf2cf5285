namespace Parapet.Engine.Raylib;

/// <summary>
/// The lit shader's variants, each exact for the pieces it is chosen for: with or without
/// per-instance matrices, the point-light loop, the sun's map, the fog term and the texture
/// lookup. A software rasteriser runs the fragment shader for every pixel a piece covers (both
/// sides of a branch included), so the near pieces that fill most of the window skip the fog
/// they cannot show, far pieces skip the map that does not reach them, and untextured looks skip
/// sampling a white texel. With the lean variants switched off every piece keeps all three.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    const int Instanced = 16, PointLights = 8, Shadow = 4, Fog = 2, Texture = 1;

    readonly LitShader[] variants = new LitShader[32];

    public LitShaders(bool lean)
    {
        int always = lean ? 0 : Shadow | Fog | Texture;
        for (int i = 0; i < variants.Length; i++)
        {
            if ((i & always) == always)
            {
                variants[i] = new LitShader((i & Instanced) != 0, (i & PointLights) != 0, (i & Fog) != 0, (i & Texture) != 0, (i & Shadow) != 0);
            }
        }
        // The plain set shares one shader between the indices that ask for less than it gives.
        for (int i = 0; i < variants.Length; i++)
        {
            variants[i] ??= variants[i | always];
        }
    }

    /// <summary>The full shader: point lights, the sun's map, fog and texture, one model matrix per draw.</summary>
    public LitShader Plain => variants[PointLights | Shadow | Fog | Texture];

    public LitShader For(bool instanced, bool pointLit, bool shadowed, bool fogged, bool textured) =>
        variants[(instanced ? Instanced : 0) | (pointLit ? PointLights : 0) | (shadowed ? Shadow : 0) | (fogged ? Fog : 0) | (textured ? Texture : 0)];

    /// <summary>Whether every instanced variant compiled as GLSL 330 (the only form that pins the instance matrix).</summary>
    public bool InstancedReady
    {
        get
        {
            foreach (var shader in InstancedVariants)
            {
                if (!shader.IsValid || shader.Program.IsLowered)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public ReadOnlySpan<LitShader> InstancedVariants => variants.AsSpan(Instanced);

    /// <summary>Forgets the looks loaded in the last pass, so the next pass loads each again.</summary>
    public void ForgetLooks()
    {
        for (int i = 0; i < variants.Length; i++)
        {
            variants[i].Look = null;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < variants.Length; i++)
        {
            if (Array.IndexOf(variants, variants[i]) == i)
            {
                variants[i].Dispose();
            }
        }
    }
}
