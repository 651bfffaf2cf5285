/*
 * Plays mouse and touch input into a world and checks which button clicks come out. The base
 * fixture builds the world and canvas first; the constructor then attaches the scripted input and
 * adds a button that appends its name to a shared list. Each test queues input and calls
 * World.Step, which is when the input reaches the button, so the list shows both how many clicks
 * came and in what order.
 */
using System.Numerics;
using Parapet.Engine.UI;

namespace Parapet.Engine.Tests.UI;

/// <summary>Clicks that come from the input devices through the frame loop.</summary>
public sealed class PointerClickTests : UiFixture
{
    /// <summary>
    /// The button is centred here and measures 200 by 100, so it covers x 440 to 640 and y 910 to
    /// 1010; Away lies well outside it.
    /// </summary>
    static readonly Vector2 Spot = new(540f, 960f);
    static readonly Vector2 Away = new(100f, 100f);
    readonly List<string> clicks = [];
    readonly ScriptedInput input;
    readonly Button button;

    public PointerClickTests()
    {
        input = ScriptedInput.Attach(World);
        button = CountingButton("Button", Canvas.Transform, Spot, clicks);
    }

    [Fact]
    public void Press_and_release_on_the_button_clicks_it_on_the_release_frame()
    {
        input.PressPointer(Spot);
        World.Step(1f / 60f);
        Assert.Empty(clicks);
        Assert.True(button.IsPressed);

        input.ReleasePointer();
        World.Step(1f / 60f);
        Assert.Equal(["Button"], clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_a_click()
    {
        input.Click(Spot);
        World.Step(1f / 60f);
        Assert.Equal(["Button"], clicks);
    }

    [Theory]
    [InlineData(true, false)] // pressed on the button, released elsewhere
    [InlineData(false, true)] // pressed elsewhere, released on the button
    public void Press_and_release_must_both_be_on_the_button(bool pressOn, bool releaseOn)
    {
        // Press, move and release each get a frame of their own, so the pointer has settled at its
        // new place before it lets go.
        input.PressPointer(pressOn ? Spot : Away);
        World.Step(1f / 60f);
        input.MovePointer(releaseOn ? Spot : Away);
        World.Step(1f / 60f);
        input.ReleasePointer();
        World.Step(1f / 60f);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_finger_taps_the_button_like_the_mouse()
    {
        input.BeginTouch(3, Spot);
        World.Step(1f / 60f);
        input.EndTouch(3);
        World.Step(1f / 60f);

        input.BeginTouch(4, Spot);
        World.Step(1f / 60f);
        // A cancelled touch ends without a click, so the single entry below comes from finger 3.
        input.CancelTouch(4);
        World.Step(1f / 60f);

        Assert.Equal(["Button"], clicks);
    }

    /// <summary>
    /// Writes a line for each frame update, so its place among the clicks shows which ran first.
    /// </summary>
    sealed class FrameProbe : Component, IFrameUpdate
    {
        public List<string> Seen { get; set; } = [];

        public void OnFrame() => Seen.Add($"frame {Time.FrameCount}");
    }

    [Fact]
    public void Clicks_dispatch_in_the_input_step_before_the_frame_updates()
    {
        var probe = new SceneObject("Probe").AddComponent<FrameProbe>();
        // Probe and button must share one list, or their order could not be compared.
        probe.Seen = clicks;
        input.Click(Spot);
        World.Step(1f / 60f);
        Assert.Equal("Button", clicks[0]);
        Assert.StartsWith("frame", clicks[1]);
    }

    [Fact]
    public void A_handler_that_hides_its_panel_stops_the_next_click_in_the_same_frame()
    {
        // The first click hides the button; a second pointer releasing in the same frame must miss it.
        button.AddListener(() => button.SceneObject.SetActive(false));
        // Both pointers go down while the button is still shown; only the releases compete. A
        // second click getting through would add a second "Button".
        input.PressPointer(Spot);
        input.BeginTouch(1, Spot);
        World.Step(1f / 60f);
        input.ReleasePointer();
        input.EndTouch(1);
        World.Step(1f / 60f);
        Assert.Equal(["Button"], clicks);
    }
}
