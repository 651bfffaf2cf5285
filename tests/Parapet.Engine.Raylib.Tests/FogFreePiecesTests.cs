using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// Pieces are shaded without the fog term only where the fog is exactly zero on every pixel:
/// the whole box nearer than the fog's start.
/// </summary>
public sealed class FogFreePiecesTests
{
    static readonly Vector3 Eye = new(0f, 10f, 0f);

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

        Assert.Equal(fogFree, SceneCollector.Within(box, Eye, start));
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
}
