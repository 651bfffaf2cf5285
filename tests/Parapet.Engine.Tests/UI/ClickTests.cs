/*
 * Checks which object receives a click when buttons, panels, labels and canvases overlap. The
 * tests build a small tree around one point, click there by position with Ui.ClickAt or by
 * reference with Ui.Click, and compare both the returned result and the names that the buttons'
 * listeners wrote to the shared clicks list. Checking both matters, because a wrong listener could
 * run even when the right object is returned. Siblings created later lie on top, so the order of
 * creation is part of each setup.
 */
using System.Numerics;
using Parapet.Engine.UI;

namespace Parapet.Engine.Tests.UI;

public sealed class ClickTests : UiFixture
{
    static readonly Vector2 Spot = new(540f, 960f);
    /// <summary>
    /// xUnit creates a new instance for each test case, so the list starts empty every time.
    /// </summary>
    readonly List<string> clicks = [];

    [Fact]
    public void The_top_most_of_overlapping_buttons_takes_the_click()
    {
        CountingButton("Below", Canvas.Transform, Spot, clicks);
        CountingButton("Above", Canvas.Transform, Spot + new Vector2(50f, 0f), clicks);

        Assert.Equal("Above", Ui.ClickAt(Spot)?.Name);
        // Above is shifted 50 units to the right, so 80 units left of Spot is outside it but still
        // on Below.
        Assert.Equal("Below", Ui.ClickAt(Spot - new Vector2(80f, 0f))?.Name);
        Assert.Equal(["Above", "Below"], clicks);
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_takes_clicks_first_whatever_the_creation_order()
    {
        CountingButton("OnTopCanvas", Canvas.Transform, Spot, clicks);
        // Without this the canvas created later would be on top, so the order is raised on the
        // older one to make the two rules disagree.
        Canvas.SortOrder = 10;
        var second = new SceneObject("Second").AddComponent<Canvas>();
        CountingButton("OnSecondCanvas", second.Transform, Spot, clicks);

        Assert.Equal("OnTopCanvas", Ui.ClickAt(Spot)?.Name);
        // Canvases runs from bottom to top, so it is reversed to read in the order in which clicks
        // are offered.
        Assert.Equal([Canvas, second], Ui.Canvases.Reverse());
    }

    [Theory]
    [InlineData(true, true, true, null)] // blocking panel over the button: nothing gets the click
    [InlineData(false, true, true, "Button")] // panel lets input through
    [InlineData(true, false, true, "Button")] // panel inactive
    [InlineData(true, true, false, "Button")] // panel's image does not catch the pointer
    public void A_panel_over_a_button_blocks_it_only_while_active_catching_and_blocking(bool blocks, bool active, bool catches, string? expected)
    {
        CountingButton("Button", Canvas.Transform, Spot, clicks);
        // The panel is created after the button and therefore covers it; turning off any one of
        // the three settings must open the way.
        var panel = Panel("Panel", Canvas.Transform);
        panel.BlocksInput = blocks;
        panel.SceneObject.GetComponent<Image>()!.CatchesPointer = catches;
        panel.SceneObject.SetActive(active);

        Assert.Equal(expected, Ui.ClickAt(Spot)?.Name);
        Assert.Equal(expected is null ? [] : [expected], clicks);
    }

    [Fact]
    public void Blocking_from_an_outer_group_reaches_buttons_deep_inside_it()
    {
        CountingButton("Below", Canvas.Transform, Spot, clicks);
        var outer = Panel("Outer", Canvas.Transform);
        var inner = Panel("Inner", outer.Transform);
        CountingButton("Inside", inner.Transform, Spot, clicks);
        // The setting reaches down through Inner to the button inside it, although Inner's own
        // BlocksInput is left alone.
        outer.BlocksInput = false;

        // Nothing in the outer group catches: the click falls through to the button below.
        Assert.Equal("Below", Ui.ClickAt(Spot)?.Name);
        // Inner is now cut off from Outer's setting and goes by its own, so its button catches
        // again.
        inner.IgnoreParentGroups = true;
        Assert.Equal("Inside", Ui.ClickAt(Spot)?.Name);
    }

    [Fact]
    public void Inactive_or_destroyed_buttons_take_no_clicks()
    {
        var button = CountingButton("Button", Canvas.Transform, Spot, clicks);
        button.SceneObject.SetActive(false);
        Assert.Null(Ui.ClickAt(Spot));
        Assert.False(Ui.Click(button));

        button.SceneObject.SetActive(true);
        Assert.True(Ui.Click(button));
        button.SceneObject.Destroy();
        Assert.Null(Ui.ClickAt(Spot));
        // Of all the attempts, just the one made while the button was active and alive left an
        // entry.
        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void A_group_with_alpha_zero_and_interactable_off_takes_no_clicks_and_hides_its_buttons()
    {
        var group = Panel("Panel", Canvas.Transform);
        var button = CountingButton("Inside", group.Transform, Spot, clicks);
        group.Alpha = 0f;
        group.Interactable = false;

        Assert.Null(Ui.ClickAt(Spot));
        Assert.False(Ui.Click(button));
        Ui.Refresh();
        Assert.Empty(Ui.DrawItems.ToArray());
        // The button's own Interactable was not touched; the group above it switches it off.
        Assert.False(button.IsInteractableInHierarchy);

        group.Alpha = 1f;
        group.Interactable = true;
        Assert.True(Ui.Click(button));
        Assert.Equal(["Inside"], clicks);
    }

    [Fact]
    public void A_non_interactable_button_swallows_the_click_instead_of_passing_it_on()
    {
        var parentButton = CountingButton("Parent", Canvas.Transform, Spot, clicks);
        var child = CountingButton("Child", parentButton.Transform, new Vector2(100f, 50f), clicks);
        child.Interactable = false;

        // A null result with an empty list shows that the click ended at Child; had it been passed
        // on, Parent would have been recorded.
        Assert.Null(Ui.ClickAt(Spot));
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_label_over_a_button_passes_the_click_to_it()
    {
        var button = CountingButton("Button", Canvas.Transform, Spot, clicks);
        var label = new SceneObject("Label", button.Transform);
        // Stretched over its parent, the label lies exactly where the click lands.
        label.AddComponent<UIRect>().Stretch();
        label.AddComponent<Text>().Content = "Play";

        Assert.Equal("Button", Ui.ClickAt(Spot)?.Name);
        // The hit test itself names the button, so the label is skipped there and not merely when
        // the click is delivered.
        Assert.Equal("Button", Ui.HitTest(Spot)?.Name);
    }

    /// <summary>
    /// Stores the clicks its object receives, so a test can check both that the hook ran and what
    /// it was given.
    /// </summary>
    sealed class ClickRecorder : Component, IPointerClick
    {
        public List<PointerClick> Clicks { get; } = [];

        public void OnPointerClick(in PointerClick click) => Clicks.Add(click);
    }

    [Fact]
    public void Click_hooks_on_the_clicked_object_and_its_button_listeners_all_run()
    {
        var button = CountingButton("Button", Canvas.Transform, Spot, clicks);
        var recorder = button.SceneObject.AddComponent<ClickRecorder>();
        // A hook on a parent is not reached: the nearest object with hooks takes the click.
        var parentRecorder = Canvas.SceneObject.AddComponent<ClickRecorder>();

        Ui.ClickAt(Spot);

        Assert.Equal(["Button"], clicks);
        // A click made through ClickAt reaches the hook with the clicked position and −1 as its
        // second value.
        Assert.Equal([new PointerClick(Spot, -1)], recorder.Clicks);
        Assert.Empty(parentRecorder.Clicks);
    }

    [Fact]
    public void Clicking_a_button_by_reference_fails_when_something_covers_it()
    {
        var button = CountingButton("Button", Canvas.Transform, Spot, clicks);
        Assert.True(Ui.Click(button));
        var cover = Panel("Cover", Canvas.Transform);
        // Clicking by reference still asks what lies on top at the button, so a cover makes it
        // return false without running the listeners.
        Assert.False(Ui.Click(button));
        cover.SceneObject.SetActive(false);
        Assert.True(Ui.Click(button));
        // Three attempts leave two entries: the covered one added none.
        Assert.Equal(["Button", "Button"], clicks);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        // The exception has to be caught and logged here; with rethrowing on it would leave
        // ClickAt and fail the test.
        World.RethrowHookExceptions = false;
        using var log = new LogCapture();
        var button = CountingButton("Button", Canvas.Transform, Spot, clicks);
        // This drops the recording listener that CountingButton added, so "second" is the sole
        // entry expected.
        button.RemoveAllListeners();
        // The throwing listener is added first, so the other one runs only if the loop goes on
        // after the exception.
        button.AddListener(() => throw new InvalidOperationException("boom"));
        button.AddListener(() => clicks.Add("second"));

        Ui.ClickAt(Spot);

        Assert.Equal(["second"], clicks);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("boom"));
    }
}
