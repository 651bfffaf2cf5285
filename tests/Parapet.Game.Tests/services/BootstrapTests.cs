/*
 * Checks the start-up of the SDKs: Orvane's one-time initialisation, how settings and platform ids
 * are looked up, how analytics keys are written, and the SDKsInitializer component that starts
 * everything in a scene. The world, the analytics SDK and the captured log come from
 * ServicesFixture. Tests change settings or failure switches first, then start the SDKs and read
 * the effects from the SDK objects or from log messages, so the wording of those messages matters
 * here.
 */
using Nimbrel;
using Nimbrel.Setup;
using Nimbrel.Setup.Settings;
using Nimbrel.Utils;
using Parapet.Engine;
using Parapet.Sdk.Analytics;
using Parapet.Sdk.Social;

namespace Parapet.Game.Tests.Services;

public sealed class BootstrapTests : ServicesFixture
{
    [Fact]
    public void Initialize_twice_makes_one_consent_panel_and_one_test_manager_and_starts_analytics_once()
    {
        Orvane.Initialize();
        Orvane.Initialize();
        World.Step(Frame);
        // Looks among the objects that survive scene loads, where a second Initialize would leave
        // its duplicates.
        var survivors = World.Scenes.Survivors.Roots.Select(r => r.Name).ToList();
        Assert.Equal(1, survivors.Count(n => n == ABTestManager.ObjectName));
        Assert.Equal(1, survivors.Count(n => n == "GDPR Popup"));
        Assert.Equal(1, Analytics.InitializeCalls);
        Assert.True(Orvane.IsInitialized);
    }

    [Theory]
    [InlineData("ADS", false)]
    [InlineData("GDPR", true)]
    [InlineData("gdpr", false)]
    [InlineData("RATE_US", false)]
    public void A_library_state_is_the_first_entry_with_exactly_that_key(string key, bool expected)
    {
        // Both duplicated keys disagree with themselves on purpose: GDPR is true first and RATE_US
        // false first, so taking the last entry would flip both results. The lower-case key
        // matches nothing, and neither does the absent ADS; both give false.
        var settings = new OrvaneSettings([
            new OrvaneSettings.LibraryState { key = "GDPR", active = true },
            new OrvaneSettings.LibraryState { key = "GDPR", active = false },
            new OrvaneSettings.LibraryState { key = "RATE_US", active = false },
            new OrvaneSettings.LibraryState { key = "RATE_US", active = true },
        ]);
        Assert.Equal(expected, settings.GetLibraryActiveState(key));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "android-only")]
    [InlineData(RuntimePlatform.IPhone, "")]
    [InlineData(RuntimePlatform.Desktop, "")]
    public void A_platform_id_with_only_its_android_value_gives_it_on_android_only(RuntimePlatform platform, string expected)
    {
        World.Platform = platform;
        // The missing iOS value comes back as an empty string, not null, while GetAndroidID gives
        // its value whatever the platform.
        var id = new PlatformSpecificID("android-only", null);
        Assert.Equal(expected, id.ID);
        Assert.Equal(expected, id.ToString());
        Assert.Equal("android-only", id.GetAndroidID());
    }

    [Fact]
    public void Only_the_authored_keys_are_written_and_initialising_again_writes_them_again()
    {
        var sdkSettings = Analytics.Settings;
        int ios = sdkSettings.IndexOf(AnalyticsPlatform.IPhone);
        // Seeds the iOS keys so the test can see them survive: the settings below give iOS an
        // empty game key and a null secret key, and both count as not authored.
        sdkSettings.SetGameKey(ios, "ios-game-before");
        sdkSettings.SetSecretKey(ios, "ios-secret-before");
        var settings = new OrvaneSettings
        {
            Analytics = new GameAnalyticsOrvaneSettings
            {
                gameKeys = new PlatformSpecificID("android-game", ""),
                secretKeys = new PlatformSpecificID("android-secret", null),
            },
        };
        UseSettings(settings);
        Orvane.Analytics.Initialize();
        var android = sdkSettings.Platforms[sdkSettings.IndexOf(AnalyticsPlatform.Android)];
        Assert.Equal(("android-game", "android-secret"), (android.GameKey, android.SecretKey));
        Assert.Equal(("ios-game-before", "ios-secret-before"), (sdkSettings.Platforms[ios].GameKey, sdkSettings.Platforms[ios].SecretKey));

        // Overwrites the key so that the second Initialize has something to restore.
        sdkSettings.SetGameKey(sdkSettings.IndexOf(AnalyticsPlatform.Android), "changed");
        Orvane.Analytics.Initialize();
        Assert.Equal("android-game", android.GameKey);
        Assert.Equal(2, Analytics.InitializeCalls);
        // Key values must stay out of the log at every level.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("android-game") || e.Message.Contains("android-secret"));
    }

    [Fact]
    public void The_start_up_component_starts_the_sdks_and_a_second_copy_removes_itself()
    {
        var first = new SceneObject("SDKsInitializer").AddComponent<SDKsInitializer>();
        var second = new SceneObject("SDKsInitializer").AddComponent<SDKsInitializer>();
        // Both messages are logged while the components are being added, before any frame runs,
        // and are compared letter for letter as the component spells them.
        Assert.Equal(["Assigned", "Destroied"], Log.Entries.Where(e => e.Message is "Assigned" or "Destroied").Select(e => e.Message));
        Assert.Same(first, SDKsInitializer.instance);
        // Two copies give two analytics starts, unlike repeated calls to Orvane.Initialize, which
        // count once.
        Assert.Equal(2, Analytics.InitializeCalls);
        // The second copy's removal and the social and ad SDK starts need frames to complete.
        Seconds(0.5f);
        Assert.False(second.IsAlive);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        Assert.True(SocialSdk.For(World).IsInitialized);
        Assert.Equal(1, SocialSdk.For(World).ActivateAppCalls);
        Assert.True(AdsManager.IsInitialized());
        Assert.True(AdsManager.instance!.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void A_social_sdk_that_fails_to_start_is_logged()
    {
        // Set before the component is added, because adding it begins the start-up.
        SocialSdk.For(World).FailInitialize = true;
        new SceneObject("SDKsInitializer").AddComponent<SDKsInitializer>();
        Seconds(0.5f);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "Failed to Initialize the social SDK");
        // App activation depends on a successful start, so it must not have been called.
        Assert.Equal(0, SocialSdk.For(World).ActivateAppCalls);
    }

    [Fact]
    public void The_shipped_settings_load_by_their_resource_names()
    {
        var settings = OrvaneSettings.Instance;
        // Both ways of reaching the settings must give the same object, or a change made through
        // one would be missed by the other.
        Assert.Same(settings, Orvane.Settings);
        Assert.NotNull(settings.Panels.GDPRPopup);
        Assert.NotNull(settings.Panels.RateUsPopup);
        Assert.Null(settings.Panels.ForceInternetConnectionPopup);
        Assert.StartsWith("https://", settings.GDPR.PrivacyPolicyURL);
        // Assert.Single also requires exactly one active test, and the comparison fixes the order
        // of its variants.
        Assert.Equal([ABTestType.Control, ABTestType.ShortStarterLevels], Assert.Single(settings.ABTesting.activeTests).variants);
        Assert.True(settings.GetLibraryActiveState("ADS"));
        var units = AdUnitsHolder.Instance;
        Assert.Equal(36, units.testDeviceAdvertisingId.Length);
        Assert.NotEmpty(units.KeyID);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }
}
