/*
 * Checks that Slide.AnyAtOrUnder gives the same answer as searching an object's children for a
 * slide. Each case places a slide somewhere in a small tree of level, roof, part and neighbour,
 * may then deactivate or destroy something, and asks about the roof. The answer is checked at once
 * and again after a frame.
 */
using Parapet.Engine;

namespace Parapet.Game.Tests.Interactables;

public sealed class SlideLookupTests : IDisposable
{
    readonly World world = new();

    public void Dispose()
    {
        GameStatics.Reset();
        world.Dispose();
    }

    [Theory]
    [InlineData("self", true)]
    [InlineData("grandchild", true)]
    [InlineData("sibling", false)]
    [InlineData("inactive child", false)]
    [InlineData("destroyed", false)]
    [InlineData("inactive target", false)]
    [InlineData("none", false)]
    public void A_landing_finds_a_slide_at_or_under_what_it_landed_on_as_a_search_of_its_children_would(string where, bool found)
    {
        var level = new SceneObject(world, "Level");
        var roof = new SceneObject(world, "Roof", level.Transform);
        var part = new SceneObject(world, "Part", roof.Transform);
        var sibling = new SceneObject(world, "Neighbour", level.Transform);
        // "inactive child" puts the slide on the part itself, and "none" leaves the holder null,
        // so no slide is created.
        SceneObject? holder = where switch
        {
            "self" or "inactive target" => roof,
            "grandchild" or "destroyed" => new SceneObject(world, "Volume", part.Transform),
            "inactive child" => part,
            "sibling" => sibling,
            _ => null,
        };
        var slide = holder?.AddComponent<Slide>();
        if (where == "inactive child")
        {
            part.SetActive(false);
        }
        // Here the slide sits on the roof being asked about, so an inactive target must hide even
        // its own slide.
        if (where == "inactive target")
        {
            roof.SetActive(false);
        }
        if (where == "destroyed")
        {
            // Destroyed without running a frame, so the first check shows that the slide stops
            // counting immediately.
            slide!.SceneObject.Destroy();
        }

        Assert.Equal(found, Slide.AnyAtOrUnder(roof));
        Assert.Equal(found, roof.GetComponentInChildren<Slide>() is not null);
        // After a frame the answer must still be the same, so a lookup that keeps its own list of
        // slides can't go stale.
        world.RunFrames(1);
        Assert.Equal(where != "destroyed" && found, Slide.AnyAtOrUnder(roof));
    }
}
