using Parapet.Engine;

namespace Parapet.Game.Tests.Desktop;

/// <summary>A hint that stops the run until it is answered, answered from the keys or the pad.</summary>
public sealed class RunPromptTests
{
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadSouth)]
    public void The_wall_run_hint_shows_the_focus_on_its_button_and_a_press_lets_time_run_again(Key press)
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Run(5);
        SaveDataManager.SaveData.tutorialTypesPlayed.Remove((int)TutorialType.WallRun);
        TutorialUI.Instance!.ShowTutorial(TutorialType.WallRun);
        f.Run(60);
        Assert.Equal(TutorialUI.SlowestTimeScale, Time.TimeScale, 4);
        var focus = MenuFocus.Instance!;
        Assert.Equal(LevelScreens.HintCloseButton, focus.Focused?.Name);
        Assert.True(focus.Focused!.Transform.Find(MenuFocus.RingName)?.SceneObject.ActiveInHierarchy);

        // The steering keys still steer, and leave the focus where it is.
        f.Tap(Key.Right);
        Assert.Equal(LevelScreens.HintCloseButton, focus.Focused?.Name);

        f.Tap(press);
        f.Run((int)(TutorialUI.SpeedUpSeconds * 60f) + 5);
        Assert.False(TutorialUI.Instance.wallRunPanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale, 3);
        Assert.Null(focus.Focused);
        Assert.Equal(GameState.Running, GameManager.gameState);
    }
}
