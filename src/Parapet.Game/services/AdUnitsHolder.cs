using System.Text.Json;
using KestroTools;
using Parapet.Engine;

/// <summary>
/// The ad settings asset "Ad Units Holder": the mediation's SDK key, the ad unit ids per platform,
/// the test mode with its test device, and the pacing numbers of the ad manager. Loaded by its
/// resource name on first use and kept for the app run.
/// </summary>
public sealed class AdUnitsHolder
{
    public const string ResourceName = "Ad Units Holder";

    static AdUnitsHolder? instance;
    static World? instanceWorld;

    /// <summary>Registers the test device and opens the mediation debugger once the SDK has started.</summary>
    public bool testingMode;

    readonly string key = "";
    readonly PlatformSpecificString bannerID;
    readonly PlatformSpecificString interstitialID;
    readonly PlatformSpecificString rewardedID;

    /// <summary>The advertising id (a 36-character UUID) of the device that receives test ads in test mode.</summary>
    public string testDeviceAdvertisingId = "";

    /// <summary>Least seconds between two shown interstitials.</summary>
    public int AD_FREQUENCY_SECONDS;

    /// <summary>Declined interstitial requests after which the seconds rule is waived.</summary>
    public int CALLS_DECLINED_TO_SHOW_INTERSTITIAL;

    /// <summary>Rewarded ads are offered only while this is not 0 (it is not a count).</summary>
    public int LIMIT_REWARDED_PER_SESSION;

    /// <summary>Interstitial requests of the installation that are declined before the first may show.</summary>
    public int INTERSTITIAL_SKIPS;

    public AdUnitsHolder()
    {
    }

    public AdUnitsHolder(string key, PlatformSpecificString bannerID, PlatformSpecificString interstitialID, PlatformSpecificString rewardedID)
    {
        this.key = key ?? "";
        this.bannerID = bannerID;
        this.interstitialID = interstitialID;
        this.rewardedID = rewardedID;
    }

    public static AdUnitsHolder Instance
    {
        get
        {
            var world = World.Current;
            if (instance is null || !ReferenceEquals(instanceWorld, world))
            {
                instance = ServiceAssets.Load<AdUnitsHolder>(world, ResourceName) ?? new AdUnitsHolder();
                instanceWorld = world;
            }
            return instance;
        }
    }

    /// <summary>The SDK key. Handed to the SDK only; never logged.</summary>
    public string KeyID => key;

    public string BannerID => bannerID.Value;

    public string InterstitialID => interstitialID.Value;

    public string RewardedID => rewardedID.Value;

    /// <summary>Reads the asset's file; null (and a log line) when it is not JSON.</summary>
    public static AdUnitsHolder? FromJson(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            return new AdUnitsHolder(ServiceJson.String(o, "key"), ServiceJson.PlatformString(o, "bannerID"),
                ServiceJson.PlatformString(o, "interstitialID"), ServiceJson.PlatformString(o, "rewardedID"))
            {
                testingMode = ServiceJson.Bool(o, "testingMode"),
                testDeviceAdvertisingId = ServiceJson.String(o, "testDeviceAdvertisingId"),
                AD_FREQUENCY_SECONDS = ServiceJson.Int(o, "AD_FREQUENCY_SECONDS"),
                CALLS_DECLINED_TO_SHOW_INTERSTITIAL = ServiceJson.Int(o, "CALLS_DECLINED_TO_SHOW_INTERSTITIAL"),
                LIMIT_REWARDED_PER_SESSION = ServiceJson.Int(o, "LIMIT_REWARDED_PER_SESSION"),
                INTERSTITIAL_SKIPS = ServiceJson.Int(o, "INTERSTITIAL_SKIPS"),
            };
        }
        catch (JsonException e)
        {
            Log.Error($"The settings asset \"{ResourceName}\" could not be read: {e.Message}");
            return null;
        }
    }
}
