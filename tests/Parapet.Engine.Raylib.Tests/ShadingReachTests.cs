using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// Pieces are shaded without the fog term or the sun's map only where those change no pixel:
/// the whole box nearer than the fog's start, or the whole box (moved by the shader's sampling
/// offset) outside the map's square or beyond its far side.
/// </summary>
public sealed class ShadingReachTests
{
    static readonly Vector3 Eye = new(0f, 10f, 0f);

    // The map's clip space is the world scaled by a tenth: its square and depth span -10..10.
    static readonly Matrix4x4 Map = Matrix4x4.CreateScale(0.1f);

    [Theory]
    [InlineData(-5f, 0f, 5f, 5f, 20f, 40f, 90f, true)] // a roof ahead, well inside the start
    [InlineData(-5f, 0f, 5f, 5f, 20f, 89.9f, 90f, false)] // its far edge just at the start
    [InlineData(-70f, 0f, -70f, 70f, 12f, 70f, 90f, false)] // the cell around the eye: its centre and near point close, its far corners ~100 m out
    [InlineData(-100f, 0f, 300f, 100f, 50f, 400f, float.PositiveInfinity, true)] // fog off: nothing is fogged
    [InlineData(0f, 0f, 1f, 1f, 1f, 2f, -1f, false)] // no fog-free distance at all
    public void A_piece_is_fog_free_only_when_its_farthest_corner_is_nearer_than_the_start(
        float minX, float minY, float minZ, float maxX, float maxY, float maxZ, float start, bool fogFree)
    {
        var box = new Aabb(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));

        Assert.Equal(fogFree, !new ShadingReach(Eye, start, shadows: true, Map, 0f).Fogged(box));
    }

    [Theory]
    [InlineData(false, 90f, 700f, float.PositiveInfinity)]
    [InlineData(true, 90f, 700f, 90f)]
    [InlineData(true, 200f, 100f, 200f)] // an end set before the start is kept beyond it by the settings
    public void The_fog_free_distance_follows_the_fog_settings(bool enabled, float start, float end, float expected)
    {
        var settings = new RenderSettings { FogEnabled = enabled, FogStart = start, FogEnd = end };

        Assert.Equal(expected, SceneRenderer.FogFreeDistance(settings));
    }

    [Theory]
    [InlineData(20f, 0f, 0f, 30f, 5f, 5f, 0f, true, false)] // beside the square
    [InlineData(9.99f, 0f, 0f, 20f, 5f, 5f, 0f, true, true)] // straddling its edge
    [InlineData(10.05f, 0f, 0f, 20f, 5f, 5f, 0.1f, true, true)] // outside, but sampled inside through the offset
    [InlineData(0f, 0f, 15f, 5f, 5f, 20f, 0f, true, false)] // beyond the far side: the shader counts it lit
    [InlineData(0f, 0f, -20f, 5f, 5f, -15f, 0f, true, true)] // before the near side: still compared against the map
    [InlineData(0f, 0f, 0f, 5f, 5f, 5f, 0f, false, false)] // a view without shadows reads no map anywhere
    public void A_piece_skips_the_sun_map_only_where_the_shader_would_find_it_fully_lit(
        float minX, float minY, float minZ, float maxX, float maxY, float maxZ, float offset, bool shadows, bool shadowed)
    {
        var box = new Aabb(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));

        Assert.Equal(shadowed, new ShadingReach(Eye, 90f, shadows, Map, offset).Shadowed(box));
    }
}
