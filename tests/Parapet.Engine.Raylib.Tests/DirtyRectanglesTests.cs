using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib.Tests;

/// <summary>
/// The rectangles of the sun's working map that moving casters dirty: what is not put back the
/// next frame stays drawn there as a stale shadow, so they must cover every texel a caster wrote.
/// </summary>
public sealed class DirtyRectanglesTests
{
    // A 100-texel map looking down -Z over x and y from -10 to 10: one texel is 0.2 units.
    static readonly Matrix4x4 Sun = Matrix4x4.CreateOrthographic(20f, 20f, 0.1f, 100f);

    [Theory]
    [InlineData(0f, 0f, 1f, 44, 44, 56, 56)] // a 2-unit box in the middle: texels 45..55 and one more each side
    [InlineData(-9.9f, -9.9f, 1f, 0, 0, 7, 7)] // at the corner: clipped to the map
    [InlineData(0.05f, 0f, 0.05f, 49, 48, 52, 52)] // a box within one texel still covers the texels round it
    public void A_casters_footprint_covers_its_bounds_with_a_texel_to_spare(float x, float y, float half, int x0, int y0, int x1, int y1)
    {
        var bounds = new Aabb(new Vector3(-half, -half, -half), new Vector3(half, half, half));

        var rect = DirtyRectangles.Footprint(bounds, Matrix4x4.CreateTranslation(x, y, -50f) * Sun, 100);

        Assert.Equal(new DirtyRectangles.Rect(x0, y0, x1, y1), rect);
    }

    [Fact]
    public void A_caster_off_the_map_dirties_nothing()
    {
        var bounds = new Aabb(-Vector3.One, Vector3.One);

        Assert.Null(DirtyRectangles.Footprint(bounds, Matrix4x4.CreateTranslation(30f, 0f, -50f) * Sun, 100));
    }

    [Fact]
    public void Rectangles_that_touch_merge_even_through_a_third_and_apart_ones_stay_apart()
    {
        var dirty = new DirtyRectangles();
        var box = new Aabb(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f));
        // Two boxes far apart, then one that bridges them, then one alone in a corner.
        dirty.Include(box, At(-3f, 0f), 100);
        dirty.Include(box, At(3f, 0f), 100);
        Assert.Equal(2, dirty.Current.Length);
        dirty.Include(box, Matrix4x4.CreateScale(6f, 1f, 1f) * At(0f, 0f), 100);
        dirty.Include(box, At(8f, 8f), 100);

        var rects = dirty.Current.ToArray().OrderBy(r => r.X0).ToArray();
        Assert.Equal(2, rects.Length);
        Assert.Equal(new DirtyRectangles.Rect(31, 46, 69, 54), rects[0]);
        Assert.Equal(new DirtyRectangles.Rect(86, 86, 94, 94), rects[1]);
        dirty.Forget();
        Assert.True(dirty.Current.IsEmpty);
    }

    static Matrix4x4 At(float x, float y) => Matrix4x4.CreateTranslation(x, y, -50f) * Sun;
}
