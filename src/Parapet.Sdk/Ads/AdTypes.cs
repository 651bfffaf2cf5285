namespace Parapet.Sdk.Ads;

/// <summary>The three ad formats the mediation serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}

/// <summary>What a scripted load does once its load time has passed.</summary>
public enum LoadOutcome
{
    /// <summary>The ad loads (the default: ads always fill).</summary>
    Fill,

    /// <summary>The load fails with "no fill".</summary>
    Fail,

    /// <summary>The load never answers: no loaded and no failed event.</summary>
    NeverAnswer,
}

/// <summary>Why a load or a display failed.</summary>
public readonly record struct AdError(int Code, string Message)
{
    public static readonly AdError NoFill = new(204, "No fill");
    public static readonly AdError NotReady = new(-23, "The ad is not ready");
    public static readonly AdError AlreadyShowing = new(-24, "Another full-screen ad is showing");
    public static readonly AdError DisplayFailed = new(-25, "The ad failed to display");
}

/// <summary>What a rewarded ad pays once watched to the end.</summary>
public readonly record struct AdReward(string Label, int Amount);

/// <summary>One shown ad as the revenue tracking sees it.</summary>
public readonly record struct AdImpression(string AdUnitId, AdFormat Format, string NetworkName, string Placement, double Revenue);

/// <summary>What the mediation reports once it has started.</summary>
public readonly record struct MediationConfiguration(bool IsTestMode, int TestDeviceCount);
