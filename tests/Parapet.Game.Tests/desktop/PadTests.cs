/*
 * Plays the game with pad input alone, through the fixture's key source. One test goes from the
 * main screen through the tutorial card into a run, steers, pauses and resumes; the other checks
 * that the result screens can be answered by stepping through their buttons.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Desktop;

public sealed class PadTests
{
    [Fact]
    public void A_pad_alone_starts_a_run_steers_it_pauses_it_and_resumes_it()
    {
        using var f = new DesktopFixture();
        var focus = MenuFocus.Instance!;

        // Up from no focus wraps round to the last button: PLAY, at the bottom of the main screen.
        f.Tap(Key.GamepadUp);
        Assert.Equal(LevelScreens.PlayButton, focus.Focused?.Name);
        f.Tap(Key.GamepadSouth);
        f.Run(2);
        // A new player meets the how-to-play card first; the focus has gone on to its START.
        Assert.Equal(LevelScreens.TutorialStartButton, focus.Focused?.Name);
        f.Tap(Key.GamepadSouth);
        Assert.Equal(GameState.Running, GameManager.gameState);

        float straight = f.Yaw;
        // The stick is held fully right for thirty frames and then centred, and the heading is
        // read ten frames later.
        f.Keys.GamepadStick = new Vector2(1f, 0f);
        f.Run(30);
        f.Keys.GamepadStick = Vector2.Zero;
        f.Run(10);
        Assert.True(f.Yaw - straight > 10f, $"the stick turned the view from {straight}° to {f.Yaw}°");

        f.Tap(Key.GamepadStart);
        Assert.True(f.Menu.IsOpen);
        f.Run();
        Assert.Equal(PauseMenu.ResumeButton, focus.Focused?.Name);
        f.Tap(Key.GamepadDown);
        Assert.Equal(PauseMenu.RestartButton, focus.Focused?.Name);
        // Goes back from RESTART to RESUME, so that the South press resumes the run instead of
        // restarting it.
        f.Tap(Key.GamepadUp);
        f.Tap(Key.GamepadSouth);
        Assert.False(f.Menu.IsOpen);
        Assert.Equal(GameState.Running, GameManager.gameState);
    }

    [Theory]
    [InlineData(false, LevelScreens.RetryButton)]
    [InlineData(true, LevelScreens.NextLevelButton)]
    public void The_result_screens_are_answered_from_the_pad(bool win, string forward)
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Run(5);
        GameManager.Instance!.Finish(win);
        f.Run(30);
        var focus = MenuFocus.Instance!;
        var seen = new List<string>();
        // Where the focus starts is left open: the way forward only has to turn up within four
        // steps down. A step that leaves nothing focused is noted as "none".
        for (int i = 0; i < 4; i++)
        {
            f.Tap(Key.GamepadDown);
            seen.Add(focus.Focused?.Name ?? "none");
        }
        Assert.Contains(forward, seen);
    }
}
