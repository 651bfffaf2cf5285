using System.Text;
using Parapet.Engine;

namespace Parapet.Sdk.Ads;

/// <summary>
/// The stand-in ad mediation SDK of one world: its key, test devices, start and initialised
/// event, verbose logging, the interstitial, rewarded and banner formats, the consent and
/// do-not-sell flags, a debugger that dumps its state to the log, and ad impressions for revenue
/// tracking. It runs on the world's frame loop and unscaled clock; <see cref="Script"/> decides
/// load times, failures and rewards. The SDK key is kept but never logged or shown.
/// </summary>
public sealed class AdMediation : IFrameSystem
{
    public const string NetworkName = "standin";

    readonly List<Action> pending = [];
    readonly List<Action> delivering = [];
    string sdkKey = "";
    string[] testDevices = [];
    double startsAt = double.NaN;

    AdMediation(World world)
    {
        World = world;
        Interstitials = new FullScreenAds(this, AdFormat.Interstitial);
        Rewarded = new FullScreenAds(this, AdFormat.Rewarded);
        Banners = new BannerAds(this);
        world.AddFrameSystem(this);
    }

    public static AdMediation For(World world) => world.Service(static w => new AdMediation(w));

    public static AdMediation Current => For(World.Current);

    public World World { get; }

    public AdScript Script { get; } = new();

    public FullScreenAds Interstitials { get; }

    public FullScreenAds Rewarded { get; }

    public BannerAds Banners { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Initialise calls received (a second call starts nothing new).</summary>
    public int InitializeCalls { get; private set; }

    public bool VerboseLogging { get; set; }

    /// <summary>True once a non-empty SDK key was given; the key itself is never readable.</summary>
    public bool HasSdkKey => sdkKey.Length > 0;

    public IReadOnlyList<string> TestDeviceIds => testDevices;

    /// <summary>The has-user-consent flag, null until set.</summary>
    public bool? HasUserConsent { get; private set; }

    /// <summary>The do-not-sell flag, null until set.</summary>
    public bool? DoNotSell { get; private set; }

    /// <summary>Times the debugger was opened.</summary>
    public int DebuggerOpened { get; private set; }

    public bool IsShowingFullScreenAd => Interstitials.Showing is not null || Rewarded.Showing is not null;

    /// <summary>Raised (in the frame after the start completes) with the mediation's configuration.</summary>
    public event Action<MediationConfiguration>? Initialized;

    /// <summary>Raised whenever an ad is shown on screen.</summary>
    public event Action<AdImpression>? Impression;

    internal double Now => World.Clock.UnscaledTimeExact;

    public void SetSdkKey(string? key) => sdkKey = key ?? "";

    public void SetTestDeviceAdvertisingIds(IEnumerable<string>? ids) => testDevices = ids is null ? [] : [.. ids.Where(id => !string.IsNullOrEmpty(id))];

    /// <summary>Starts the mediation; the initialised event follows after the scripted start time.</summary>
    public void Initialize()
    {
        InitializeCalls++;
        Verbose($"Initialise requested (SDK key {(HasSdkKey ? "set" : "missing")}, {testDevices.Length} test device(s)).");
        if (IsInitialized)
        {
            Post(RaiseInitialized);
            return;
        }
        if (double.IsNaN(startsAt))
        {
            startsAt = Now + Math.Max(0f, Script.InitializeSeconds);
        }
    }

    public void SetHasUserConsent(bool value)
    {
        if (Script.FailPrivacyCalls)
        {
            throw new InvalidOperationException("The mediation refused the consent flag.");
        }
        HasUserConsent = value;
        Verbose($"Has-user-consent set to {value}.");
    }

    public void SetDoNotSell(bool value)
    {
        if (Script.FailPrivacyCalls)
        {
            throw new InvalidOperationException("The mediation refused the do-not-sell flag.");
        }
        DoNotSell = value;
        Verbose($"Do-not-sell set to {value}.");
    }

    /// <summary>The mediation debugger of this stand-in: a dump of its state in the log.</summary>
    public void ShowMediationDebugger()
    {
        DebuggerOpened++;
        var text = new StringBuilder("Mediation debugger:");
        text.Append(" initialised=").Append(IsInitialized);
        text.Append(", sdk key ").Append(HasSdkKey ? "set" : "missing");
        text.Append(", test devices=").Append(testDevices.Length);
        text.Append(", consent=").Append(HasUserConsent?.ToString() ?? "unset");
        text.Append(", do-not-sell=").Append(DoNotSell?.ToString() ?? "unset");
        text.Append(", load outcome=").Append(Script.LoadOutcome);
        text.Append(", interstitial loads=").Append(Interstitials.LoadRequests);
        text.Append(", rewarded loads=").Append(Rewarded.LoadRequests);
        Log.Info(text.ToString());
    }

    void IFrameSystem.FrameStep()
    {
        if (!IsInitialized && !double.IsNaN(startsAt) && Now >= startsAt)
        {
            IsInitialized = true;
            Verbose("Started.");
            Interstitials.OnStarted();
            Rewarded.OnStarted();
            Post(RaiseInitialized);
        }
        double now = Now;
        Interstitials.Tick(now);
        Rewarded.Tick(now);
        Deliver();
    }

    /// <summary>Runs the events posted before this frame (events they post wait for the next frame).</summary>
    void Deliver()
    {
        if (pending.Count == 0)
        {
            return;
        }
        delivering.AddRange(pending);
        pending.Clear();
        foreach (var e in delivering)
        {
            try
            {
                e();
            }
            catch (Exception ex)
            {
                Log.Error($"An ad event handler failed: {ex.GetType().Name}: {ex.Message}");
                if (World.RethrowHookExceptions)
                {
                    delivering.Clear();
                    throw;
                }
            }
        }
        delivering.Clear();
    }

    void RaiseInitialized() => Initialized?.Invoke(new MediationConfiguration(testDevices.Length > 0, testDevices.Length));

    internal void Post(Action e) => pending.Add(e);

    internal void ReportImpression(string adUnitId, AdFormat format)
    {
        var impression = new AdImpression(adUnitId, format, NetworkName, "Default", Script.RevenuePerImpression);
        Post(() => Impression?.Invoke(impression));
    }

    internal void Verbose(string message)
    {
        if (VerboseLogging)
        {
            Log.Info("[Mediation] " + message);
        }
    }
}
