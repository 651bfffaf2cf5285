/*
 * Checks the geometry behind partly filled images by calling ImageFill's static functions
 * directly, with no world or canvas. The linear cases compare the cropped rectangle and the
 * matching texture rectangle. The radial cases compare a fan of points written into the caller's
 * span, centre first and then the outline. They share one 200 by 100 box with y pointing up, so
 * the expected numbers read as positions inside it.
 */
using System.Numerics;
using Parapet.Engine.UI;

namespace Parapet.Engine.Tests.UI;

public sealed class ImageFillTests
{
    static readonly ScreenRect Box = new(0f, 0f, 200f, 100f);

    /// <summary>
    /// Filling from Right at 0.3 keeps 200 * 0.3 = 60 units and so starts at 200 - 60 = 140. An
    /// amount of 1.5 gives the whole box, and None ignores the amount.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 60f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 140f, 0f, 60f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 0f, 0f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0f, 75f, 200f, 25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.5f, 0f, 0f, 200f, 100f)]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.5f, 0f, 0f, 200f, 100f)]
    public void Linear_fills_crop_from_their_origin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var rect = ImageFill.Linear(Box, method, origin, amount, out var uv);
        CanvasLayoutTests.AssertRect(new ScreenRect(x, y, w, h), rect);
        // The texture is cropped by the same fractions as the box, so Right at 0.3 reads u from
        // 0.7 to 1.
        CanvasLayoutTests.AssertRect(new ScreenRect(x / 200f, y / 100f, w / 200f, h / 100f), uv);
    }

    [Fact]
    public void Fill_amount_is_kept_in_range()
    {
        var image = new Image { FillAmount = 2f };
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
        // NaN compares false with both bounds, so a plain clamp would let it through.
        image.FillAmount = float.NaN;
        Assert.Equal(0f, image.FillAmount);
    }

    // Points after the centre (100, 50), as x,y pairs.
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, new[] { 100f, 100f, 200f, 100f, 200f, 50f })]
    [InlineData(FillOrigin.Top, true, 0.125f, new[] { 100f, 100f, 200f, 100f })]
    [InlineData(FillOrigin.Top, false, 0.25f, new[] { 100f, 100f, 0f, 100f, 0f, 50f })]
    [InlineData(FillOrigin.Bottom, true, 0.5f, new[] { 100f, 0f, 0f, 0f, 0f, 100f, 100f, 100f })]
    [InlineData(FillOrigin.Left, true, 1f, new[] { 0f, 50f, 0f, 100f, 200f, 100f, 200f, 0f, 0f, 0f, 0f, 50f })]
    [InlineData(FillOrigin.Right, true, 0.0625f, new[] { 200f, 50f, 200f, 29.289f })]
    public void Radial_fills_sweep_the_outline_from_their_start(FillOrigin origin, bool clockwise, float amount, float[] outline)
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        int n = ImageFill.Radial(Box, origin, clockwise, amount, points);

        // A full turn repeats its start point at the end to close the outline: six points and the
        // centre make seven.
        Assert.Equal(1 + outline.Length / 2, n);
        Assert.Equal(new Vector2(100f, 50f), points[0]);
        for (int i = 0; i < outline.Length / 2; i++)
        {
            // Angles are measured as if the box were square: 0.0625 of a turn is 22.5 degrees, and
            // 50 - 50 * tan(22.5°) = 29.289.
            Assert.True(Vector2.Distance(new Vector2(outline[2 * i], outline[2 * i + 1]), points[i + 1]) < 0.01f, $"point {i + 1} is {points[i + 1]}");
        }
    }

    [Fact]
    public void An_empty_radial_fill_has_no_points()
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.MaxRadialPoints];
        // A zero amount gives no points at all, not a lone centre.
        Assert.Equal(0, ImageFill.Radial(Box, FillOrigin.Top, true, 0f, points));
    }
}
