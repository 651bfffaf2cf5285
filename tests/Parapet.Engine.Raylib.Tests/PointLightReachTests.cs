using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>Pieces no point light reaches are shaded without the point-light loop; a piece a light does reach must keep it.</summary>
public sealed class PointLightReachTests
{
    static readonly Aabb Box = new(new Vector3(0f, 0f, 0f), new Vector3(10f, 2f, 10f));

    [Theory]
    [InlineData(5f, 1f, 5f, 0.5f, true)] // the light inside the box
    [InlineData(-3f, 1f, 5f, 3.5f, true)] // beside it, the sphere over the face
    [InlineData(-3f, 1f, 5f, 2.5f, false)] // beside it, short of the face
    [InlineData(13f, 5f, 13f, 5.5f, true)] // off a corner, reaching it diagonally (distance 5.2)
    [InlineData(13f, 5f, 13f, 5f, false)] // off a corner, the axes within range but the corner not
    public void A_light_reaches_a_box_when_its_sphere_touches_the_box(float x, float y, float z, float range, bool reached)
    {
        Assert.Equal(reached, SceneCollector.Reached(Box, [new Vector4(x, y, z, range)]));
    }

    [Fact]
    public void Any_of_several_lights_reaching_counts_and_no_lights_reach_nothing()
    {
        Assert.True(SceneCollector.Reached(Box, [new Vector4(50f, 0f, 0f, 1f), new Vector4(5f, 3f, 5f, 1.5f)]));
        Assert.False(SceneCollector.Reached(Box, []));
    }
}
