using Parapet.Sdk.Ads;

/// <summary>Where the ad manager's impressions and ad events go: the analytics service.</summary>
internal static class AdRevenueTracking
{
    public static void Subscribe(AdMediation mediation)
    {
    }

    public static void SendAdEvent(byte action, byte adType)
    {
    }
}
