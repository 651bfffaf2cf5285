/*
 * Checks the in-game display: the percentage text, the coin counter with its pop, and the bar of
 * won levels. The tests change the save, ask the interface to update, step frames and read back
 * scales, rectangles and fill amounts. The layout test works in screen pixels, so it has to
 * refresh the layout after each frame before it reads any rectangle.
 */
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;
using Parapet.Game.Tests.Flow;

namespace Parapet.Game.Tests.UI;

public sealed class HudTests : FlowFixture
{
    /// <summary>
    /// The number is rounded, not cut off, so 49.6 gives 50%. It is not held at 100 either: 104.4
    /// shows as 104%.
    /// </summary>
    [Theory]
    [InlineData(50f, "50%")]
    [InlineData(49.6f, "50%")]
    [InlineData(0f, "0%")]
    [InlineData(100f, "100%")]
    [InlineData(104.4f, "104%")]
    public void The_percentage_is_rounded_to_a_whole_number(float p, string shown)
    {
        Assert.Equal(shown, GameUI.FormatPercentage(p));
    }

    [Fact]
    public void A_second_coin_within_the_pop_restarts_from_the_full_pop_never_from_an_enlarged_scale()
    {
        var text = GameUI.Instance!.coinsCollectedText!;
        // Taken before the first update, while the text is still at rest, because the scales below
        // are measured against it.
        var rest = text.Transform.LocalScale;
        Save.coinsCollectedInLevel = 100;
        GameUI.Instance.UpdateCoinsCollected();
        // The pop comes from CoinCounter.For and the count. The test uses the value for 100 again
        // after the count has become 200, so it relies on both counts having the same pop.
        float pop = CoinCounter.For(100).PopScale;
        Assert.Equal("100", text.Content);
        Assert.InRange(pop, 1.1f, GameUI.CoinPopScale);
        Assert.Equal(rest * pop, text.Transform.LocalScale);
        Frames(6);
        Assert.True(text.Transform.LocalScale.X < pop, $"after 6 frames {text.Transform.LocalScale} tweening={Tweens.IsTweening(text.Transform)}");
        Save.coinsCollectedInLevel = 200;
        GameUI.Instance.UpdateCoinsCollected();
        // The second update comes while the text is still shrinking. Popping from its current
        // scale would end above rest * pop, and quick pickups would make the number grow further
        // and further.
        Assert.Equal(rest * pop, text.Transform.LocalScale);
        Frames(30);
        Assert.True(Vector3.Distance(rest, text.Transform.LocalScale) < 1e-4f);
        Assert.Equal("200", text.Content);
    }

    public static TheoryData<int, int, int> CountsAndScreens()
    {
        var data = new TheoryData<int, int, int>();
        // From one digit to seven, crossed with tall, nearly square and wide windows: 6 x 6 = 36
        // cases.
        foreach (int count in (int[])[0, 7, 1_300, 99_999, 1_000_000, 9_999_999])
        {
            foreach (var (w, h) in ((int, int)[])[(540, 960), (720, 1280), (1080, 1920), (1280, 1024), (1920, 1080), (2560, 1440)])
            {
                data.Add(count, w, h);
            }
        }
        return data;
    }

    /// <summary>
    /// At rest and at the height of its pop, the number's box (as wide as its digits at the face's
    /// digit advance) lies inside its panel and clear of the coin icon; the panel stays on the
    /// canvas and clear of the percentage.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountsAndScreens))]
    public void The_coin_number_stays_inside_its_panel_and_off_its_icon_at_any_count_and_window_size(int count, int width, int height)
    {
        // The size is set before the game screen is shown and the count updated, so the pop and
        // the layout are worked out for this window.
        Screen.SetSize(World, width, height, hasWindow: false);
        Screens.ToggleGame();
        Save.coinsCollectedInLevel = count;
        GameUI.Instance!.UpdateCoinsCollected();
        var counter = GameUI.Instance.coinCounter!;
        var text = counter.number!;
        // Every frame is checked, not just the first and the last, so the scales in between must
        // fit as well.
        for (int frame = 0; frame < 20; frame++)
        {
            Frames(1);
            // Laid out as the renderer lays it out to draw the frame.
            UISystem.For(World).Refresh();
            var panel = counter.panel!.ScreenRect;
            var icon = counter.icon!.ScreenRect;
            var number = text.GetComponent<UIRect>()!.ScreenRect;
            var canvas = counter.SceneObject.Transform.Root.SceneObject.GetComponent<Canvas>()!;
            // The pop scales the text on top of the canvas scale: with a canvas scale of 2 and a
            // pop of 1.2, one unit covers 2.4 pixels.
            float pixelsPerUnit = canvas.Scale * text.Transform.LocalScale.Y;
            // The glyphs themselves: as many digit advances as characters, a line high, centred in the box.
            float glyphs = text.Content.Length * CoinCounter.DigitAdvance * text.FontSize * pixelsPerUnit;
            float line = text.FontSize * CoinCounter.LineHeight * pixelsPerUnit;
            var centre = number.Min + number.Size / 2f;
            var ink = ScreenRect.FromMinMax(centre - new Vector2(glyphs, line) / 2f, centre + new Vector2(glyphs, line) / 2f);
            // Names the case, the frame and the rectangles, since a bare true or false would not
            // tell which of them broke the layout.
            string where = $"count {count} at {width}x{height}, frame {frame}: panel {panel}, icon {icon}, number {ink}";

            Assert.True(Inside(ink, panel), where);
            Assert.True(Inside(icon, panel), where);
            Assert.False(Overlap(ink, icon), where);
            Assert.True(Inside(panel, canvas.ScreenRect), where);
            var percentage = GameUI.Instance.percentageText!.GetComponent<UIRect>()!.ScreenRect;
            Assert.False(Overlap(panel, percentage), where);
        }
    }

    /// <summary>
    /// A hundredth of a pixel is allowed on each side for rounding.
    /// </summary>
    static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.Min.X >= outer.Min.X - 0.01f && inner.Min.Y >= outer.Min.Y - 0.01f && inner.Max.X <= outer.Max.X + 0.01f && inner.Max.Y <= outer.Max.Y + 0.01f;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// A group has five levels, so the fill is the remainder: 7 leaves 2, and 10 ends a group and
    /// leaves the bar empty.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(10, 0)]
    [InlineData(4, 4)]
    public void The_level_bar_fills_the_won_levels_of_the_current_group(int levelsCompleted, int filled)
    {
        Save.levelsCompleted = levelsCompleted;
        var bar = new SceneObject("Bar").AddComponent<LevelsBarUI>();
        var images = new Image[5];
        for (int i = 0; i < images.Length; i++)
        {
            images[i] = new SceneObject($"b{i}").AddComponent<Image>();
            // Starting empty and red shows that the fill comes from the bar component and that it
            // leaves the colour alone.
            images[i].FillAmount = 0f;
            images[i].Color = Color.Red;
        }
        bar.bars = images;
        // Gives the fill time to settle, as the amounts are compared with exactly 0 and 1.
        Frames(120);
        for (int i = 0; i < images.Length; i++)
        {
            Assert.Equal(i < filled ? 1f : 0f, images[i].FillAmount);
            Assert.Equal(Color.Red, images[i].Color);
        }
    }
}
