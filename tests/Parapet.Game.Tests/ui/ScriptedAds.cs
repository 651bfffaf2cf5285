namespace Parapet.Game.Tests.UI;

/// <summary>Ad calls answered as a test says: rewarded ads granted or not, and a count of interstitial requests.</summary>
public sealed class ScriptedAds : IAdCalls
{
    public bool RewardedReady { get; set; } = true;

    /// <summary>What a shown rewarded ad answers.</summary>
    public bool GrantReward { get; set; } = true;

    public int InterstitialRequests { get; private set; }

    public int RewardedRequests { get; private set; }

    public void ShowInterstitial(Action<bool> callback, bool forceShow)
    {
        InterstitialRequests++;
        callback(false);
    }

    public void ShowRewarded(Action<bool> callback)
    {
        RewardedRequests++;
        callback(RewardedReady && GrantReward);
    }

    public bool CanShowRewarded() => RewardedReady;
}
