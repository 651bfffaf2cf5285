using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// The opaque pass draws without blending only where blending could not change a pixel: the
/// look and every vertex give alpha exactly one.
/// </summary>
public sealed class OpaqueWritesTests
{
    [Theory]
    [InlineData(false, false, true, true)] // a plain opaque look on white or opaque vertices
    [InlineData(false, false, false, false)] // a vertex colour below full alpha
    [InlineData(false, true, true, false)] // a texture, whose texels may carry alpha
    [InlineData(true, false, true, false)] // glass keeps its colour's alpha
    public void Only_looks_and_vertices_of_full_alpha_skip_blending(bool transparent, bool textured, bool opaqueVertices, bool skips)
    {
        var look = new Material("Look") { Transparent = transparent, Texture = textured ? new Texture(2, 2) : null };

        Assert.Equal(skips, SceneRenderer.WritesOpaque(look, opaqueVertices));
    }
}
