/*
 * Checks ToggleCanvasFade, which shows or hides a CanvasGroup over time, by stepping a world at 60
 * frames a second. Input flags change at the call itself, while alpha moves frame by frame and a
 * hidden object is deactivated only when its fade ends. The later tests call it again during a
 * running fade, where the newer call has to win.
 */
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.UI;

namespace Parapet.Game.Tests.Tools;

public sealed class CanvasFadeTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World world = new() { RethrowHookExceptions = true };
    readonly CanvasGroup group;

    /// <summary>
    /// Field initializers run before this body, so the world already exists when the object is
    /// created.
    /// </summary>
    public CanvasFadeTests() => group = new SceneObject("Panel").AddComponent<CanvasGroup>();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Hiding_stops_input_at_once_and_deactivates_after_the_fade()
    {
        group.ToggleCanvasFade(false, 0.1f);
        Assert.False(group.Interactable);
        Assert.False(group.BlocksInput);
        Assert.True(group.SceneObject.ActiveSelf);

        // A 0.1 s fade takes 6 frames: after 3 it is halfway, and after 7 it is surely over, with
        // a frame to spare for rounding.
        world.RunFrames(3, Frame);
        Assert.True(group.Alpha is > 0f and < 1f);
        Assert.True(group.SceneObject.ActiveSelf);
        world.RunFrames(4, Frame);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Showing_activates_takes_input_and_fades_in()
    {
        group.Alpha = 0f;
        group.SceneObject.SetActive(false);
        group.Interactable = false;
        group.ToggleCanvasFade(true, 0.1f);
        Assert.True(group.SceneObject.ActiveSelf);
        Assert.True(group.Interactable);
        Assert.True(group.BlocksInput);
        world.RunFrames(3, Frame);
        Assert.True(group.Alpha is > 0f and < 1f);
        world.RunFrames(4, Frame);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Showing_again_completes_the_running_fade_in_and_starts_one_from_one()
    {
        group.Alpha = 0f;
        group.ToggleCanvasFade(true, 0.1f);
        world.Step(Frame);
        Assert.True(group.Alpha < 1f);

        group.ToggleCanvasFade(true, 0.1f);
        // The second call jumps the unfinished fade to its end value at once, then starts a new
        // one from 1 to 1. The single active tween below shows that the old one is gone.
        Assert.Equal(1f, group.Alpha);
        world.Step(Frame);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void The_fade_lasts_its_duration_times_the_time_scale()
    {
        world.Clock.TimeScale = 0.5f;
        group.ToggleCanvasFade(false, 0.2f);
        // 0.1 s of scaled time: 0.2 s of real time at half speed.
        world.RunFrames(11, Frame);
        // 11 frames are 0.183 s and 13 are 0.217 s, either side of 0.2 s. Without the scaling of
        // the duration the fade would need 24 frames at half speed.
        Assert.True(group.SceneObject.ActiveSelf);
        world.RunFrames(2, Frame);
        Assert.False(group.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Showing_during_a_fade_out_calls_the_fade_out_off()
    {
        group.ToggleCanvasFade(false, 0.1f);
        world.RunFrames(3, Frame);
        group.ToggleCanvasFade(true, 0.1f);
        // Half a second outlasts both fades, so a fade-out that was still alive would have
        // deactivated the object by now.
        world.RunFrames(30, Frame);
        Assert.True(group.SceneObject.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void Hiding_twice_keeps_it_hidden()
    {
        group.ToggleCanvasFade(false, 0.1f);
        world.RunFrames(2, Frame);
        group.ToggleCanvasFade(false, 0.1f);
        world.RunFrames(30, Frame);
        Assert.False(group.SceneObject.ActiveSelf);
        Assert.Equal(0f, group.Alpha);
    }
}
