/*
 * Feeds scripted pointer, touch and wheel events into a world, then checks the drag that
 * SlideInput reports and the state InputTools exposes. A test queues an event, steps the world,
 * updates the input and reads the result, and Frame does the last three in that order. The screen
 * has a fixed size, so pixel distances turn into known fractions. Setting the platform to Android
 * switches the source from the mouse to touches.
 */
using System.Numerics;
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.Game.Tests.Player;

public sealed class SlideInputTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly ScriptedInput pointer;
    readonly SlideInput input = new();

    public SlideInputTests()
    {
        pointer = ScriptedInput.Attach(world);
        // With a height of 1080, a drag of 108 px counts as 0.1 and one of 54 px as 0.05.
        Screen.SetSize(world, 608, 1080, hasWindow: false);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The update must follow the step: it reads the pointer state of the frame the step has just
    /// produced.
    /// </summary>
    Vector3 Frame()
    {
        world.Step(1f / 60f);
        input.Update();
        return input.GetInput();
    }

    [Fact]
    public void A_drag_is_the_movement_since_the_last_frame_in_screen_heights()
    {
        pointer.PressPointer(new Vector2(100f, 500f));
        Assert.Equal(Vector3.Zero, Frame()); // the press frame sets the reference point

        pointer.MovePointer(new Vector2(208f, 500f));
        var drag = Frame();
        // 108 / 1080 = 0.1. Sideways movement is divided by the height too; by the width of 608 it
        // would be about 0.178.
        Assert.Equal(0.1f, drag.X, 5);
        Assert.Equal(0f, drag.Y);

        pointer.MovePointer(new Vector2(208f, 554f));
        var up = Frame();
        // X is back to zero because the pointer moved only upwards since the last frame; the
        // earlier 108 px are not added again.
        Assert.Equal(0f, up.X);
        Assert.Equal(0.05f, up.Y, 5);
        Assert.Equal(0f, up.Z);
    }

    [Fact]
    public void Updating_twice_in_one_frame_changes_nothing()
    {
        pointer.PressPointer(new Vector2(100f, 500f));
        Frame();
        pointer.MovePointer(new Vector2(208f, 500f));
        var once = Frame();

        // The pointer has not moved since the first update, so a second real update would turn the
        // drag into zero. The frame number guards against that.
        input.Update();

        Assert.Equal(once, input.GetInput());
        Assert.Equal(world.Clock.FrameCount, input.LastUpdateFrame);
    }

    [Fact]
    public void Holding_still_gives_no_input_and_releasing_clears_it_until_the_next_drag()
    {
        pointer.PressPointer(new Vector2(300f, 300f));
        Assert.Equal(Vector3.Zero, Frame());
        Assert.Equal(Vector3.Zero, Frame());

        pointer.MovePointer(new Vector2(400f, 300f));
        Assert.NotEqual(Vector3.Zero, Frame());

        // The move and the release fall in the same frame, and the release wins: the last 100 px
        // are not reported.
        pointer.MovePointer(new Vector2(500f, 300f));
        pointer.ReleasePointer();
        Assert.Equal(Vector3.Zero, Frame());
        Assert.Equal(Vector3.Zero, Frame());
    }

    [Fact]
    public void On_a_phone_the_first_finger_steers()
    {
        world.Platform = RuntimePlatform.Android;

        // With no finger down, the position reads zero and no button state is set.
        world.Step(1f / 60f);
        Assert.Equal(Vector3.Zero, InputTools.mousePosition);
        Assert.False(InputTools.GetMouseDown || InputTools.GetMouseHolding || InputTools.GetMouseUp);

        pointer.BeginTouch(1, new Vector2(100f, 100f));
        pointer.BeginTouch(2, new Vector2(900f, 900f));
        Assert.Equal(Vector3.Zero, Frame());
        Assert.True(InputTools.GetMouseDown);
        Assert.Equal(new Vector3(100f, 100f, 0f), InputTools.mousePosition);

        pointer.MoveTouch(1, new Vector2(154f, 100f));
        // The second finger jumps far across the screen, so any share it had in the drag would
        // spoil the 54 / 1080 = 0.05 expected from the first.
        pointer.MoveTouch(2, new Vector2(0f, 0f));
        Assert.Equal(0.05f, Frame().X, 5);

        pointer.EndTouch(1);
        pointer.EndTouch(2);
        Assert.Equal(Vector3.Zero, Frame());
        Assert.True(InputTools.GetMouseUp);
    }

    [Fact]
    public void A_cancelled_finger_leaves_the_last_movement_in_place()
    {
        world.Platform = RuntimePlatform.Android;
        pointer.BeginTouch(1, new Vector2(100f, 100f));
        Frame();
        pointer.MoveTouch(1, new Vector2(154f, 100f));
        var last = Frame();

        // Unlike an ended touch, a cancelled one does not clear the drag, so the next frame still
        // reports the old value.
        pointer.CancelTouch(1);

        Assert.Equal(last, Frame());
    }

    [Fact]
    public void Zoom_comes_from_the_wheel_or_from_two_fingers_closing()
    {
        pointer.Scroll(1f);
        world.Step(1f / 60f);
        // The sign is turned round: scrolling by +1 gives a zoom of -1, while closing two fingers
        // gives a positive one.
        Assert.Equal(-1f, InputTools.GetZoom());
        Assert.True(InputTools.IsZooming());

        world.Platform = RuntimePlatform.Android;
        pointer.BeginTouch(1, new Vector2(0f, 0f));
        pointer.BeginTouch(2, new Vector2(304f, 0f));
        // This step records the starting distance of 304 px, without which the next one would have
        // nothing to compare with.
        world.Step(1f / 60f);
        pointer.MoveTouch(2, new Vector2(152f, 0f));
        world.Step(1f / 60f);
        Assert.Equal(0.25f, InputTools.GetZoom(), 5); // closed by 152 px of a 608 px wide screen
        Assert.True(InputTools.IsZooming());
    }
}
