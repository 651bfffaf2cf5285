/*
 * Checks the extension methods for vectors, colors, lists, layer masks, cameras, screen points and
 * text, and the two-level MultiKeyDictionary. Most are plain functions tested on values; a world
 * is there for those that need scene objects, such as distances and the camera test. Bad input,
 * such as an empty list or an index out of range, is expected to give a null or unchanged result
 * and a logged error instead of an exception, so the tests count log entries as well as results.
 */
using System.Globalization;
using System.Numerics;
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;
using Color = Parapet.Engine.Color;

namespace Parapet.Game.Tests.Tools;

public sealed class ExtensionMethodsTests : IDisposable
{
    static readonly double[] OnlyTheFirstWeighted = [1.0];

    readonly World world = new() { RethrowHookExceptions = true };
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    [Fact]
    public void Set_replaces_only_the_given_components()
    {
        var v = new Vector3(1f, 2f, 3f);
        Assert.Equal(v, v.Set());
        Assert.Equal(new Vector3(1f, 9f, 3f), v.Set(y: 9f));
        // Null leaves a component as it is, and the third argument has no place in a Vector2 and
        // is ignored.
        Assert.Equal(new Vector2(5f, 2f), new Vector2(1f, 2f).Set(5f, null, 7f));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0f), new Color(0.1f, 0.2f, 0.3f).Set(a: 0f));

        var image = new SceneObject("Sprite").AddComponent<Image>();
        image.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        // Unlike Set, which returns a new value, SetColor changes the component itself.
        image.SetColor(r: 1f, a: 0.25f);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.25f), image.Color);
    }

    [Fact]
    public void Distances_and_directions_between_objects_and_points()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        var parent = new SceneObject("Parent").Transform;
        parent.Position = new Vector3(0f, 0f, 10f);
        b.SetParent(parent, keepWorldPosition: false);
        // In world space B is at (0, 4, 10 - 7) = (0, 4, 3), which is 5 from the origin and gives
        // the direction (0, 0.8, 0.6). Using the local position would give about 8.06 instead.
        b.LocalPosition = new Vector3(0f, 4f, -7f);
        var marker = a.SceneObject.AddComponent<CanvasGroup>();

        Assert.Equal(5f, a.DistanceTo(b), 5);
        Assert.Equal(5f, marker.DistanceTo(b.Position), 5);
        Assert.Equal(5f, Vector3.Zero.DistanceTo(b), 5);
        Assert.Equal(new Vector3(0f, 0.8f, 0.6f), a.DirectionTo(b));
        Assert.Equal(Vector3.Zero, a.DirectionTo(a));
        // An offset of about a millionth counts as no direction, like a point to itself above, so
        // callers get a zero vector and not NaN or an arbitrary unit vector.
        Assert.Equal(Vector3.Zero, Vector3.One.DirectionTo(Vector3.One + new Vector3(1e-6f, 0f, 0f)));
    }

    [Fact]
    public void Random_picks_stay_in_the_list_and_seeded_picks_repeat()
    {
        var list = new List<string> { "a", "b", "c" };
        var seen = new HashSet<string>();
        // With an even pick, the chance that one of three items is still unseen after 200 draws is
        // practically nil, so this does not fail at random.
        for (int i = 0; i < 200; i++)
        {
            seen.Add(list.GetRandomItem());
        }
        Assert.Equal(3, seen.Count);
        for (int seed = 0; seed < 20; seed++)
        {
            Assert.Equal(list.GetRandomItem(seed), list.GetRandomItem(seed));
        }
        Assert.Null(new List<string>().GetRandomItem());
        // The one error belongs to the empty list, so the picks before it have logged none.
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The draw is a fraction of the weights' sum, here 4. 0.24 gives 0.96, below a's total of 1;
    /// 0.25 gives exactly 1, which a does not pass, so b is taken. 1.0 gives 4, which no running
    /// total exceeds, so the result is null and is logged.
    /// </summary>
    [Theory]
    [InlineData(0.0, "a")]
    [InlineData(0.24, "a")]
    [InlineData(0.25, "b")]
    [InlineData(0.99, "c")]
    [InlineData(1.0, null)]
    public void A_weighted_pick_takes_the_first_item_whose_running_total_passes_the_draw(double draw, string? expected)
    {
        string[] items = ["a", "b", "c"];
        double[] weights = [1, 2, 1];
        Assert.Equal(expected, ExtensionMethods.PickWeighted(items, weights, draw));
        Assert.Equal(expected is null ? 1 : 0, log.Count("No element has been chosen in weighted random picking"));
    }

    [Fact]
    public void Weighted_picks_report_zero_weights_and_mismatched_counts()
    {
        // With a sum of 0 no running total can pass the draw, so nothing is chosen.
        Assert.Null(new List<string> { "a", "b" }.GetWeightedRandom([0.0, 0.0]));
        Assert.Equal(1, log.Count("No element has been chosen in weighted random picking"));

        // Fewer weights than items: only weighted items can come out, and nothing reads past the weights.
        string[] three = ["a", "b", "c"];
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal("a", three.GetWeightedRandom(OnlyTheFirstWeighted));
        }
        // The mismatch is logged on each call, and the pick still goes ahead with the weights
        // there are.
        Assert.Equal(50, log.Count("Make sure weights match up with elements count"));

        // Extra weights still count in the sum, so a large draw finds nothing.
        Assert.Null(ExtensionMethods.PickWeighted(["a"], [1.0, 3.0], 0.5));
        // The sum is 4, so a draw of 0.5 asks for 2, while the only item's total is 1.
        Assert.Equal(2, log.Count("No element has been chosen in weighted random picking"));
    }

    [Fact]
    public void Swap_exchanges_in_place()
    {
        var list = new List<int> { 1, 2, 3 };
        Assert.Same(list, list.Swap(0, 2));
        Assert.Equal([3, 2, 1], list);
        // An index out of range leaves the list as it was and logs one error.
        list.Swap(0, 5);
        Assert.Equal([3, 2, 1], list);
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// 6 is binary 110, so its index is 2. 0 has no bit set and gives -1. int.MinValue has just the
    /// sign bit and gives 31, but -1, with all bits set, is expected to give 0, so callers cannot
    /// read a full mask as layer 31.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(6, 2)]
    [InlineData(8, 3)]
    [InlineData(int.MinValue, 31)]
    [InlineData(-1, 0)]
    public void GetIndex_gives_the_highest_set_bit(int mask, int index) => Assert.Equal(index, mask.GetIndex());

    /// <summary>
    /// Layer n belongs to the mask's bit n: layer 3 is in 8 but not in 7, which holds layers 0 to
    /// 2. Layer 31 is expected to be outside even a full mask, while 30 is inside.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(3, 8, true)]
    [InlineData(3, 7, false)]
    [InlineData(31, -1, false)]
    [InlineData(30, -1, true)]
    public void Layer_mask_tests(int layer, int mask, bool inside)
    {
        var o = new SceneObject("O") { Layer = layer };
        Assert.Equal(inside, o.IsInLayerMask(mask));
    }

    [Fact]
    public void The_view_test_uses_the_cameras_frustum()
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        // An untouched camera stands at the origin and looks along positive Z, so the points
        // behind it and far to the side are out of view.
        Assert.True(cam.IsInView(new Vector3(0f, 0f, 10f)));
        Assert.False(cam.IsInView(new Vector3(0f, 0f, -10f)));
        Assert.False(cam.IsInView(new Vector3(500f, 0f, 10f)));
        // The extension method accepts a null camera and answers false; the cast only gives the
        // null a type to call it on.
        Assert.False(((Camera?)null).IsInView(Vector3.Zero));

        // On a plane counts as inside.
        Span<Plane> planes = [new Plane(Vector3.UnitZ, 0f)];
        Assert.True(ExtensionMethods.IsInView(planes, Vector3.Zero));
        Assert.False(ExtensionMethods.IsInView(planes, new Vector3(0f, 0f, -0.001f)));
    }

    /// <summary>
    /// The screen is 540 by 960 with its centre at (270, 480), and buffers of 20 and 50 leave edges
    /// at x 20 and 520, y 50 and 910. Points are pushed from the centre along their own direction
    /// until they meet an edge, from inside as well as outside. The angle is 0 upwards and 90 to
    /// the right.
    /// </summary>
    [Theory]
    [InlineData(270f, 700f, 270f, 960f - 50f, 0f)]      // straight up
    [InlineData(1000f, 480f, 540f - 20f, 480f, 90f)]    // right, outside the screen
    [InlineData(300f, 480f, 540f - 20f, 480f, 90f)]     // right, inside the screen: still moved to the edge
    [InlineData(270f, 0f, 270f, 50f, 180f)]             // straight down
    [InlineData(270f, 480f, 270f, 480f, 0f)]            // the centre itself
    public void Screen_points_are_moved_onto_the_buffered_edge(float x, float y, float ex, float ey, float angle)
    {
        var p = ExtensionMethods.ScreenPointEdgeClamp(new Vector2(x, y), new Vector2(20f, 50f), 540f, 960f, out float deg);
        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ey, p.Y, 2);
        // Compared without its sign, so these cases do not fix which way round the angle counts.
        Assert.Equal(angle, MathF.Abs(deg), 3);
    }

    [Fact]
    public void A_corner_ray_meets_the_nearer_edge()
    {
        // Towards the top right at 45°: the side edge (250 px away) is met before the top (430 px).
        var p = ExtensionMethods.ScreenPointEdgeClamp(new Vector2(370f, 580f), new Vector2(20f, 50f), 540f, 960f, out float deg);
        // The offset from the centre is (100, 100). Stretched 2.5 times it reaches the side at x
        // 520, with y = 480 + 250 = 730, still below the top edge at 910.
        Assert.Equal(45f, deg, 3);
        Assert.Equal(520f, p.X, 2);
        Assert.Equal(730f, p.Y, 2);
    }

    [Fact]
    public void Text_helpers_wrap_once()
    {
        Assert.Equal("<b>Go</b>", "Go".Bold());
        // Text that already contains the tag anywhere comes back unchanged, so the rest of it is
        // not made bold; an existing size is likewise kept over the new one.
        Assert.Equal("x <b>y</b> z", "x <b>y</b> z".Bold());
        Assert.Equal("<i>Go</i>", "Go".Italic());
        Assert.Equal("<size=40>Go</size>", "Go".Size(40));
        Assert.Equal("<size=1>a</size>", "<size=1>a</size>".Size(40));
        // 0.5 × 255 = 127.5 becomes 7F, so channels are cut off and not rounded up. Alpha is left
        // out of the tag, as the next case shows.
        Assert.Equal("<color=#FF7F00>Go</color>", "Go".Color(new Color(1f, 0.5f, 0f)));
        Assert.Equal("<color=#000000>Go</color>", "Go".Color(new Color(0f, 0f, 0f, 0.3f)));
        Assert.Equal("Coins: 12", "Coins: ".Append(12).ToString());
    }

    /// <summary>
    /// Only digit grouping is applied, with no currency symbol. The separator follows the current
    /// culture, which is put back in the finally block so that a failed assertion does not leave it
    /// changed for later code.
    /// </summary>
    [Fact]
    public void Currency_groups_thousands_by_the_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal("1,234,567", 1234567.ConvertToCurrency());
            Assert.Equal("0", 0.ConvertToCurrency());
            Assert.Equal("-1,000", (-1000).ConvertToCurrency());
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("1.234.567", 1234567.ConvertToCurrency());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_multi_key_dictionary_adds_inner_maps_on_read_only()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        Assert.False(map.ContainsKey("a", 1));
        Assert.Empty(map);
        // Reading a missing outer key creates its inner map and stores it, so changes made through
        // the returned map are kept. ContainsKey, by contrast, adds nothing, as the empty map
        // above shows.
        var inner = map["a"];
        Assert.Single(map);
        inner[1] = "one";
        Assert.True(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a", 2));
        Assert.Same(inner, map["a"]);
        // Assigning through the indexer sets the whole inner map for that key.
        map["b"] = new Dictionary<int, string> { [2] = "two" };
        Assert.Equal("two", map["b"][2]);
    }
}
