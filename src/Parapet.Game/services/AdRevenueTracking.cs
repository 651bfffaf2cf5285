using Nimbrel;
using Parapet.Sdk.Ads;
using Parapet.Sdk.Analytics;

/// <summary>Where the ad manager's impressions and ad events go: the analytics service.</summary>
internal static class AdRevenueTracking
{
    public static void Subscribe(AdMediation mediation) => AnalyticsSdk.For(mediation.World).SubscribeToAdImpressions(mediation);

    public static void SendAdEvent(byte action, byte adType) => Orvane.Analytics.NewAdEvent(action, adType);
}
