using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// Merged pieces are drawn from the one nearest the camera's eye outwards, so the depth test
/// spares the pixels of what lies behind them from being shaded.
/// </summary>
public sealed class FrontToBackOrderTests
{
    [Fact]
    public void The_roof_under_the_camera_comes_before_a_block_whose_centre_is_nearer()
    {
        var roof = new Aabb(new Vector3(0f, 0f, 0f), new Vector3(64f, 10f, 64f));
        var block = new Aabb(new Vector3(10f, 0f, -30f), new Vector3(20f, 30f, -20f));
        var eye = new Vector3(5f, 14f, 5f);
        Assert.True(Vector3.Distance(block.Center, eye) < Vector3.Distance(roof.Center, eye), "the case needs the block's centre nearer");

        Assert.True(SceneCollector.FrontToBack(roof, eye) < SceneCollector.FrontToBack(block, eye));
    }

    [Theory]
    [InlineData(2f, 2f, 2f, true)] // inside both boxes: the small box's centre is nearer
    [InlineData(-40f, 2f, -40f, false)] // inside only the big box
    [InlineData(5f, 30f, 5f, true)] // above both, the small box's top nearer than the big one's
    public void Ties_and_nesting_are_ordered_by_what_the_eye_meets_first(float x, float y, float z, bool smallFirst)
    {
        var small = new Aabb(new Vector3(0f, 0f, 0f), new Vector3(10f, 25f, 10f));
        var big = new Aabb(new Vector3(-50f, 0f, -50f), new Vector3(50f, 20f, 150f));
        var eye = new Vector3(x, y, z);

        Assert.Equal(smallFirst, SceneCollector.FrontToBack(small, eye) < SceneCollector.FrontToBack(big, eye));
    }

    [Fact]
    public void Merged_pieces_sort_by_the_key_after_every_moving_piece()
    {
        var look = new Material("look");
        var near = Item(look, 1f, merged: true);
        var far = Item(look, 50f, merged: true);
        var moving = Item(look, 500f, merged: false);
        var items = new List<DrawItem> { far, near, moving };

        items.Sort(OpaqueOrder.Comparison);

        Assert.Equal([moving, near, far], items);
    }

    static DrawItem Item(Material look, float key, bool merged) => new(null!, look, Matrix4x4.Identity, key, false, Merged: merged);
}
