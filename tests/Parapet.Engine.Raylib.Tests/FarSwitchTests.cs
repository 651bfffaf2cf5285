using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// A cell's far pieces stand in for its near ones only while the eye is farther than the far
/// distance from every point of the cell, so no member is ever drawn from nearer with its far
/// mesh, and exactly one of the twins is drawn from anywhere.
/// </summary>
public sealed class FarSwitchTests
{
    static readonly FarSwitch Switch = new(new Aabb(new Vector3(0f, 0f, 0f), new Vector3(64f, 30f, 64f)), 100f);

    [Theory]
    [InlineData(32f, 40f, 32f, false)] // above the cell
    [InlineData(-99f, 10f, 10f, false)] // 99 m off its side, though its far corner is beyond 100 m
    [InlineData(-100f, 10f, 10f, false)] // at the distance itself
    [InlineData(-101f, 10f, 10f, true)]
    [InlineData(-80f, 10f, -80f, true)] // 113 m off a corner
    [InlineData(164.5f, 30f, 64f, true)]
    public void The_far_twin_is_drawn_only_from_beyond_the_distance_to_the_nearest_point_of_the_cell(float x, float y, float z, bool far)
    {
        var eye = new Vector3(x, y, z);
        Assert.Equal(far, Switch.FarFrom(eye));

        var look = new Material("glass");
        var nearTwin = new StaticBatch(look, ShadowCasting.On, null!, Layers.AllMask, Switch);
        var farTwin = nearTwin with { Far = true };
        var alone = new StaticBatch(look, ShadowCasting.On, null!, Layers.AllMask);
        Assert.Equal(!far, nearTwin.DrawnFrom(eye));
        Assert.Equal(far, farTwin.DrawnFrom(eye));
        Assert.True(alone.DrawnFrom(eye));
    }
}
