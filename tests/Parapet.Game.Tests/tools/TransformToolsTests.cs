/*
 * Checks the name queries of TransformTools on a small fixed tree with repeated names. A query is
 * a name, where a leading "~" asks only that the name contains the text, and it may carry
 * requirements: ":c<" or ":child<" for something below the match, ":p<" or ":parent<" for
 * something above it. Requirements can be chained, each one applying to the name before it. The
 * constructor builds the tree under short unique keys, and the tests compare the keys of what was
 * found, in search order.
 */
using KestroTools;
using Parapet.Engine;

namespace Parapet.Game.Tests.Tools;

public sealed class TransformToolsTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly LogCapture log = new();
    readonly Transform root;
    /// <summary>
    /// Keys are needed because names repeat: three objects are called Body and two are called Hand.
    /// </summary>
    readonly Dictionary<string, Transform> at = [];

    // Hand (root)
    //   Arm
    //     Hand            <- the first Hand below the root
    //     Body            <- a Body without a Head
    //   Body
    //     Head
    //       SpotLight
    //     Torso
    //       Inner Body: Body (no Head)
    //         Leaf
    //   Light2 (inactive)
    //   Light
    public TransformToolsTests()
    {
        root = new SceneObject("Hand").Transform;
        at["root"] = root;
        // Siblings are searched in the order in which they are added here, and the expected
        // results depend on it.
        Add("arm", "Arm", root);
        Add("armHand", "Hand", at["arm"]);
        Add("armBody", "Body", at["arm"]);
        Add("body", "Body", root);
        Add("head", "Head", at["body"]);
        Add("spot", "SpotLight", at["head"]);
        Add("torso", "Torso", at["body"]);
        Add("innerBody", "Body", at["torso"]);
        Add("leaf", "Leaf", at["innerBody"]);
        Add("light2", "Light2", root).SceneObject.SetActive(false);
        Add("light", "Light", root);
        // The default parent is static and outlives a test, so it is cleared here and again in
        // Dispose. Otherwise a transform from another test's world could serve as the origin.
        TransformTools.SetDefaultParent(null);
    }

    public void Dispose()
    {
        TransformTools.SetDefaultParent(null);
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// An empty component that only a few objects carry, to tell a search by component type from
    /// one over all transforms.
    /// </summary>
    sealed class Marker : Component;

    Transform Add(string key, string name, Transform parent)
    {
        var t = new SceneObject(name, parent).Transform;
        at[key] = t;
        return t;
    }

    /// <summary>
    /// Turns transforms into their keys by reference, keeping their order. First throws if a search
    /// returns something that isn't in the tree.
    /// </summary>
    string[] Keys(IEnumerable<Transform> found) => found.Select(t => at.First(kv => ReferenceEquals(kv.Value, t)).Key).ToArray();

    /// <summary>
    /// Depth-first means that a branch is searched to its end before the next sibling, so "~Light"
    /// gives SpotLight deep under Body although Light2 and Light hang directly on the root.
    /// </summary>
    [Theory]
    [InlineData("Hand", "armHand")] // the root is named Hand too, but the origin never matches
    [InlineData("~Light", "spot")]
    [InlineData("Body:c<Head", "body")]
    [InlineData("Body:child<Head", "body")]
    [InlineData("Arm:c<Body:c<Head", null)] // the Body under Arm has no Head
    [InlineData("Head:p<Body", "head")]
    [InlineData("Nobody", null)]
    public void GetChild_finds_the_first_match_depth_first(string query, string? expected)
    {
        var found = TransformTools.GetChild<Transform>(root, query);
        Assert.Equal(expected, found is null ? null : Keys([found])[0]);
    }

    /// <summary>
    /// ":p&lt;" looks at all ancestors, not just the direct parent. Leaf sits in a Body without a
    /// Head, yet "Leaf:p&lt;Body:c&lt;Head" matches, because the Body further up has one.
    /// </summary>
    [Theory]
    [InlineData("~Light", new[] { "spot", "light2", "light" })] // the inactive Light2 is found too
    [InlineData("Light", new[] { "light" })]
    [InlineData("Body", new[] { "armBody", "body", "innerBody" })]
    [InlineData("~Body:p<Torso", new[] { "innerBody" })]
    [InlineData("Leaf:parent<Body:p<Arm", new string[0])]
    [InlineData("Leaf:p<Body:c<Head", new[] { "leaf" })]
    public void GetChildren_finds_every_match_in_search_order(string query, string[] expected)
    {
        Assert.Equal(expected, Keys(TransformTools.GetChildren<Transform>(root, query)));
    }

    [Fact]
    public void GetChildren_with_an_empty_query_returns_everything_below_the_root()
    {
        // The dictionary holds the root as well, and the origin is not part of its own result: 12
        // - 1 = 11.
        Assert.Equal(at.Count - 1, TransformTools.GetChildren<Transform>(root, "").Count);
        Assert.DoesNotContain(root, TransformTools.GetChildren<Transform>(root, ""));
    }

    [Fact]
    public void GetParent_with_a_child_requirement_returns_the_nearest_ancestor_that_has_it()
    {
        // From Leaf upwards the first Body is the inner one, which has no Head, so the search goes
        // on to the outer one. Without the requirement the inner Body is the answer.
        Assert.Same(at["body"], TransformTools.GetParent<Transform>(at["leaf"], "Body:c<Head"));
        Assert.Same(at["innerBody"], TransformTools.GetParent<Transform>(at["leaf"], "Body"));
        Assert.Equal(["innerBody", "body"], Keys(TransformTools.GetParents<Transform>(at["leaf"], "~Body")));
        Assert.Equal(["innerBody", "torso", "body", "root"], Keys(TransformTools.GetParents<Transform>(at["leaf"], "")));
    }

    [Fact]
    public void Components_are_matched_by_their_object_names()
    {
        var onLight2 = at["light2"].SceneObject.AddComponent<Marker>();
        var onHead = at["head"].SceneObject.AddComponent<Marker>();
        var onRoot = root.SceneObject.AddComponent<Marker>();

        // "~H:p<Hand" keeps only the marker on Head, whose ancestor Hand is the origin itself: the
        // origin is never a match but can meet a requirement. "~2" then adds the one on Light2,
        // which is inactive.
        Assert.Equal([onHead, onLight2], TransformTools.GetChildren<Marker>(root, "~H:p<Hand").Concat(TransformTools.GetChildren<Marker>(root, "~2")));
        Assert.Same(onHead, TransformTools.GetChild<Marker>(root, "~e"));
        Assert.Same(onRoot, TransformTools.GetParent<Marker>(at["spot"], "Hand"));
        Assert.Null(TransformTools.GetChild<Marker>(root, "Hand")); // only the root carries one, and it is the origin
    }

    [Fact]
    public void A_tilde_inside_the_name_drops_the_sub_query()
    {
        // "Bo~dy" loses its "~" and no longer lines up with the marker, so ":c<Nothing" is ignored.
        Assert.Equal(["armBody", "body", "innerBody"], Keys(TransformTools.GetChildren<Transform>(root, "Bo~dy:c<Nothing")));
    }

    [Fact]
    public void The_default_parent_serves_calls_without_an_origin()
    {
        // Without an origin or a default parent the call returns null and logs an error; it
        // doesn't throw.
        Assert.Null(TransformTools.GetChild<Transform>(null, "Head"));
        Assert.Equal(["TransformTools can't look for (Head): no origin was given and no default parent is set."], log.Messages(LogLevel.Error));

        TransformTools.SetDefaultParent(at["body"]);
        Assert.Same(at["head"], TransformTools.GetChild<Transform>(null, "Head"));
        // Arm lies outside the Body that is now the origin, and the search only goes down from
        // there.
        Assert.Null(TransformTools.GetChild<Transform>(null, "Arm"));
    }

    [Fact]
    public void A_missing_query_is_reported_with_its_pattern_and_matches_any_name()
    {
        var found = TransformTools.GetChild<Transform>(root, null!);
        // After the error the null query works like an empty one, so the first object below the
        // root is returned.
        Assert.Same(at["arm"], found);
        Assert.Equal(
            ["EXCEPTION:No query text was given.\nTransfromTools has failed to continue at\nName: ()\nChild Name: ()\nParent Name: ()"],
            log.Messages(LogLevel.Error));
    }
}
