/*
 * Chooses the active A/B test from remote configuration and passes the result to listeners.
 * Initialize creates one scene object that outlives scene loads and subscribes to configuration
 * updates; OnFrame also runs the same handler once, when the configuration first reports ready.
 * The handler writes key, variant and value to the store, then GetActiveTest reads them back
 * through the matching ABTest. The ready flag, live manager and listeners sit in a per-world
 * Session, so the static methods work without a manager reference.
 */
using Parapet.Engine;
using Parapet.Sdk.Analytics;

namespace Nimbrel.Utils;

/// <summary>
/// Maps the analytics service's A/B assignment onto the tests of the settings, keeps the choice in
/// the store ("AB_key", "AB_variant", "AB_value") and tells the registered listeners. Its state
/// lives for the app run (one world).
/// </summary>
public sealed class ABTestManager : Component, IFrameUpdate, IDestroyed
{
    public const string ObjectName = "AB Test Manager";

    sealed class Session
    {
        public ABTestManager? Instance;
        public bool IsReady;
        public Action<ABTestResult>? OnABTestConfigured = static _ => { };
    }

    /// <summary>
    /// The object whose event was subscribed to, kept so that OnDestroyed detaches from that same
    /// one; null while this component holds no subscription.
    /// </summary>
    RemoteConfig? subscribed;

    static Session S => World.Current.Service(static _ => new Session());

    static KeyValueStore Store => World.Current.Store;

    static string activeABTestKey
    {
        get => Store.GetString(ABTestStore.KeyKey);
        set => Store.SetString(ABTestStore.KeyKey, value);
    }

    static int activeABTestVariant
    {
        get => Store.GetInt(ABTestStore.VariantKey);
        set => Store.SetInt(ABTestStore.VariantKey, value);
    }

    static string activeABTestValue
    {
        get => Store.GetString(ABTestStore.ValueKey);
        set => Store.SetString(ABTestStore.ValueKey, value);
    }

    public ABTestType editorOverrideABTest => Orvane.Settings.ABTesting.editorOverrideABTest;

    public string editorOverrideABValue => Orvane.Settings.ABTesting.editorOverrideABValue;

    public List<ABTest> activeTests => Tests;

    static List<ABTest> Tests => Orvane.Settings.ABTesting.activeTests;

    public static void Initialize()
    {
        var session = S;
        // A destroyed manager does not count, so a later call builds a new one.
        if (session.Instance is { } live && live.IsAlive)
        {
            return;
        }
        var host = new SceneObject(ObjectName);
        var manager = host.AddComponent<ABTestManager>();
        host.SurvivesSceneLoads = true;
        session.Instance = manager;
        manager.subscribed = AnalyticsSdk.Current.RemoteConfig;
        manager.subscribed.Updated += GameAnalytics_OnRemoteConfigsUpdatedEvent;
    }

    public static bool IsReady() => S.IsReady;

    public void OnFrame()
    {
        var session = S;
        if (!session.IsReady && AnalyticsSdk.Current.RemoteConfig.IsReady)
        {
            // Set before the handler runs, so listeners already see IsReady as true and this
            // branch is not entered again in the session.
            session.IsReady = true;
            GameAnalytics_OnRemoteConfigsUpdatedEvent();
        }
    }

    public void OnDestroyed()
    {
        if (subscribed is not null)
        {
            subscribed.Updated -= GameAnalytics_OnRemoteConfigsUpdatedEvent;
            subscribed = null;
        }
        // Only the registered manager clears the slot, so destroying another instance leaves the
        // live one in place.
        if (World.Exists && World.Current.FindService<Session>() is { } session && ReferenceEquals(session.Instance, this))
        {
            session.Instance = null;
        }
    }

    static void GameAnalytics_OnRemoteConfigsUpdatedEvent()
    {
        var tests = Tests;
        if (tests.Count == 0)
        {
            Log.Info("No AB Tests found, If this is incorrect please make sure to list them in the active tests in the ABTestManager");
            return;
        }
        var remote = AnalyticsSdk.Current.RemoteConfig;
        int variant = ABTestStore.ParseVariant(remote.AbVariantId);
        activeABTestKey = remote.AbTestId;
        activeABTestVariant = variant;
        // An assignment to an unlisted test is replaced below by the first listed test with
        // variant 0, so the lookup in GetActiveTest still finds a test.
        var test = Find(tests, activeABTestKey);
        if (test is not null)
        {
            activeABTestValue = remote.GetValue(test.testName, ABTestStore.NeutralValue);
        }
        else
        {
            activeABTestKey = tests[0].GetTestKey();
            activeABTestVariant = 0;
            activeABTestValue = ABTestStore.NeutralValue;
        }
        // Reads the choice back from the store just written. A test that has already made its
        // result returns that one, so a later update can change the stored values without changing
        // what listeners receive.
        if (GetActiveTest() is { } result)
        {
            S.OnABTestConfigured?.Invoke(result);
        }
        else
        {
            Log.Info("No Active AB Test Found");
        }
    }

    /// <summary>The active variant: the stored test's outcome, <see cref="ABTestType.Control"/> with "0" when there is none; null without tests.</summary>
    public static ABTestResult? GetActiveTest()
    {
        var tests = Tests;
        if (tests.Count == 0)
        {
            return null;
        }
        var test = Find(tests, activeABTestKey);
        // Control also stands in when a test has no cached result and the stored number is outside
        // its variants: with two variants, number 2 gives Control and "0".
        return test?.GetActiveVariant() ?? new ABTestResult(ABTestType.Control, ABTestStore.NeutralValue);
    }

    /// <summary>Calls <paramref name="callback"/> at once when a choice is known, and after every later configuration.</summary>
    public static void RegisterCallWhenABReady(Action<ABTestResult> callback)
    {
        if (callback is null)
        {
            return;
        }
        var session = S;
        // A key already in the store is enough to answer before remote configuration is ready. The
        // callback is added below whether or not it was called here, so it must cope with repeated
        // calls; registering it twice doubles the later ones.
        if ((session.IsReady || activeABTestKey.Length > 0) && GetActiveTest() is { } result)
        {
            callback(result);
        }
        session.OnABTestConfigured += callback;
    }

    public static void UnregisterCallWhenABReady(Action<ABTestResult> callback)
    {
        if (callback is not null)
        {
            S.OnABTestConfigured -= callback;
        }
    }

    static ABTest? Find(List<ABTest> tests, string key)
    {
        foreach (var test in tests)
        {
            if (string.Equals(test.GetTestKey(), key, StringComparison.Ordinal))
            {
                return test;
            }
        }
        return null;
    }
}
