using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;
using Parapet.Game.Tests.Flow;

namespace Parapet.Game.Tests.UI;

public sealed class HudTests : FlowFixture
{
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
    public void A_second_coin_within_the_pop_restarts_from_three_times_the_resting_scale()
    {
        var text = GameUI.Instance!.coinsCollectedText!;
        var rest = text.Transform.LocalScale;
        Save.coinsCollectedInLevel = 100;
        GameUI.Instance.UpdateCoinsCollected();
        Assert.Equal("100", text.Content);
        Assert.Equal(rest * 3f, text.Transform.LocalScale);
        Frames(6);
        Assert.True(text.Transform.LocalScale.X < 3f, $"after 6 frames {text.Transform.LocalScale} tweening={Tweens.IsTweening(text.Transform)}");
        Save.coinsCollectedInLevel = 200;
        GameUI.Instance.UpdateCoinsCollected();
        Assert.Equal(rest * 3f, text.Transform.LocalScale);
        Frames(30);
        Assert.True(Vector3.Distance(rest, text.Transform.LocalScale) < 1e-4f);
        Assert.Equal("200", text.Content);
    }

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
            images[i].FillAmount = 0f;
            images[i].Color = Color.Red;
        }
        bar.bars = images;
        Frames(120);
        for (int i = 0; i < images.Length; i++)
        {
            Assert.Equal(i < filled ? 1f : 0f, images[i].FillAmount);
            Assert.Equal(Color.Red, images[i].Color);
        }
    }
}
