/*
 * Drives a real World frame by frame with a scripted input source and checks what InputModel
 * reports after each Step. The constructor attaches the script before it fetches the model for the
 * same world, and the tests then queue presses, moves and releases that show up at the next Step.
 * Edges, deltas and touch phases depend on the frame before, so the order and number of Step calls
 * is part of what is tested. Two tests replace the script with small sources of their own, and one
 * sets the source to null.
 */
using System.Numerics;

namespace Parapet.Engine.Tests.Input;

public sealed class InputModelTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly ScriptedInput script;
    readonly InputModel input;

    public InputModelTests()
    {
        script = ScriptedInput.Attach(world);
        input = InputModel.For(world);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Packs the three pointer flags into one string so a sequence of frames can be compared as a
    /// list. "DH-" means pressed this frame and held, and "--U" means released this frame.
    /// </summary>
    string Pointer() => $"{(input.PointerDown ? "D" : "-")}{(input.PointerHeld ? "H" : "-")}{(input.PointerUp ? "U" : "-")}";

    [Fact]
    public void Pointer_edges_last_one_frame_and_held_includes_the_press_frame()
    {
        var seen = new List<string>();
        script.PressPointer(new Vector2(10f, 20f));
        world.Step(0.016f);
        seen.Add(Pointer());
        world.Step(0.016f);
        seen.Add(Pointer());
        script.ReleasePointer();
        world.Step(0.016f);
        seen.Add(Pointer());
        world.Step(0.016f);
        seen.Add(Pointer());
        // A press and release between two steps must not get lost: the frame reports both edges
        // but no hold, hence "D-U".
        script.Click(new Vector2(5f, 5f));
        world.Step(0.016f);
        seen.Add(Pointer());

        Assert.Equal(["DH-", "-H-", "--U", "---", "D-U"], seen);
        Assert.Equal(new Vector2(5f, 5f), input.PointerPosition);
    }

    [Fact]
    public void A_source_that_reports_only_held_state_still_gives_edges()
    {
        var source = new HeldOnly();
        input.Source = source;
        source.Held = true;
        world.Step(0.016f);
        Assert.Equal("DH-", Pointer());
        source.Held = false;
        world.Step(0.016f);
        Assert.Equal("--U", Pointer());
    }

    /// <summary>
    /// Fills in PointerHeld and no edges, so the down and up flags the test sees must come from
    /// comparing this frame's held state with the last one.
    /// </summary>
    sealed class HeldOnly : IInputSource
    {
        public bool Held { get; set; }

        public void Read(InputFrame frame) => frame.PointerHeld = Held;
    }

    [Fact]
    public void Pointer_delta_is_the_movement_since_the_previous_frame()
    {
        script.PressPointer(new Vector2(100f, 100f));
        world.Step(0.016f);
        // From (100, 100) to (208, 90) gives a delta of (108, -10). The next step has no movement,
        // so the delta must fall back to zero rather than repeat.
        script.MovePointer(new Vector2(208f, 90f));
        world.Step(0.016f);
        Assert.Equal(new Vector2(108f, -10f), input.PointerDelta);
        world.Step(0.016f);
        Assert.Equal(Vector2.Zero, input.PointerDelta);
    }

    [Fact]
    public void Touches_go_through_their_phases_and_leave_the_frame_after_ending()
    {
        var frames = new List<string>();
        // Steps one frame and stores its touches as id:phase:deltaX in the order the model lists
        // them. Touch 7 moving from x 10 to 15 gives "7:Moved:5".
        void Record()
        {
            world.Step(0.016f);
            frames.Add(string.Join(" ", input.Touches.ToArray().Select(t => $"{t.Id}:{t.Phase}:{t.Delta.X}")));
        }

        script.BeginTouch(7, new Vector2(10f, 10f));
        Record();
        script.MoveTouch(7, new Vector2(15f, 10f));
        script.BeginTouch(2, new Vector2(50f, 50f));
        Record();
        // No script call comes before this frame, so both touches must turn Stationary with a zero
        // delta.
        Record();
        script.EndTouch(7);
        script.CancelTouch(2);
        Record();
        Record();

        Assert.Equal(
            [
                "7:Began:0",
                "7:Moved:5 2:Began:0",
                "7:Stationary:0 2:Stationary:0",
                "7:Ended:0 2:Cancelled:0",
                "",
            ],
            frames);
        // With no touches left, index 0 is out of range and must give a default touch instead of
        // throwing.
        Assert.Equal(default, input.GetTouch(0));
    }

    [Fact]
    public void Axes_combine_their_keys_and_the_wheel()
    {
        script.PressKey(Key.D);
        script.PressKey(Key.Up);
        script.Scroll(-2f);
        world.Step(0.016f);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(-2f, input.GetAxis("Mouse ScrollWheel"));

        // D is still held, so Left cancels it and Horizontal sums to 0. Vertical swaps Up for S
        // and goes from 1 to -1, while the wheel's -2 counts for its own frame alone.
        script.PressKey(Key.Left);
        script.ReleaseKey(Key.Up);
        script.PressKey(Key.S);
        world.Step(0.016f);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(-1f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_logged_once()
    {
        using var log = new LogCapture();
        Assert.Equal(0f, input.GetAxis("Jump"));
        Assert.Equal(0f, input.GetAxis("Jump"));
        Assert.Equal(1, log.Count("Input axis \"Jump\" is not set up; it reads 0."));
    }

    [Fact]
    public void Keys_report_their_down_and_up_frames()
    {
        var seen = new List<string>();
        void Record()
        {
            world.Step(0.016f);
            seen.Add($"{(input.GetKeyDown(Key.Space) ? "D" : "-")}{(input.GetKey(Key.Space) ? "H" : "-")}{(input.GetKeyUp(Key.Space) ? "U" : "-")}");
        }

        script.PressKey(Key.Space);
        Record();
        Record();
        script.ReleaseKey(Key.Space);
        Record();
        // Pressed and released within one frame, the key reports both edges without being held, as
        // the pointer does for a click.
        script.PressKey(Key.Space);
        script.ReleaseKey(Key.Space);
        Record();

        Assert.Equal(["DH-", "-H-", "--U", "D-U"], seen);
    }

    /// <summary>
    /// Looks at the input from inside a frame update. The |= keeps a press once seen, so the test
    /// can check it after Step has returned.
    /// </summary>
    sealed class Reader : Component, IFrameUpdate
    {
        public bool SawDown { get; private set; }

        public void OnFrame() => SawDown |= Engine.Input.PointerDown;
    }

    [Fact]
    public void Input_is_read_at_the_start_of_the_frame_it_happens_in()
    {
        var reader = new SceneObject("Reader").AddComponent<Reader>();
        script.PressPointer(Vector2.Zero);
        world.Step(0.016f);
        Assert.True(reader.SawDown);
    }

    [Fact]
    public void Without_a_source_nothing_is_pressed_and_a_failing_source_is_logged()
    {
        input.Source = null;
        world.Step(0.016f);
        Assert.Equal("---", Pointer());

        // The capture starts after the frame with no source, so it covers the failing one. Step
        // must return normally although Read throws, even with RethrowHookExceptions set on this
        // world.
        using var log = new LogCapture();
        input.Source = new Failing();
        world.Step(0.016f);
        Assert.True(log.Contains(LogLevel.Error, "Input source failed: IOException: unplugged"));
    }

    sealed class Failing : IInputSource
    {
        public void Read(InputFrame frame) => throw new IOException("unplugged");
    }
}
