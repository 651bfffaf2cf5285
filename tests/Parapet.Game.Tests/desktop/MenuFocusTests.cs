/*
 * Checks where the keyboard focus starts when no button has it yet: Enter then only places the
 * focus on the screen's way forward, and a second Enter presses that button.
 */
using Parapet.Engine;

namespace Parapet.Game.Tests.Desktop;

public sealed class MenuFocusTests
{
    [Fact]
    public void Enter_on_the_main_screen_starts_on_play_and_the_next_enter_plays()
    {
        using var f = new DesktopFixture();
        var focus = MenuFocus.Instance!;
        f.Tap(Key.Enter);
        Assert.Equal(LevelScreens.PlayButton, focus.Focused?.Name);
        f.Tap(Key.Enter);
        f.Run(2);
        Assert.Equal(LevelScreens.TutorialStartButton, focus.Focused?.Name);
    }

    [Theory]
    [InlineData(false, LevelScreens.RetryButton)]
    [InlineData(true, LevelScreens.NextLevelButton)]
    public void A_result_screen_starts_the_keys_on_its_way_forward_not_on_the_ad_offer(bool win, string forward)
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Run(5);
        GameManager.Instance!.Finish(win);
        f.Run(30);
        // This first Enter presses nothing; it only shows which button the focus picks.
        f.Tap(Key.Enter);
        Assert.Equal(forward, MenuFocus.Instance!.Focused?.Name);
    }
}
