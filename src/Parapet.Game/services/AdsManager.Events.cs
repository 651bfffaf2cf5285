/*
 * Turns the mediation's answers into ad events, new loads and results for the game's waiting
 * callbacks. OnSdkInitialized attaches the handlers and starts the first loads. From then on a
 * show request sets its kind's step to Asked, and the handlers for that show go on only if Step
 * accepts the move, so an answer raised twice has no second effect. TriggerInterstitialEvent and
 * TriggerRewardedEvent then load the next ad before they call the callback. Steps, loading flags
 * and callbacks live in the Session shared with the rest of AdsManager.
 */
using Parapet.Engine;
using Parapet.Sdk.Ads;

// The mediation's events: every handler first clears the loading flag of its kind; closed and
// failed ads settle the pending callback and start the next load at once. The answers to a show
// (displayed, failed to display, reward, closed) count once each, in that order, per show.
public sealed partial class AdsManager
{
    static void OnSdkInitialized(MediationConfiguration configuration)
    {
        var sdk = Sdk;
        if (testPhase)
        {
            sdk.ShowMediationDebugger();
        }

        var i = sdk.Interstitials;
        // Unsubscribed first: a manager made again after its object was destroyed repeats this set-up.
        i.Loaded -= OnInterstitialLoadedEvent;
        i.LoadFailed -= OnInterstitialFailedEvent;
        i.DisplayFailed -= InterstitialFailedToDisplayEvent;
        i.Hidden -= OnInterstitialDismissedEvent;
        i.Displayed -= OnInterstitialDisplayedEvent;
        i.Clicked -= OnInterstitialClickedEvent;
        i.Loaded += OnInterstitialLoadedEvent;
        i.LoadFailed += OnInterstitialFailedEvent;
        i.DisplayFailed += InterstitialFailedToDisplayEvent;
        i.Hidden += OnInterstitialDismissedEvent;
        i.Displayed += OnInterstitialDisplayedEvent;
        i.Clicked += OnInterstitialClickedEvent;
        // Asked for only after the handlers are attached, so that even a quick answer clears the
        // loading flag.
        LoadInterstitial();

        var r = sdk.Rewarded;
        r.Loaded -= OnRewardedAdLoadedEvent;
        r.LoadFailed -= OnRewardedAdFailedEvent;
        r.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        r.Displayed -= OnRewardedAdDisplayedEvent;
        r.Clicked -= OnRewardedAdClickedEvent;
        r.Hidden -= OnRewardedAdDismissedEvent;
        r.RewardReceived -= OnRewardedAdReceivedRewardEvent;
        r.Loaded += OnRewardedAdLoadedEvent;
        r.LoadFailed += OnRewardedAdFailedEvent;
        r.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        r.Displayed += OnRewardedAdDisplayedEvent;
        r.Clicked += OnRewardedAdClickedEvent;
        r.Hidden += OnRewardedAdDismissedEvent;
        r.RewardReceived += OnRewardedAdReceivedRewardEvent;
        LoadRewarded();

        // Only creates the banner; ShowBanner sets its position again and makes it visible.
        sdk.Banners.Create(banner, BannerPosition.BottomCenter);
        // Alpha 0 makes the background fully transparent.
        sdk.Banners.SetBackgroundColor(banner, new Color(1f, 1f, 1f, 0f));
        Log.Info("OnSdkInitializedEvent");
    }

    static void OnInterstitialLoadedEvent(string adUnitId) => LOADING_INTERSTITIAL_AD = false;

    /// <summary>
    /// Needs no step check: with no request pending the slot holds the no-op callback, so the true
    /// reaches nobody. The new load sets the flag again, which keeps OnFrame from asking a second
    /// time.
    /// </summary>
    static void OnInterstitialFailedEvent(string adUnitId, AdError error)
    {
        LOADING_INTERSTITIAL_AD = false;
        TriggerInterstitialEvent();
    }

    static void InterstitialFailedToDisplayEvent(string adUnitId, AdError error)
    {
        LOADING_INTERSTITIAL_AD = false;
        // The step returns to None before the callback runs, so a callback that starts another
        // show keeps its new Asked step.
        if (!Step(ref S.InterstitialShow, ShowStep.Asked, ShowStep.None))
        {
            return;
        }
        SendAdEvent(ACTION_FailedShow, TYPE_Interstitial);
        // The callback gets true here too, because for interstitials true means the episode is
        // over, not that an ad was seen.
        TriggerInterstitialEvent();
    }

    static void OnInterstitialDismissedEvent(string adUnitId)
    {
        LOADING_INTERSTITIAL_AD = false;
        if (!Step(ref S.InterstitialShow, ShowStep.Displayed, ShowStep.None))
        {
            return;
        }
        TriggerInterstitialEvent();
    }

    static void OnInterstitialDisplayedEvent(string adUnitId)
    {
        LOADING_INTERSTITIAL_AD = false;
        if (!Step(ref S.InterstitialShow, ShowStep.Asked, ShowStep.Displayed))
        {
            return;
        }
        // The callback stays pending until the ad closes.
        SendAdEvent(ACTION_Show, TYPE_Interstitial);
    }

    static void OnInterstitialClickedEvent(string adUnitId)
    {
        LOADING_INTERSTITIAL_AD = false;
        // Clicks have no step, so each one raised is sent.
        SendAdEvent(ACTION_Clicked, TYPE_Interstitial);
    }

    static void OnRewardedAdLoadedEvent(string adUnitId) => LOADING_REWARDED_AD = false;

    static void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        LOADING_REWARDED_AD = false;
        TriggerRewardedEvent(false);
    }

    static void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error)
    {
        LOADING_REWARDED_AD = false;
        if (!Step(ref S.RewardedShow, ShowStep.Asked, ShowStep.None))
        {
            return;
        }
        SendAdEvent(ACTION_FailedShow, TYPE_Rewarded);
        TriggerRewardedEvent(false);
    }

    static void OnRewardedAdDisplayedEvent(string adUnitId)
    {
        LOADING_REWARDED_AD = false;
        if (!Step(ref S.RewardedShow, ShowStep.Asked, ShowStep.Displayed))
        {
            return;
        }
        SendAdEvent(ACTION_Show, TYPE_Rewarded);
    }

    static void OnRewardedAdClickedEvent(string adUnitId)
    {
        LOADING_REWARDED_AD = false;
        SendAdEvent(ACTION_Clicked, TYPE_Rewarded);
    }

    static void OnRewardedAdDismissedEvent(string adUnitId)
    {
        LOADING_REWARDED_AD = false;
        // Closed after its reward or without one; either way the show is over.
        if (!Step(ref S.RewardedShow, ShowStep.Displayed, ShowStep.None) && !Step(ref S.RewardedShow, ShowStep.Rewarded, ShowStep.None))
        {
            return;
        }
        // After a reward the slot already holds the no-op, so this false reaches the caller only
        // when the ad closed unrewarded.
        TriggerRewardedEvent(false);
    }

    static void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward)
    {
        LOADING_REWARDED_AD = false;
        if (!Step(ref S.RewardedShow, ShowStep.Displayed, ShowStep.Rewarded))
        {
            return;
        }
        SendAdEvent(ACTION_RewardReceived, TYPE_Rewarded);
        // The caller gets true while the step is still Rewarded; the later close moves it to None.
        TriggerRewardedEvent(true);
    }
}
