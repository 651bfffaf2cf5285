/*
 * Checks switching between the game's screens, and the way from the play button through the
 * tutorial panel into a running game. Both classes build on FlowFixture, which gives them the
 * world, the screens, the save record and a way to run frames. A switch to the game screen fades
 * over several frames, so tests run frames before reading its end state, while a result screen
 * must be complete as soon as the call returns.
 */
using Parapet.Engine;

namespace Parapet.Game.Tests.Flow;

public sealed class ScreenFlowTests : FlowFixture
{
    [Fact]
    public void Faded_switches_take_a_tenth_of_a_second_and_deactivate_the_old_screen()
    {
        var main = Screens.mainPanel!;
        var game = Screens.gamePanel!;
        Screens.ToggleGame();
        // Input moves over at once, before the fade has run, so the old screen can't be used while
        // it is still visible.
        Assert.False(main.Interactable);
        Assert.True(game.SceneObject.ActiveSelf);
        Assert.True(game.Interactable);
        Frames(10);
        Assert.Equal(1f, game.Alpha, 3);
        Assert.Equal(0f, main.Alpha, 3);
        Assert.False(main.SceneObject.ActiveSelf);

        // Asking for the screen already shown restarts nothing.
        Screens.ToggleGame();
        // Read without running a frame: a restarted fade would show here as an alpha below 1.
        Assert.Equal(1f, game.Alpha, 3);
    }

    [Fact]
    public void Result_screens_switch_in_the_same_frame()
    {
        Screens.ToggleGame();
        Frames(10);
        Screens.ToggleWin();
        var game = Screens.gamePanel!;
        var win = Screens.winPanel!;
        Assert.Equal((0f, false, false), (game.Alpha, game.Interactable, game.BlocksInput));
        Assert.Equal((1f, true, true), (win.Alpha, win.Interactable, win.BlocksInput));
        // An instant switch only hides the old screen and blocks its input; its object stays
        // active, unlike after a fade.
        Assert.True(game.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_fail_screen_shows_again_after_a_revive_and_a_second_loss()
    {
        var fail = Screens.failPanel!;
        Screens.ToggleGame();
        Frames(10);
        Screens.ToggleFail();
        Assert.Equal(1f, fail.Alpha);
        Screens.ToggleGame(); // the revive fades back to the game screen
        Frames(10);
        // The fade has switched the fail screen's object off, so the second loss must activate it
        // again as well as restore its alpha.
        Assert.False(fail.SceneObject.ActiveSelf);
        Screens.ToggleFail();
        Assert.True(fail.SceneObject.ActiveSelf);
        Assert.Equal((1f, true), (fail.Alpha, fail.Interactable));
    }
}

public sealed class PlayButtonTests : FlowFixture
{
    [Fact]
    public void Play_then_the_tutorial_panels_start_button_runs_the_game_and_clears_the_panel()
    {
        Save.levelsCompleted = 0;
        var ui = Parapet.Engine.UI.UISystem.For(World);
        var play = World.FindObject(LevelScreens.PlayButton)!.GetComponent<Parapet.Engine.UI.Button>()!;
        // Click reports whether the button took the click, so a covered or disabled button fails
        // here and not in a later check.
        Assert.True(ui.Click(play));
        Frames(10);
        var panel = GameUI.Instance!.tutorialPanel!;
        Assert.True(panel.ActiveInHierarchy);
        // The game must still be paused while the tutorial panel is open; only the panel's own
        // start button sets it running.
        Assert.Equal(GameState.Paused, GameManager.gameState);

        var start = World.FindObject(LevelScreens.TutorialStartButton)!.GetComponent<Parapet.Engine.UI.Button>()!;
        Assert.True(ui.Click(start));
        Assert.Equal(GameState.Running, GameManager.gameState);
        Assert.False(panel.ActiveSelf);
    }
}
