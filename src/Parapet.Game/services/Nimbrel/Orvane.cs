using Nimbrel.Setup;
using Nimbrel.Setup.Containers;
using Parapet.Engine;

namespace Nimbrel;

/// <summary>
/// The service layer's one entry point: <see cref="Initialize"/> applies the analytics keys and
/// starts analytics, the A/B test manager and the consent panel, once per app run; the
/// forwarding values reach each service.
/// </summary>
public static class Orvane
{
    public static readonly RateUsContainer RateUs;
    public static readonly GameAnalyticsContainer Analytics;
    public static readonly ABTestingContainer ABTesting;
    public static readonly GDPRContainer GDPR;

    sealed class Session
    {
        public bool Initialized;
        public OrvaneSettings? Settings;
    }

    static Session S => World.Current.Service(static _ => new Session());

    static bool _initialized
    {
        get => S.Initialized;
        set => S.Initialized = value;
    }

    /// <summary>True once <see cref="Initialize"/> has run in this app run.</summary>
    public static bool IsInitialized => _initialized;

    /// <summary>The service settings asset, loaded on first use.</summary>
    public static OrvaneSettings Settings
    {
        get
        {
            var session = S;
            return session.Settings ??= OrvaneSettings.Instance;
        }
    }

    // Library switches of the settings; the layer starts every service whatever they say.
    static bool ADS_Active => Settings.GetLibraryActiveState("ADS");

    static bool RATE_US_Active => Settings.GetLibraryActiveState("RATE_US");

    static bool GAME_ANALYTICS_Active => Settings.GetLibraryActiveState("GAME_ANALYTICS");

    static bool AB_TESTING_Active => Settings.GetLibraryActiveState("AB_TESTING");

    static bool GDPR_Active => Settings.GetLibraryActiveState("GDPR");

    static bool LOCALIZATION_Active => Settings.GetLibraryActiveState("LOCALIZATION");

    static bool FORCE_CONNECTION_Active => Settings.GetLibraryActiveState("FORCE_CONNECTION");

    public static void Initialize()
    {
        if (_initialized)
        {
            return;
        }
        _ = Settings;
        Analytics.Initialize();
        ABTesting.Initialize();
        GDPR.Initialize();
        _initialized = true;
    }
}
