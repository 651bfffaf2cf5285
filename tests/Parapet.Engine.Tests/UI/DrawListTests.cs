/*
 * Checks the list of draw items that Ui.Refresh produces and how often the layout behind it is
 * run. Most tests build elements, call Ui.Refresh and then read Ui.DrawItems for order, colour,
 * rectangle and text size. DrawItems shows the state of the last layout, so a change is not
 * visible there until the next refresh. Two tests compare Ui.LayoutCount before and after an
 * action, which proves that work was skipped and not just that the result was right. World texts
 * are listed separately and need no refresh.
 */
using System.Numerics;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

namespace Parapet.Engine.Tests.UI;

// The layout counts a change in any world (one revision for the process), so these tests, which
// count layouts, run while no other test changes a layout.
[Collection(LayoutCountCollection.Name)]
public sealed class DrawListTests : UiFixture
{
    [Fact]
    public void Items_come_in_draw_order_with_the_groups_alpha_multiplied_in()
    {
        var outer = Panel("Outer", Canvas.Transform);
        outer.Alpha = 0.5f;
        var inner = Panel("Inner", outer.Transform);
        inner.Alpha = 0.5f;
        var image = inner.SceneObject.GetComponent<Image>()!;
        // Alphas multiply down the tree: the two groups give 0.5 × 0.5 = 0.25, so this image is
        // drawn at 0.8 × 0.25 = 0.2 and the label inside at 0.25.
        image.Color = new Color(1f, 0f, 0f, 0.8f);
        var label = new SceneObject("Label", inner.Transform);
        label.AddComponent<UIRect>().Stretch();
        label.AddComponent<Text>().Content = "Hi";
        // An alpha of 0 removes the panel from the list altogether, which is why three names are
        // expected below.
        var hidden = Panel("Hidden", Canvas.Transform);
        hidden.Alpha = 0f;

        Ui.Refresh();
        var items = Ui.DrawItems.ToArray();

        Assert.Equal(["Outer", "Inner", "Label"], items.Select(i => i.Graphic.Name));
        Assert.Equal(0.5f, items[0].Color.A, 4);
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), items[1].Color);
        Assert.Equal(UIDrawKind.Text, items[2].Kind);
        Assert.Equal(0.25f, items[2].Color.A, 4);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("image colour")]
    [InlineData("text")]
    [InlineData("group alpha")]
    [InlineData("anchored position")]
    [InlineData("scale of a parent")]
    [InlineData("object switched off")]
    [InlineData("child added")]
    [InlineData("image switched off")]
    [InlineData("object destroyed")]
    [InlineData("screen size")]
    public void The_layout_runs_again_only_when_something_it_reads_has_changed(string change)
    {
        var panel = Panel("Panel", Canvas.Transform);
        var icon = Element("Icon", panel.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var image = icon.AddComponent<Image>();
        var label = Element("Label", panel.Transform, new Vector2(0.5f), new Vector2(0f, 200f), new Vector2(300f, 80f));
        var text = label.AddComponent<Text>();
        text.Content = "1";
        // A 3D object elsewhere in the world: its moves are none of the layout's business.
        var prop = new SceneObject("Prop");
        // The first refresh settles the layout, so the count and description taken next are a
        // clean baseline.
        Ui.Refresh();
        string before = Describe();
        int layouts = Ui.LayoutCount;
        prop.Transform.LocalScale = new Vector3(2f);
        prop.SetActive(false);
        Ui.Refresh();
        Assert.Equal(layouts, Ui.LayoutCount);

        // The "nothing" case matches no label and falls through, leaving the tree as it was.
        switch (change)
        {
            case "image colour": image.Color = Color.Black; break;
            case "text": text.Content = "2"; break;
            case "group alpha": panel.Alpha = 0.5f; break;
            case "anchored position": icon.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(10f, 0f); break;
            case "scale of a parent": panel.Transform.LocalScale = new Vector3(0.5f); break;
            case "object switched off": label.SetActive(false); break;
            case "child added": Element("Badge", icon.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f)).AddComponent<Image>(); break;
            case "image switched off": image.Enabled = false; break;
            case "object destroyed": icon.Destroy(); break;
            case "screen size": Screen.SetSize(World, 540, 960, hasWindow: false); break;
        }
        // The first refresh has to pick up the change and the second has to reuse its result, so
        // the count rises by exactly one.
        Ui.Refresh();
        Ui.Refresh();

        Assert.Equal(change == "nothing" ? layouts : layouts + 1, Ui.LayoutCount);
        // Comparing the output as well catches a layout that ran but left the old items in place.
        Assert.Equal(change == "nothing", Describe() == before);
    }

    [Fact]
    public void A_frame_lays_the_UI_out_only_when_a_pointer_needs_a_hit_test()
    {
        var input = ScriptedInput.Attach(World);
        var clicks = new List<string>();
        var button = CountingButton("Button", Canvas.Transform, new Vector2(300f, 300f), clicks);
        var rect = button.GetComponent<UIRect>()!;
        input.PressPointer(new Vector2(100f, 1800f));
        // The press lies far from the button at (300, 300), but finding that out takes a hit test,
        // so the count is read after this step.
        World.Step(1f / 60f);
        int layouts = Ui.LayoutCount;

        // A moved button and a finger held on free space: nothing needs the layout yet.
        rect.AnchoredPosition = new Vector2(700f, 700f);
        World.Step(1f / 60f);
        input.MovePointer(new Vector2(150f, 1800f));
        World.Step(1f / 60f);
        // Letting go does not cost a layout either, because the press began on free space and
        // there is no button to click.
        input.ReleasePointer();
        World.Step(1f / 60f);
        Assert.Equal(layouts, Ui.LayoutCount);

        // A click is tested against the button where it is now, not where it was last laid out.
        input.Click(new Vector2(700f, 700f));
        World.Step(1f / 60f);
        Assert.Equal(["Button"], clicks);
        // The press and release of one click share a single layout.
        Assert.Equal(layouts + 1, Ui.LayoutCount);
    }

    /// <summary>
    /// Writes each draw item as name, rectangle, colour and text, so two layouts can be compared as
    /// strings. An item that is not a Text adds nothing in the last place. It does not refresh by
    /// itself, so it describes the last layout.
    /// </summary>
    string Describe() => string.Join("; ", Ui.DrawItems.ToArray().Select(i => $"{i.Graphic.Name} {i.Rect} {i.Color} {(i.Graphic as Text)?.Content}"));

    [Fact]
    public void A_group_that_ignores_its_parents_is_drawn_at_its_own_alpha()
    {
        var outer = Panel("Outer", Canvas.Transform);
        outer.Alpha = 0.2f;
        var inner = Panel("Inner", outer.Transform);
        inner.Alpha = 0.9f;
        // Without this the inner panel would be drawn at 0.2 × 0.9 = 0.18 instead of 0.9.
        inner.IgnoreParentGroups = true;

        Ui.Refresh();

        Assert.Equal(0.9f, Ui.DrawItems[1].Color.A, 4);
    }

    [Fact]
    public void Buttons_tint_their_graphic_when_disabled_or_pressed()
    {
        var button = CountingButton("Button", Canvas.Transform, new Vector2(540f, 960f), []);
        button.Interactable = false;
        Ui.Refresh();
        // The graphic is white, so multiplying by the tint gives the tint itself.
        Assert.Equal(button.DisabledTint, Ui.DrawItems[0].Color);

        button.Interactable = true;
        var input = ScriptedInput.Attach(World);
        input.PressPointer(new Vector2(540f, 960f));
        World.Step(1f / 60f);
        // The step handles the press and the refresh brings the new tint into the draw list; both
        // are needed, in this order.
        Ui.Refresh();
        Assert.Equal(button.PressedTint, Ui.DrawItems[0].Color);

        // The pointer is still down but has left the button, which is enough to end the pressed
        // tint.
        input.MovePointer(new Vector2(10f, 10f));
        World.Step(1f / 60f);
        Ui.Refresh();
        Assert.Equal(Color.White, Ui.DrawItems[0].Color);
    }

    [Fact]
    public void A_linear_fill_draws_only_its_visible_part_and_an_empty_fill_draws_nothing()
    {
        var bar = Element("Bar", Canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(400f, 40f));
        var image = bar.AddComponent<Image>();
        image.FillMethod = FillMethod.Horizontal;
        // A quarter of 400 is 100, so Rect shrinks to 100 while FullRect keeps the whole bar. The
        // Uv width shrinks to 0.25 as well, so the picture is cut off and not squeezed.
        image.FillAmount = 0.25f;

        Ui.Refresh();
        var item = Ui.DrawItems[0];
        CanvasLayoutTests.AssertRect(new ScreenRect(0f, 0f, 100f, 40f), item.Rect);
        CanvasLayoutTests.AssertRect(new ScreenRect(0f, 0f, 400f, 40f), item.FullRect);
        CanvasLayoutTests.AssertRect(new ScreenRect(0f, 0f, 0.25f, 1f), item.Uv);

        // An empty bar has no visible part, so it is left out and not listed with a width of 0.
        image.FillAmount = 0f;
        Ui.Refresh();
        Assert.Equal(0, Ui.DrawItems.Length);
    }

    [Fact]
    public void Text_runs_resolve_to_pixel_sizes_and_colours_on_a_half_size_screen()
    {
        Parapet.Engine.Rendering.Screen.SetSize(World, 540, 960, hasWindow: false);
        var o = new SceneObject("Label", Canvas.Transform);
        o.AddComponent<UIRect>();
        var text = o.AddComponent<Text>();
        // The markup splits the text into two runs: "a" with the component's size and colour, and
        // "b" with its own.
        text.Content = "a<size=80><color=#00FF00>b</color></size>";
        text.FontSize = 40f;
        text.Color = new Color(1f, 1f, 1f, 0.5f);

        Ui.Refresh();
        var item = Ui.DrawItems[0];
        var runs = text.Runs;

        // A height of 960 gives a scale of 960 / 1920 = 0.5, so 40 becomes 20 pixels and the
        // tagged 80 becomes 40.
        Assert.Equal(20f, item.RunPixelSize(runs[0]));
        Assert.Equal(40f, item.RunPixelSize(runs[1]));
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), item.RunColor(runs[0]));
        // The tag names no alpha, so the run takes its green from the tag and keeps the 0.5 of the
        // text colour.
        Assert.Equal(new Color(0f, 1f, 0f, 0.5f), item.RunColor(runs[1]));
    }

    [Fact]
    public void World_texts_are_listed_while_enabled()
    {
        var sign = new SceneObject("Sign").AddComponent<WorldText>();
        sign.Content = "Level 1";
        Assert.Equal([sign], Ui.WorldTexts.ToArray());
        // Switching off the object is enough to take the text off the list, although the component
        // itself stays enabled.
        sign.SceneObject.SetActive(false);
        Assert.Equal(0, Ui.WorldTexts.Length);
    }
}

/// <summary>
/// xUnit matches this definition to the tests by its name, and with parallel running disabled it
/// does not run them alongside other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LayoutCountCollection
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so this has to stay a const; both
    /// attributes use it and cannot drift apart.
    /// </summary>
    public const string Name = "Layout counts";
}
