/*
 * Plays the tutorial hints through a test fixture: a runner touches trigger volumes, and the tests
 * watch the panels, the save and the time scale over counted frames. Passive hints such as Jump
 * and Slide hide by themselves after two seconds and are noted in the save, so the same type isn't
 * shown again. The wall run hint slows time instead and stays until it is closed.
 */
using Parapet.Engine;
using Parapet.Game.Tests.Interactables;

namespace Parapet.Game.Tests.UI;

/// <summary>The move hints, started by the runner entering hint triggers.</summary>
public sealed class HintTests : IDisposable
{
    const float Step = InteractableFixture.Frame;

    readonly InteractableFixture f = new();

    public void Dispose() => f.Dispose();

    static TutorialUI Hints => TutorialUI.Instance!;

    SceneObject Trigger(TutorialType type)
    {
        var volume = f.Volume(type + " Hint Trigger");
        // The type is set before the runner touches the volume, as entering it is what starts the
        // hint.
        volume.AddComponent<TutorialTrigger>().tutorialType = type;
        return volume;
    }

    [Fact]
    public void A_passive_hint_shows_for_two_seconds_once_per_save()
    {
        var first = Trigger(TutorialType.Jump);
        f.Touch(first);
        Assert.True(Hints.jumpPanel!.ActiveSelf);
        Assert.Equal([(int)TutorialType.Jump], f.Save.tutorialTypesPlayed);

        // At 60 frames a second 115 frames are just under two seconds, and the 10 after them go
        // just past.
        f.World.RunFrames(115, Step);
        Assert.True(Hints.jumpPanel.ActiveSelf);
        f.World.RunFrames(10, Step);
        Assert.False(Hints.jumpPanel.ActiveSelf);

        f.Leave(first);
        // A new trigger of the same type, so it is the type in the save, not the used trigger,
        // that keeps the panel shut.
        f.Touch(Trigger(TutorialType.Jump));
        Assert.False(Hints.jumpPanel.ActiveSelf);
        Assert.Single(f.Save.tutorialTypesPlayed);
    }

    [Fact]
    public void A_second_passive_hint_replaces_the_first_and_the_first_ones_wait_hides_it_early()
    {
        var jump = Trigger(TutorialType.Jump);
        f.Touch(jump);
        f.World.RunFrames(60, Step);
        f.Leave(jump);
        f.Touch(Trigger(TutorialType.Slide));

        Assert.False(Hints.jumpPanel!.ActiveSelf);
        Assert.True(Hints.slidePanel!.ActiveSelf);
        // The slide hint has been up for only one second here; the wait started by the jump hint
        // is still running and closes it.
        f.World.RunFrames(60, Step); // two seconds after the jump hint
        Assert.False(Hints.slidePanel.ActiveSelf);
    }

    [Fact]
    public void The_wall_run_hint_eases_time_almost_to_a_halt_until_closed_then_back_to_full_speed()
    {
        f.Touch(Trigger(TutorialType.WallRun));
        f.World.RunFrames(31, Step); // half a second of real time

        Assert.Equal(0.01f, Time.TimeScale, 4);
        // The physics step shrinks with the time scale, so physics keeps its number of steps per
        // real second while time is slowed.
        Assert.Equal(0.01f * 0.01666667f, Time.FixedDeltaTime, 7);
        // Five real seconds, well past the two after which a passive hint would have closed.
        f.World.RunFrames(300, Step);
        Assert.True(Hints.wallRunPanel!.ActiveSelf);

        Hints.BUTTON_Close();
        Assert.False(Hints.wallRunPanel.ActiveSelf);
        f.World.RunFrames(60, Step);
        // The way back takes about two real seconds, so one second after closing the scale is near
        // the middle; the next 62 frames finish it.
        Assert.InRange(Time.TimeScale, 0.4f, 0.6f);
        f.World.RunFrames(62, Step);
        Assert.Equal(1f, Time.TimeScale, 4);
        Assert.Equal(0.01666667f, Time.FixedDeltaTime, 6);
    }
}
