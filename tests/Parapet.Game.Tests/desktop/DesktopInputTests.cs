/*
 * Checks that held keys, the gamepad stick and mouse drags turn the runner's view by the amounts
 * the desktop settings promise. Each test builds DesktopFixture worlds, starts a run, scripts
 * input frame by frame and then compares the yaw. Where two devices are compared, each gets its
 * own fixture, and the first finishes its frames before the next is built, because building one
 * pauses the static game state.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Desktop;

public sealed class DesktopInputTests
{
    const int HoldFrames = 30;

    /// <summary>The screen-height drag a held key stands for in frame <paramref name="k"/> (0-based) of a hold.</summary>
    static float KeyDragOfFrame(int k) =>
        MathF.Min((k + 1) * DesktopFixture.Frame / DesktopInput.KeyEaseSeconds, 1f) * DesktopInput.KeyDragPerSecond * DesktopFixture.Frame;

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void A_held_key_turns_the_view_as_far_as_the_drag_it_stands_for(Key key, float side)
    {
        using var keyboard = new DesktopFixture();
        keyboard.StartRun();
        keyboard.Keys.PressKey(key);
        keyboard.Run(HoldFrames);
        keyboard.Keys.ReleaseKey(key);
        // 30 held frames and 5 more make 35, the same as the mouse run below: 1 to press, 30 to
        // move, 4 after release.
        keyboard.Run(5);

        using var mouse = new DesktopFixture();
        mouse.StartRun();
        float height = 960f;
        var at = new Vector2(270f, 400f);
        mouse.Keys.PressPointer(at);
        // The press gets a frame of its own, so that the first move is measured from a known
        // point.
        mouse.Run();
        for (int k = 0; k < HoldFrames - 1; k++)
        {
            // KeyDragOfFrame gives a fraction of the screen's height, and the pointer moves in
            // pixels, hence the factor of 960, the fixture's height.
            at.X += side * KeyDragOfFrame(k) * height;
            mouse.Keys.MovePointer(at);
            mouse.Run();
        }
        at.X += side * KeyDragOfFrame(HoldFrames - 1) * height;
        mouse.Keys.MovePointer(at);
        mouse.Run();
        mouse.Keys.ReleasePointer();
        mouse.Run(4);

        // Without this, two views that never turned would count as equal.
        Assert.True(MathF.Abs(keyboard.Yaw) > 2f, $"the key turned the view ({keyboard.Yaw}°)");
        Assert.Equal(MathF.Sign(side), MathF.Sign(keyboard.Yaw));
        Assert.Equal(mouse.Yaw, keyboard.Yaw, 2);
    }

    [Fact]
    public void A_tap_makes_a_small_correction_and_a_hold_a_steady_turn()
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Tap(Key.Right);
        float tap = f.Yaw;

        f.Keys.PressKey(Key.Right);
        f.Run(30);
        float afterHalfSecond = f.Yaw;
        f.Run(15);
        // Taking the difference leaves out the tap and the ease-in, so only 15 frames at full
        // speed, a quarter second, are measured.
        float steadyQuarterSecond = f.Yaw - afterHalfSecond;

        Assert.InRange(tap, 0.01f, 0.5f);
        // Full speed: the drag rate times the level's sensitivity, in degrees a second.
        float perSecond = DesktopInput.KeyDragPerSecond * GameSettings.Sensitivity;
        Assert.Equal(perSecond * 0.25f, steadyQuarterSecond, 1);
    }

    [Fact]
    public void The_gamepad_stick_steers_in_proportion_and_the_mouse_sensitivity_scales_only_the_drag()
    {
        using var half = new DesktopFixture();
        half.StartRun();
        half.Keys.GamepadStick = new Vector2(0.5f, 0f);
        half.Run(60);

        using var full = new DesktopFixture();
        full.StartRun();
        DesktopSettings.For(full.World).SetMouseSensitivity(2f);
        full.Keys.PressKey(Key.Right);
        full.Run(60);

        Assert.True(half.Yaw > 0.5f);
        // Half the stick gives half the key's turn although the key's world has sensitivity 2, so
        // that setting leaves keys alone.
        Assert.Equal(full.Yaw * 0.5f, half.Yaw, 1);

        using var drag = new DesktopFixture();
        drag.StartRun();
        DesktopSettings.For(drag.World).SetMouseSensitivity(2f);
        drag.Keys.PressPointer(new Vector2(100f, 400f));
        drag.Run();
        drag.Keys.MovePointer(new Vector2(196f, 400f)); // a tenth of the screen's height
        drag.Run(3);
        // With the fixture's sensitivity of 150 this is 2 x 0.1 x 150 = 30 degrees.
        Assert.Equal(2f * 0.1f * GameSettings.Sensitivity, drag.Yaw, 2);
    }
}
