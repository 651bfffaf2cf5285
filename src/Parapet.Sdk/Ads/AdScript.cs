namespace Parapet.Sdk.Ads;

/// <summary>
/// How the stand-in mediation behaves: load times, outcomes, display failures, watch lengths and
/// rewards. Tests and tools change these at any time; the defaults play like a healthy network:
/// ads load in about a second and always fill.
/// </summary>
public sealed class AdScript
{
    /// <summary>Real seconds from initialise to the initialised event.</summary>
    public float InitializeSeconds { get; set; } = 0.2f;

    /// <summary>Real seconds a load takes before it answers.</summary>
    public float LoadSeconds { get; set; } = 1f;

    public LoadOutcome LoadOutcome { get; set; } = LoadOutcome.Fill;

    /// <summary>When set, the next show of a ready ad fails to display (and the flag clears).</summary>
    public bool FailNextDisplay { get; set; }

    /// <summary>Real seconds an interstitial plays before it can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 3f;

    /// <summary>Real seconds a rewarded ad must be watched to earn its reward.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    public AdReward Reward { get; set; } = new("coins", 1);

    /// <summary>Revenue reported per impression (the stand-in's own made-up figure).</summary>
    public double RevenuePerImpression { get; set; } = 0.002;

    /// <summary>
    /// When set, every answer of a full-screen ad (loaded, load failed, displayed, display failed,
    /// reward, closed) is raised a second time a frame after the first, as a faulty network adapter
    /// might.
    /// </summary>
    public bool AnswerTwice { get; set; }

    /// <summary>When set, the consent and do-not-sell calls throw, as a broken SDK might.</summary>
    public bool FailPrivacyCalls { get; set; }
}
