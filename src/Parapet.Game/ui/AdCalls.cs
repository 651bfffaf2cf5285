/// <summary>The three ad operations the result screens and the upgrades panel ask for.</summary>
public interface IAdCalls
{
    /// <summary>Asks for an interstitial; <paramref name="callback"/> is called exactly once.</summary>
    void ShowInterstitial(Action<bool> callback, bool forceShow);

    /// <summary>Shows a rewarded ad if one may be shown; <paramref name="callback"/> gets true only when the reward was earned.</summary>
    void ShowRewarded(Action<bool> callback);

    bool CanShowRewarded();
}

/// <summary>
/// Where the reward buttons send their ad requests. Tests put a scripted stand-in here; the game
/// uses the ad manager.
/// </summary>
public static class AdCalls
{
    public static IAdCalls Current { get; set; } = GameAds.Instance;

    /// <summary>Back to the game's own ad service.</summary>
    public static void Reset() => Current = GameAds.Instance;

    /// <summary>The ad manager, which answers every request exactly once.</summary>
    sealed class GameAds : IAdCalls
    {
        public static readonly GameAds Instance = new();

        public void ShowInterstitial(Action<bool> callback, bool forceShow) => AdsManager.ShowInterstitial(callback, forceShow);

        public void ShowRewarded(Action<bool> callback) => AdsManager.ShowRewarded(callback);

        public bool CanShowRewarded() => AdsManager.CanShowRewarded();
    }
}
