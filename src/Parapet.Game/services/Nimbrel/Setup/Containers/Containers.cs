using Nimbrel.Utils;
using Parapet.Sdk.Ads;
using Parapet.Sdk.Analytics;

namespace Nimbrel.Setup.Containers;

/// <summary>The rate-us prompt, reached as <c>Orvane.RateUs</c>.</summary>
public readonly struct RateUsContainer
{
    public bool CanShow() => RateUsManager.CanShowRateUs();

    public void Show(Action? callback) => RateUsManager.Show(callback);
}

/// <summary>The consent panel, reached as <c>Orvane.GDPR</c>.</summary>
public readonly struct GDPRContainer
{
    public void Initialize() => GDPRPanel.Initialize();

    /// <summary>Opens the consent panel again (the settings' privacy button calls this).</summary>
    public void ShowGDPR() => GDPRPanel.ShowGDPR();
}

/// <summary>A/B testing, reached as <c>Orvane.ABTesting</c>.</summary>
public readonly struct ABTestingContainer
{
    public void Initialize() => ABTestManager.Initialize();

    public bool IsReady() => ABTestManager.IsReady();

    public ABTestResult? GetActiveTest() => ABTestManager.GetActiveTest();

    public void RegisterCallWhenABReady(Action<ABTestResult> callback) => ABTestManager.RegisterCallWhenABReady(callback);

    public void UnregisterCallWhenABReady(Action<ABTestResult> callback) => ABTestManager.UnregisterCallWhenABReady(callback);
}

/// <summary>The analytics service, reached as <c>Orvane.Analytics</c>: its start and its events.</summary>
public readonly struct GameAnalyticsContainer
{
    /// <summary>Placement reported with every ad event.</summary>
    public const string AdPlacement = "Default";

    static AnalyticsSdk Sdk => AnalyticsSdk.Current;

    /// <summary>Writes the keys of the settings into the SDK, then initialises it (again, if it was).</summary>
    public void Initialize()
    {
        Orvane.Settings.Analytics.SetupGameAnalyticsData();
        Sdk.Initialize();
    }

    public void NewAdEvent(byte action, byte type) => Sdk.AddAdEvent(action, type, AdMediation.NetworkName, AdPlacement);

    public void NewDesignEvent(string eventName) => Sdk.AddDesignEvent(eventName);

    public void NewDesignEvent(string eventName, float value) => Sdk.AddDesignEvent(eventName, value);

    public void NewDesignEvent(ProgressionStatus status, string progression01) => Sdk.AddProgressionEvent(status, progression01);

    public void NewDesignEvent(ProgressionStatus status, string progression01, int score) => Sdk.AddProgressionEvent(status, progression01, score: score);

    public void NewDesignEvent(ProgressionStatus status, string progression01, string progression02) => Sdk.AddProgressionEvent(status, progression01, progression02);

    public void NewDesignEvent(ProgressionStatus status, string progression01, string progression02, int score) =>
        Sdk.AddProgressionEvent(status, progression01, progression02, score: score);

    public void NewDesignEvent(ProgressionStatus status, string progression01, string progression02, string progression03) =>
        Sdk.AddProgressionEvent(status, progression01, progression02, progression03);

    public void NewDesignEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int score) =>
        Sdk.AddProgressionEvent(status, progression01, progression02, progression03, score);
}
