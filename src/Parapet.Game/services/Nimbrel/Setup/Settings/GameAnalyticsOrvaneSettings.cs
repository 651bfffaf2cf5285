using System.Text.Json;
using Parapet.Sdk.Analytics;

namespace Nimbrel.Setup.Settings;

/// <summary>The analytics service's keys per platform, written into the SDK's own settings. The keys are never logged.</summary>
public sealed class GameAnalyticsOrvaneSettings
{
    public PlatformSpecificID gameKeys;
    public PlatformSpecificID secretKeys;

    /// <summary>Carried in the settings; nothing reads it at run time.</summary>
    public PlatformSpecificID appVersions;

    /// <summary>Carried in the settings; nothing reads it at run time.</summary>
    public bool useOrvaneBuildVersion = true;

    /// <summary>Copies the non-empty keys into the SDK's Android and iPhone entries; an empty key leaves the SDK's value.</summary>
    public void SetupGameAnalyticsData()
    {
        _ = Orvane.Settings;
        var settings = AnalyticsSdk.Current.Settings;
        int a = settings.IndexOf(AnalyticsPlatform.Android);
        int i = settings.IndexOf(AnalyticsPlatform.IPhone);
        if (secretKeys.GetAndroidID().Length > 0)
        {
            settings.SetSecretKey(a, secretKeys.GetAndroidID());
        }
        if (secretKeys.GetiOSID().Length > 0)
        {
            settings.SetSecretKey(i, secretKeys.GetiOSID());
        }
        if (gameKeys.GetAndroidID().Length > 0)
        {
            settings.SetGameKey(a, gameKeys.GetAndroidID());
        }
        if (gameKeys.GetiOSID().Length > 0)
        {
            settings.SetGameKey(i, gameKeys.GetiOSID());
        }
    }

    internal static GameAnalyticsOrvaneSettings FromJson(JsonElement o) => new()
    {
        gameKeys = ServiceJson.PlatformId(o, "gameKeys"),
        secretKeys = ServiceJson.PlatformId(o, "secretKeys"),
        appVersions = ServiceJson.PlatformId(o, "appVersions"),
        useOrvaneBuildVersion = ServiceJson.Bool(o, "useOrvaneBuildVersion", true),
    };
}
