/*
 * Follows an A/B assignment from delivered remote configuration, through the AB_key, AB_variant
 * and AB_value entries in the store, to the result that ABTestManager hands to objects, buttons
 * and data lists. Most tests call StartWithTestA, which puts the settings in place before
 * Initialize, then Assign, which delivers a configuration, and then step the world. Store and
 * result are checked separately because they can differ: a result made from a configuration stays
 * while the store follows later ones.
 */
using Nimbrel;
using Nimbrel.Setup;
using Nimbrel.Setup.Settings;
using Nimbrel.Utils;
using Parapet.Engine;

namespace Parapet.Game.Tests.Services;

public sealed class ABTestingTests : ServicesFixture
{
    sealed class Entry(ABTestType target, string name) : ABTestableClassData
    {
        public string Name { get; } = name;

        public ABTestType Target => targetABTest;

        /// <summary>
        /// The constructor only holds the target; Init copies it into the inherited field that
        /// GetActiveData selects by. An entry without Init would carry that field's default
        /// instead.
        /// </summary>
        public Entry Init()
        {
            targetABTest = target;
            return this;
        }
    }

    /// <summary>
    /// The order of the variants matters: the stored AB_variant is an index into them, so 0 is
    /// Control and 1 is ShortStarterLevels.
    /// </summary>
    ABTest TestA { get; } = new("starter", "a1", "i1", ABTestType.Control, ABTestType.ShortStarterLevels);

    /// <summary>
    /// Settings have to be in place before Initialize, which would otherwise find no active test.
    /// </summary>
    void StartWithTestA()
    {
        World.Platform = RuntimePlatform.Android;
        UseSettings(new OrvaneSettings { ABTesting = new ABTestingOrvaneSettings { activeTests = [TestA] } });
        ABTestManager.Initialize();
    }

    /// <summary>
    /// The value travels under "starter", the first argument of TestA; under another key the test's
    /// remote value would not be found.
    /// </summary>
    void Assign(string testId, string variantId, string value = "remote-3") =>
        Analytics.RemoteConfig.Deliver(new Dictionary<string, string> { ["starter"] = value }, testId, variantId);

    [Fact]
    public void A_device_in_test_a1_with_variant_1_gets_the_second_variant_and_its_remote_value()
    {
        StartWithTestA();
        var host = new SceneObject("Short Levels Only");
        var abObject = host.AddComponent<ABTestObject>();
        abObject.abType = ABTestType.ShortStarterLevels;
        World.Step(Frame);
        // With no assignment yet, an object meant for the short levels is switched off; the
        // configuration below turns it on again.
        Assert.False(host.ActiveSelf);

        Assign("a1", "1");
        World.Step(Frame);
        Assert.True(ABTestManager.IsReady());
        Assert.Equal(("a1", 1, "remote-3"), (Store.GetString("AB_key"), Store.GetInt("AB_variant"), Store.GetString("AB_value")));
        var result = ABTestManager.GetActiveTest()!;
        Assert.Equal((ABTestType.ShortStarterLevels, "remote-3"), (result.abType, result.value));
        Assert.True(host.ActiveSelf);
    }

    [Fact]
    public void A_variant_outside_the_test_answers_control_with_zero_on_every_call()
    {
        StartWithTestA();
        Assign("a1", "7");
        World.Step(Frame);
        // The second call checks that the fallback to Control and "0" holds for a repeated
        // question, not only for the first. The store still keeps the delivered 7, although the
        // test has only the indexes 0 and 1.
        for (int i = 0; i < 2; i++)
        {
            var result = ABTestManager.GetActiveTest()!;
            Assert.Equal((ABTestType.Control, "0"), (result.abType, result.value));
        }
        Assert.Equal(7, Store.GetInt("AB_variant"));
    }

    /// <summary>
    /// The rows are a variant that doesn't parse, empty ids, and an id that is not among the active
    /// tests. All three end at test a1 with index 0, yet keep the delivered value. No frame passes
    /// before the checks, so the store is written during delivery itself.
    /// </summary>
    [Theory]
    [InlineData("a1", "one", "a1", ABTestType.Control, "remote-3")]
    [InlineData("", "", "a1", ABTestType.Control, "remote-3")]
    [InlineData("someone-else", "1", "a1", ABTestType.Control, "remote-3")]
    public void A_variant_that_is_no_number_or_a_device_in_no_test_gets_the_first_variant_of_the_first_test(
        string testId, string variantId, string storedKey, ABTestType expected, string value)
    {
        StartWithTestA();
        Assign(testId, variantId);
        Assert.Equal((storedKey, 0), (Store.GetString("AB_key"), Store.GetInt("AB_variant")));
        // "0" is stored first, then the remote value read when the result is made.
        Assert.Equal(value, Store.GetString("AB_value"));
        var result = ABTestManager.GetActiveTest()!;
        Assert.Equal((expected, value), (result.abType, result.value));
    }

    [Fact]
    public void A_result_once_made_stays_for_the_app_run_while_the_store_follows_new_configurations()
    {
        StartWithTestA();
        Assign("a1", "1");
        World.Step(Frame);
        // The new assignment reaches the store as variant 0, while the result from variant 1
        // remains.
        Assign("a1", "0", "other");
        Assert.Equal(0, Store.GetInt("AB_variant"));
        Assert.Equal(ABTestType.ShortStarterLevels, ABTestManager.GetActiveTest()!.abType);
    }

    [Fact]
    public void Registering_while_ready_answers_at_once_and_again_after_every_configuration()
    {
        StartWithTestA();
        Assign("a1", "1");
        World.Step(Frame);
        var seen = new List<ABTestType>();
        // The callback runs inside the registering call, then once more on the next delivery, even
        // though that one repeats the same assignment.
        ABTestManager.RegisterCallWhenABReady(r => seen.Add(r.abType));
        Assert.Equal([ABTestType.ShortStarterLevels], seen);
        Assign("a1", "1");
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Without_a_configuration_nothing_is_stored_and_nobody_is_told_until_a_later_run_has_a_stored_key()
    {
        StartWithTestA();
        var seen = new List<ABTestResult>();
        ABTestManager.RegisterCallWhenABReady(seen.Add);
        World.RunFrames(30, Frame);
        Assert.Empty(seen);
        Assert.False(Store.HasKey("AB_key"));
        // This Control answer is not held on to: once a key is stored, the registration below gets
        // ShortStarterLevels.
        Assert.Equal(ABTestType.Control, ABTestManager.GetActiveTest()!.abType);

        // A later run: the stored key answers registrations before this run's configuration arrives.
        Store.SetString("AB_key", "a1");
        Store.SetInt("AB_variant", 1);
        ABTestManager.RegisterCallWhenABReady(seen.Add);
        // Single shows that only the second registration was answered; the first, made without a
        // stored key, has still not been called.
        Assert.Equal(ABTestType.ShortStarterLevels, Assert.Single(seen).abType);
    }

    [Fact]
    public void No_tests_configured_logs_and_answers_none()
    {
        // Default settings list no active test, so the delivery below has nothing to match and
        // must leave the store untouched.
        UseSettings(new OrvaneSettings());
        ABTestManager.Initialize();
        Assign("a1", "1");
        World.Step(Frame);
        Assert.Contains(Log.Entries, e => e.Message == "No AB Tests found, If this is incorrect please make sure to list them in the active tests in the ABTestManager");
        Assert.Null(ABTestManager.GetActiveTest());
        Assert.False(Store.HasKey("AB_key"));
    }

    /// <summary>
    /// A match takes the first entry, the fallback the last: variant 0 finds "control 1" directly,
    /// while variant 1 in a list of controls only falls back to "control 2". With just "short" and
    /// variant 0 there is neither a match nor a control, so the answer is null.
    /// </summary>
    [Theory]
    [InlineData("1", new[] { "short", "control 1", "control 2" }, "short")]
    [InlineData("0", new[] { "short", "control 1", "control 2" }, "control 1")]
    [InlineData("1", new[] { "control 1", "control 2" }, "control 2")]
    [InlineData("1", new[] { "short" }, "short")]
    [InlineData("0", new[] { "short" }, null)]
    public void Active_data_is_the_first_entry_of_the_active_variant_else_the_last_control_entry(string variant, string[] names, string? expected)
    {
        StartWithTestA();
        Assign("a1", variant);
        World.Step(Frame);
        var list = names.Select(n => new Entry(n.StartsWith("short", StringComparison.Ordinal) ? ABTestType.ShortStarterLevels : ABTestType.Control, n).Init()).ToList();
        Assert.Equal(expected, list.GetActiveData()?.Name);
    }

    [Fact]
    public void Active_data_without_any_result_logs_an_error_and_gives_none()
    {
        // With no active test there is no result to choose by, so the list gives null even though
        // it has an entry.
        UseSettings(new OrvaneSettings());
        var list = new[] { new Entry(ABTestType.ShortStarterLevels, "short").Init() };
        Assert.Null(list.GetActiveData());
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error
            && e.Message.StartsWith("GetActiveData() should only be called from a class that is inhereted from ABTestableClassData:\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_button_runs_the_actions_of_the_active_variant()
    {
        StartWithTestA();
        Assign("a1", "1");
        World.Step(Frame);
        var ran = new List<string>();
        var host = new SceneObject("AB Button");
        var button = host.AddComponent<Parapet.Engine.UI.Button>();
        var ab = host.AddComponent<ButtonABTest>();
        var control = new ABTestCallback { targetABTest = ABTestType.Control };
        control.callback.Add(() => ran.Add("control"));
        var shortLevels = new ABTestCallback { targetABTest = ABTestType.ShortStarterLevels };
        shortLevels.callback.Add(() => ran.Add("short"));
        // The callbacks are in place before the world steps, and the click comes after that step,
        // so the new components have had a frame to connect. Control is listed first to show that
        // the choice goes by variant and not by position.
        ab.AB_Callbacks = [control, shortLevels];
        World.Step(Frame);
        button.Invoke();
        Assert.Equal(["short"], ran);
    }
}
