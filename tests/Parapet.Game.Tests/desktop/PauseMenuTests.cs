/*
 * Opens the pause menu by keys, pad or loss of window focus and checks what it holds still and
 * what it gives back. Pausing sets the clock's time scale to 0 and the game state to Paused, and
 * writes the save record; resuming restores the clock values found at the pause. The menu opens
 * only during a run. Panels opened from it close before it does, one for each press of Esc.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Desktop;

public sealed class PauseMenuTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    [InlineData(Key.GamepadStart)]
    public void Pausing_freezes_the_run_and_resuming_gives_back_its_slow_motion(Key key)
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Run(30);
        // A slow-motion stretch is going on when the player pauses.
        f.World.Clock.TimeScale = 0.4f;
        // Neither 0.4 nor 0.008 is the normal value (1 and about 0.0167), so a resume that merely
        // reset the clock to its defaults would fail below.
        f.World.Clock.FixedDeltaTime = 0.008f;
        f.Run(5);

        f.Tap(key);
        Assert.True(f.Menu.IsOpen);
        Assert.True(f.Menu.panel!.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, f.World.Clock.TimeScale);
        Assert.Equal(GameState.Paused, GameManager.gameState);
        var frozenAt = f.Player.Transform.Position;
        double frozenTime = f.World.Clock.GameTimeExact;
        // Sixty frames pass with the menu open. Position and game time are then compared exactly,
        // with no tolerance, so even a tiny step would show.
        f.Run(60);
        Assert.Equal(frozenAt, f.Player.Transform.Position);
        Assert.Equal(frozenTime, f.World.Clock.GameTimeExact);

        f.Tap(key);
        Assert.False(f.Menu.IsOpen);
        Assert.False(f.Menu.panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(0.4f, f.World.Clock.TimeScale);
        Assert.Equal(0.008f, f.World.Clock.FixedDeltaTime);
        Assert.Equal(GameState.Running, GameManager.gameState);
        f.Run(30);
        Assert.True(f.Player.Transform.Position.Z > frozenAt.Z + 0.5f, "the runner runs on after resuming");
    }

    [Fact]
    public void Opening_the_menu_writes_the_progress_to_the_store()
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Run(5);
        SaveDataManager.SaveData.coins = 321;
        // The new coin count is only in memory so far. This makes the check after Esc prove that
        // opening the menu wrote it.
        Assert.DoesNotContain("321", f.World.Store.GetString(SaveDataManager.StoreKey));

        f.Tap(Key.Escape);

        Assert.Contains("\"coins\":321", f.World.Store.GetString(SaveDataManager.StoreKey));
    }

    [Fact]
    public void Steering_while_paused_changes_nothing_and_a_drag_held_through_the_pause_does_not_jump()
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Run(10);
        // The drag begins before the pause and is never released, so it spans the whole pause.
        f.Keys.PressPointer(new Vector2(270f, 300f));
        f.Run(2);
        f.Tap(Key.Escape);
        var view = f.Player.cameraForward;
        var rotation = f.Player.Transform.Rotation;

        f.Keys.PressKey(Key.D);
        f.Keys.PressKey(Key.Right);
        f.Keys.GamepadStick = new Vector2(1f, 0f);
        // Moves the pointer in steps of 10, from 270 to 560, while keys and stick push as well.
        for (int i = 0; i < 30; i++)
        {
            f.Keys.MovePointer(new Vector2(270f + i * 10f, 300f));
            f.Run();
        }
        Assert.Equal(view, f.Player.cameraForward);
        Assert.Equal(rotation, f.Player.Transform.Rotation);
        Assert.True(f.Menu.IsOpen);

        // Keys and stick are let go before resuming, since they would rightly turn the runner.
        // Only the pointer stays down, 290 from where it was pressed, and that distance must not
        // arrive as one sudden turn.
        f.Keys.ReleaseKey(Key.D);
        f.Keys.ReleaseKey(Key.Right);
        f.Keys.GamepadStick = Vector2.Zero;
        f.Tap(Key.Escape);
        // The pointer is still held where the drag left it: the run goes on without a turn.
        Assert.Equal(view, f.Player.cameraForward);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_focus_pauses_unless_the_player_turned_that_off(bool pauseOnFocusLoss, bool pauses)
    {
        using var f = new DesktopFixture();
        // Set before the run starts. With it off, losing focus must leave the menu closed and the
        // clock at 1.
        DesktopSettings.For(f.World).SetPauseOnFocusLoss(pauseOnFocusLoss);
        f.StartRun();
        f.Run(5);

        f.World.App.RaiseFocus(false);
        f.Run();

        Assert.Equal(pauses, f.Menu.IsOpen);
        Assert.Equal(pauses ? 0f : 1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void Outside_a_run_the_pause_keys_and_focus_loss_do_nothing()
    {
        using var f = new DesktopFixture();
        f.Tap(Key.Escape);
        f.World.App.RaiseFocus(false);
        f.Run();
        Assert.False(f.Menu.IsOpen);
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void The_menu_is_driven_by_keys_alone_with_the_focus_on_resume_first()
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Run(5);
        f.Tap(Key.Escape);
        f.Run();
        var focus = MenuFocus.Instance!;
        Assert.Equal(PauseMenu.ResumeButton, focus.Focused?.Name);
        // The focus is also visible: the ring hangs as a child under the focused button.
        Assert.True(focus.Focused!.SceneObject.Transform.Find(MenuFocus.RingName) is not null);

        f.Tap(Key.Down);
        Assert.Equal(PauseMenu.RestartButton, focus.Focused?.Name);
        // The first Up goes from RESTART to RESUME, the second past the top to QUIT.
        f.Tap(Key.Up);
        f.Tap(Key.Up);
        Assert.Equal(PauseMenu.QuitButton, focus.Focused?.Name); // wraps round

        // Down from QUIT wraps the other way, back to RESUME, which Enter then presses.
        f.Tap(Key.Down);
        f.Tap(Key.Enter);
        Assert.False(f.Menu.IsOpen);
        Assert.Equal(GameState.Running, GameManager.gameState);
    }

    [Fact]
    public void Quit_game_asks_the_host_to_end_as_closing_the_window_does()
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Run(5);
        f.Tap(Key.Escape);
        f.Menu.BUTTON_Quit();
        // Quitting only leaves a request on the app; the world is still there to be asked.
        Assert.True(f.World.App.QuitRequested);
    }

    [Fact]
    public void Esc_closes_the_panels_opened_from_the_menu_one_by_one_before_it_resumes()
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Run(5);
        f.Tap(Key.Escape);
        f.Menu.BUTTON_Settings();
        // Opens a second panel above the settings directly, without its button, so that two layers
        // lie over the menu.
        f.Menu.overPanels[0].ToggleCanvasGroup(true);
        f.Run(2);

        f.Tap(Key.Escape);
        // Whether a panel is closed is read from its CanvasGroup, which stops taking input, and
        // not from the object being inactive.
        Assert.False(f.Menu.overPanels[0].GetComponent<Parapet.Engine.UI.CanvasGroup>()!.Interactable);
        Assert.True(f.Menu.settings!.GetComponent<Parapet.Engine.UI.CanvasGroup>()!.Interactable);
        f.Tap(Key.Escape);
        Assert.False(f.Menu.settings.GetComponent<Parapet.Engine.UI.CanvasGroup>()!.Interactable);
        Assert.True(f.Menu.IsOpen);
        f.Tap(Key.Escape);
        Assert.False(f.Menu.IsOpen);
    }
}
