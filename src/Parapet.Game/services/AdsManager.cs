using Parapet.Engine;
using Parapet.Sdk.Ads;

/// <summary>
/// The game's only door to the ad mediation: starts it with the settings of
/// <see cref="AdUnitsHolder"/>, keeps one interstitial and one rewarded ad loaded, makes the banner,
/// and decides by its capping rules whether a requested interstitial shows. Every show request is
/// answered by exactly one call of its callback, unless a newer request of the same kind replaces
/// the callback while it is pending. Its state lives for the app run (one world); the component
/// exists so that the per-frame reload check runs.
/// </summary>
public sealed partial class AdsManager : Component, IFrameUpdate, IDestroyed
{
    public const string ObjectName = "AdsManager";
    public const string AdsPlayedKey = "AdsPlayed";

    /// <summary>
    /// Real seconds a load may stay unanswered before the reload check asks again. The loading
    /// flags stop repeated requests while a load is out; a request the mediation loses must not stop
    /// loading for good.
    /// </summary>
    public const float LoadTimeoutSeconds = 15f;

    public const byte TYPE_Rewarded = 2;
    public const byte TYPE_Interstitial = 4;
    public const byte TYPE_Banner = 6;
    public const byte ACTION_Clicked = 1;
    public const byte ACTION_Show = 2;
    public const byte ACTION_FailedShow = 3;
    public const byte ACTION_RewardReceived = 4;
    public const byte ACTION_Request = 5;
    public const byte ACTION_Loaded = 6;

    static readonly Action<bool> NoOp = static _ => { };

    /// <summary>The state of one app run; a new world starts a new one.</summary>
    sealed class Session
    {
        public AdsManager? Instance;
        public Action<bool> InterstitialClosed = NoOp;
        public Action<bool> RewardedClosed = NoOp;
        public float LastInterstitialTime;
        public int InterstitialCalls;
        public bool LoadingInterstitial;
        public bool LoadingRewarded;
        public double InterstitialAskedAt;
        public double RewardedAskedAt;
        public ShowStep InterstitialShow;
        public ShowStep RewardedShow;
    }

    /// <summary>
    /// Where the show of one kind stands. The mediation's answers carry only the ad unit, so an
    /// answer raised twice looks like a new one; each step is taken once per show, in order, and
    /// an answer that fits no step of the show in progress is an echo and is ignored.
    /// </summary>
    enum ShowStep
    {
        None,
        Asked,
        Displayed,
        Rewarded,
    }

    static Session S => World.Current.Service(static _ => new Session());

    static AdMediation Sdk => AdMediation.Current;

    static AdUnitsHolder Units => AdUnitsHolder.Instance;

    /// <summary>The manager component made by <see cref="Initialize"/>.</summary>
    public static AdsManager? instance
    {
        get => S.Instance;
        set => S.Instance = value;
    }

    /// <summary>Unscaled seconds since the app started when the last interstitial was shown.</summary>
    public static float LAST_INTERSTITIAL_TIME
    {
        get => S.LastInterstitialTime;
        set => S.LastInterstitialTime = value;
    }

    /// <summary>Interstitial requests declined by the capping rules since the last shown one.</summary>
    public static int INTERSTITIAL_CALLS
    {
        get => S.InterstitialCalls;
        set => S.InterstitialCalls = value;
    }

    public static bool LOADING_INTERSTITIAL_AD
    {
        get => S.LoadingInterstitial;
        set => S.LoadingInterstitial = value;
    }

    public static bool LOADING_REWARDED_AD
    {
        get => S.LoadingRewarded;
        set => S.LoadingRewarded = value;
    }

    static int AD_FREQUENCY_SECONDS => Units.AD_FREQUENCY_SECONDS;

    static int CALLS_DECLINED_TO_SHOW_INTERSTITIAL => Units.CALLS_DECLINED_TO_SHOW_INTERSTITIAL;

    static int LIMIT_REWARDED_PER_SESSION => Units.LIMIT_REWARDED_PER_SESSION;

    static int INTERSTITIAL_SKIPS => Units.INTERSTITIAL_SKIPS;

    static bool testPhase => Units.testingMode;

    static string key => Units.KeyID;

    static string banner => Units.BannerID;

    static string interstitial => Units.InterstitialID;

    static string rewarded => Units.RewardedID;

    /// <summary>Interstitial requests ever made on this installation.</summary>
    static int adsPlayed
    {
        get => World.Current.Store.GetInt(AdsPlayedKey);
        set => World.Current.Store.SetInt(AdsPlayedKey, value);
    }

    /// <summary>Starts the mediation and makes the manager's object (once per app run, again if that object was destroyed).</summary>
    public static void Initialize()
    {
        if (instance is { } live && live.IsAlive)
        {
            return;
        }
        instance = new SceneObject(ObjectName).AddComponent<AdsManager>();
        // Kept across scene loads, so the reload check and its time-out keep working in every level.
        instance.SceneObject.SurvivesSceneLoads = true;
        var sdk = Sdk;
        if (testPhase)
        {
            sdk.SetTestDeviceAdvertisingIds([Units.testDeviceAdvertisingId]);
        }
        sdk.SetSdkKey(key);
        sdk.Initialize();
        sdk.VerboseLogging = true;
        sdk.Initialized -= OnSdkInitialized;
        sdk.Initialized += OnSdkInitialized;
        AdRevenueTracking.Subscribe(sdk);
    }

    public void OnFrame()
    {
        var session = S;
        double now = World.Clock.UnscaledTimeExact;
        // A load the mediation never answers would hold its flag for good; after the time-out the check asks again.
        if (session.LoadingInterstitial && now - session.InterstitialAskedAt > LoadTimeoutSeconds)
        {
            Log.Warning($"An interstitial load got no answer in {LoadTimeoutSeconds:0} s; asking again.");
            session.LoadingInterstitial = false;
        }
        if (session.LoadingRewarded && now - session.RewardedAskedAt > LoadTimeoutSeconds)
        {
            Log.Warning($"A rewarded ad load got no answer in {LoadTimeoutSeconds:0} s; asking again.");
            session.LoadingRewarded = false;
        }
        if (!IsInterstitialLoaded() && !session.LoadingInterstitial)
        {
            LoadInterstitial();
        }
        if (!IsRewardedLoaded() && !session.LoadingRewarded)
        {
            LoadRewarded();
        }
    }

    public void OnDestroyed()
    {
        if (World.Exists && World.Current.FindService<Session>() is { } session && ReferenceEquals(session.Instance, this))
        {
            session.Instance = null;
        }
    }

    /// <summary>The capping rules allow an interstitial now (whether one is loaded is not part of it).</summary>
    public static bool CanShowInterstitial()
    {
        float t = Time.UnscaledTime;
        if (adsPlayed < INTERSTITIAL_SKIPS)
        {
            return false;
        }
        if (INTERSTITIAL_CALLS >= CALLS_DECLINED_TO_SHOW_INTERSTITIAL)
        {
            return true;
        }
        return t >= LAST_INTERSTITIAL_TIME + AD_FREQUENCY_SECONDS;
    }

    /// <summary>
    /// Shows an interstitial if one is ready and the rules allow it (<paramref name="forceShow"/>
    /// waives the rules, not readiness). <paramref name="callback"/> gets true when the episode is
    /// over (also after a failed load or display), false at once when nothing was shown.
    /// </summary>
    public static void ShowInterstitial(Action<bool>? callback, bool forceShow = false)
    {
        bool allowed = CanShowInterstitial();
        bool ready = IsInterstitialLoaded();
        adsPlayed += 1;
        var session = S;
        session.InterstitialClosed = callback ?? NoOp;
        if (ready && (forceShow || allowed))
        {
            session.InterstitialShow = ShowStep.Asked;
            Sdk.Interstitials.Show(interstitial);
            LAST_INTERSTITIAL_TIME = Time.UnscaledTime;
            INTERSTITIAL_CALLS = 0;
            return;
        }
        if (!allowed)
        {
            INTERSTITIAL_CALLS += 1;
        }
        LoadInterstitial();
        Settle(ref session.InterstitialClosed, false);
    }

    /// <summary>A rewarded ad is ready and rewarded ads are switched on.</summary>
    public static bool CanShowRewarded() => IsRewardedLoaded() && LIMIT_REWARDED_PER_SESSION != 0;

    /// <summary>Shows a rewarded ad if one may be shown; <paramref name="callback"/> gets true only when the reward was earned.</summary>
    public static void ShowRewarded(Action<bool>? callback)
    {
        bool allowed = CanShowRewarded();
        var session = S;
        session.RewardedClosed = callback ?? NoOp;
        if (allowed)
        {
            session.RewardedShow = ShowStep.Asked;
            Sdk.Rewarded.Show(rewarded);
            return;
        }
        LoadRewarded();
        Settle(ref session.RewardedClosed, false);
    }

    public static bool IsInterstitialLoaded() => Sdk.Interstitials.IsReady(interstitial);

    public static bool IsRewardedLoaded() => Sdk.Rewarded.IsReady(rewarded);

    public static void ShowBanner(BannerPosition position)
    {
        Sdk.Banners.UpdatePosition(banner, position);
        Sdk.Banners.Show(banner);
    }

    public static void HideBanner() => Sdk.Banners.Hide(banner);

    public static bool IsInitialized() => Sdk.IsInitialized;

    /// <summary>Calls <paramref name="callback"/> when the mediation starts; if it already has, the callback is never called.</summary>
    public static void RegisterOnInitialized(Action<MediationConfiguration> callback)
    {
        if (!Sdk.IsInitialized)
        {
            Sdk.Initialized += callback;
        }
    }

    public static void UnregisterOnInitialized(Action<MediationConfiguration> callback) => Sdk.Initialized -= callback;

    static void LoadInterstitial()
    {
        var session = S;
        session.LoadingInterstitial = true;
        session.InterstitialAskedAt = World.Current.Clock.UnscaledTimeExact;
        Sdk.Interstitials.Load(interstitial);
    }

    static void LoadRewarded()
    {
        var session = S;
        session.LoadingRewarded = true;
        session.RewardedAskedAt = World.Current.Clock.UnscaledTimeExact;
        Sdk.Rewarded.Load(rewarded);
    }

    static void TriggerInterstitialEvent()
    {
        LoadInterstitial();
        Settle(ref S.InterstitialClosed, true);
    }

    static void TriggerRewardedEvent(bool success)
    {
        LoadRewarded();
        Settle(ref S.RewardedClosed, success);
    }

    /// <summary>
    /// Answers the pending callback and puts the no-op one in its place. The slot is cleared before
    /// the call, so a callback that makes a new request of the same kind keeps that request's callback.
    /// </summary>
    static void Settle(ref Action<bool> pending, bool result)
    {
        var callback = pending;
        pending = NoOp;
        callback(result);
    }

    /// <summary>Moves the show from <paramref name="from"/> to <paramref name="to"/>; false (nothing moves) when it does not stand there.</summary>
    static bool Step(ref ShowStep show, ShowStep from, ShowStep to)
    {
        if (show != from)
        {
            return false;
        }
        show = to;
        return true;
    }

    static void SendAdEvent(byte action, byte adType) => AdRevenueTracking.SendAdEvent(action, adType);
}
