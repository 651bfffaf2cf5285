/*
 * Checks how a canvas turns units into screen pixels and how rectangles are placed inside it. Most
 * tests set a screen size or build elements under the fixture's Canvas, call Ui.Refresh to run the
 * layout, and then read the resulting ScreenRect values. Anchor arithmetic is tested apart from
 * this, by calling the static UIRect.Layout with a parent rectangle. Coordinates have their origin
 * at the bottom left, with Y growing upwards.
 */
using System.Numerics;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

namespace Parapet.Engine.Tests.UI;

public sealed class CanvasLayoutTests : UiFixture
{
    // A bottom-centre button 400 × 100 units, 200 units above the bottom, and a full-canvas panel.
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 0f, 540f, 170f, 100f, 200f, 50f)]
    [InlineData(1080, 1920, 1f, 1080f, 0f, 1080f, 340f, 200f, 400f, 100f)]
    [InlineData(1280, 720, 0.375f, 1080f, 437.5f, 405f, 565f, 75f, 150f, 37.5f)]
    public void Canvas_scales_by_height_and_centres_a_landscape_window(
        int width, int height, float scale, float unitsWide, float canvasX, float canvasWidth,
        float buttonX, float buttonY, float buttonWidth, float buttonHeight)
    {
        // Scale is the height over 1920 units: 720 / 1920 = 0.375. At most 1080 units of width are
        // used, so the canvas is 1080 × 0.375 = 405 pixels wide and starts at (1280 − 405) / 2 =
        // 437.5.
        Screen.SetSize(World, width, height, hasWindow: false);
        var panel = new SceneObject("Panel", Canvas.Transform).AddComponent<UIRect>().Stretch();
        // In the landscape case the button is 400 × 0.375 = 150 pixels wide, so its left edge is
        // 437.5 + (405 − 150) / 2 = 565, and its bottom is 200 × 0.375 = 75.
        var button = new SceneObject("Button", panel.Transform).AddComponent<UIRect>()
            .Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(400f, 100f));

        Ui.Refresh();

        Assert.Equal(scale, Canvas.Scale, 4);
        Assert.Equal(new Vector2(unitsWide, 1920f), Canvas.Size);
        Assert.Equal(new ScreenRect(canvasX, 0f, canvasWidth, height), Canvas.ScreenRect);
        Assert.Equal(Canvas.ScreenRect, panel.ScreenRect);
        AssertRect(new ScreenRect(buttonX, buttonY, buttonWidth, buttonHeight), button.ScreenRect);
    }

    [Fact]
    public void Without_an_aspect_limit_a_landscape_canvas_widens()
    {
        Screen.SetSize(World, 1280, 720, hasWindow: false);
        // Zero switches the limit off, so the canvas takes the whole window: 1280 / 0.375 is about
        // 3413.33 units.
        Canvas.MaxAspect = 0f;
        Ui.Refresh();
        Assert.Equal(1280f / 0.375f, Canvas.Size.X, 2);
        Assert.Equal(new ScreenRect(0f, 0f, 1280f, 720f), Canvas.ScreenRect);
    }

    [Fact]
    public void A_screen_filling_shade_covers_the_whole_landscape_window_while_its_children_keep_the_column()
    {
        Screen.SetSize(World, 1280, 720, hasWindow: false);
        var shade = new SceneObject("Shade", Canvas.Transform);
        var rect = shade.AddComponent<UIRect>().Stretch();
        rect.FillsScreen = true;
        shade.AddComponent<Image>().CatchesPointer = true;
        var card = Element("Card", shade.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(1080f, 400f));
        Ui.Refresh();
        Assert.Equal(new ScreenRect(0f, 0f, 1280f, 720f), rect.ScreenRect);
        // The card is laid out against the 405 pixel column and not the widened shade: 1080 ×
        // 0.375 = 405 wide, 400 × 0.375 = 150 high, and (720 − 150) / 2 = 285 from the bottom.
        AssertRect(new ScreenRect(437.5f, 285f, 405f, 150f), card.GetComponent<UIRect>()!.ScreenRect);
        // Beside the column it still takes the clicks, so nothing behind a dialog reacts.
        Assert.Same(shade, Ui.HitTest(new Vector2(40f, 360f)));

        // Doubling both sides keeps the canvas at 1080 × 1920 units and changes just its scale, so
        // the shade has to follow the pixel size too.
        Screen.SetSize(World, 2560, 1440, hasWindow: false);
        Ui.Refresh();
        Assert.Equal(new ScreenRect(0f, 0f, 2560f, 1440f), rect.ScreenRect);
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect in a 1000 × 500 parent at (100, 50)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 500f, 250f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 200f, 100f, 110f, 70f, 200f, 100f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 200f, 100f, 890f, 430f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 120f, 60f, 960f, 480f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 80f, 100f, 50f, 1000f, 80f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 30f, 0f, 100f, 60f, 130f, 270f, 100f, 60f)]
    public void Anchors_pivot_and_offsets_place_a_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY,
        float deltaX, float deltaY, float x, float y, float w, float h)
    {
        var parent = new ScreenRect(100f, 50f, 1000f, 500f);
        // The size is the anchor span plus sizeDelta, and the pivot sits at the anchor point plus
        // the position. In the fourth case the width is 1000 − 40 = 960 and the left edge is 100 +
        // 500 − 960 / 2 = 120.
        var rect = UIRect.Layout(parent, new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(deltaX, deltaY));
        AssertRect(new ScreenRect(x, y, w, h), rect);
    }

    [Fact]
    public void Local_scale_scales_an_element_and_its_children_about_its_pivot()
    {
        var parent = Element("Parent", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400f, 200f));
        parent.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0f);
        var child = new SceneObject("Child", parent.Transform).AddComponent<UIRect>().Stretch();
        parent.Transform.LocalScale = new Vector3(2f, 3f, 1f);

        Ui.Refresh();

        // Pivot at the bottom centre (540, 960): grows to 800 wide and 600 high upwards from there.
        var expected = new ScreenRect(140f, 960f, 800f, 600f);
        AssertRect(expected, parent.GetComponent<UIRect>()!.ScreenRect);
        AssertRect(expected, child.ScreenRect);
        // Size stays in the element's own units, before scaling; the factors 2 and 3 show up in
        // ScreenRect alone.
        Assert.Equal(new Vector2(400f, 200f), child.Size);
    }

    [Fact]
    public void Non_finite_values_are_refused_with_a_log_line()
    {
        using var log = new LogCapture();
        var rect = new SceneObject("E", Canvas.Transform).AddComponent<UIRect>();
        rect.AnchoredPosition = new Vector2(5f, 5f);
        // One bad component refuses the whole vector: the finite Y of 1 is not taken over either,
        // and the earlier value stays.
        rect.AnchoredPosition = new Vector2(float.NaN, 1f);
        Assert.Equal(new Vector2(5f, 5f), rect.AnchoredPosition);
        Assert.True(log.Contains(LogLevel.Error, "Refused a non-finite AnchoredPosition for \"E\"."));
    }

    /// <summary>
    /// DrawListTests uses this as well. Each component may differ by less than 0.01, and the
    /// message prints both rectangles because a failed Assert.True would not show them.
    /// </summary>
    internal static void AssertRect(ScreenRect expected, ScreenRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
