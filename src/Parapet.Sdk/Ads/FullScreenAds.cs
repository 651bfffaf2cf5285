using Parapet.Sdk.Overlays;

namespace Parapet.Sdk.Ads;

/// <summary>
/// Interstitial or rewarded ads of the stand-in mediation, per ad unit: load (taking the scripted
/// time and outcome), ready, show as a full-window overlay, and the events of each step. Events
/// reach their subscribers in the frame after the step that caused them, on the main thread, as
/// a real SDK's callbacks would.
/// </summary>
public sealed class FullScreenAds
{
    readonly AdMediation owner;
    readonly List<Unit> units = [];

    internal FullScreenAds(AdMediation owner, AdFormat format)
    {
        this.owner = owner;
        Format = format;
    }

    enum LoadState
    {
        Idle,
        WaitingForStart,
        Loading,
        Ready,
    }

    sealed class Unit(string id)
    {
        public readonly string Id = id;
        public LoadState State;
        public double AnswerAt;
        public LoadOutcome Outcome;
    }

    public AdFormat Format { get; }

    public event Action<string>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string>? Displayed;

    public event Action<string, AdError>? DisplayFailed;

    public event Action<string>? Clicked;

    /// <summary>The player closed the ad.</summary>
    public event Action<string>? Hidden;

    /// <summary>Rewarded ads only: the ad was watched to the end.</summary>
    public event Action<string, AdReward>? RewardReceived;

    /// <summary>Load requests received so far (tests read it).</summary>
    public int LoadRequests { get; private set; }

    /// <summary>Show requests received so far.</summary>
    public int ShowRequests { get; private set; }

    /// <summary>Rewards the network granted: one per rewarded ad watched to its end, however often it then announces it.</summary>
    public int RewardsGranted { get; private set; }

    /// <summary>The overlay of the ad on screen, or null.</summary>
    public AdOverlay? Showing { get; private set; }

    public void Load(string adUnitId)
    {
        LoadRequests++;
        var unit = UnitOf(adUnitId);
        owner.Verbose($"{Format} load requested for unit {adUnitId}.");
        switch (unit.State)
        {
            case LoadState.Ready:
                Answer(() => Loaded?.Invoke(adUnitId));
                return;
            case LoadState.Loading when unit.Outcome != LoadOutcome.NeverAnswer:
                // The load already out answers this request too.
                return;
            default:
                if (!owner.IsInitialized)
                {
                    // Loads asked for before the start begin once the mediation has started.
                    unit.State = LoadState.WaitingForStart;
                    return;
                }
                Begin(unit);
                return;
        }
    }

    public bool IsReady(string adUnitId) => Find(adUnitId)?.State == LoadState.Ready;

    public void Show(string adUnitId)
    {
        ShowRequests++;
        owner.Verbose($"{Format} show requested for unit {adUnitId}.");
        var unit = Find(adUnitId);
        if (unit is null || unit.State != LoadState.Ready)
        {
            Answer(() => DisplayFailed?.Invoke(adUnitId, AdError.NotReady));
            return;
        }
        if (owner.IsShowingFullScreenAd)
        {
            Answer(() => DisplayFailed?.Invoke(adUnitId, AdError.AlreadyShowing));
            return;
        }
        unit.State = LoadState.Idle;
        if (owner.Script.FailNextDisplay)
        {
            owner.Script.FailNextDisplay = false;
            Answer(() => DisplayFailed?.Invoke(adUnitId, AdError.DisplayFailed));
            return;
        }
        float seconds = Format == AdFormat.Rewarded ? owner.Script.RewardedSeconds : owner.Script.InterstitialSeconds;
        Showing = AdOverlay.Open(owner.World, this, adUnitId, seconds);
        Answer(() => Displayed?.Invoke(adUnitId));
        owner.ReportImpression(adUnitId, Format);
    }

    /// <summary>Completes a pending load of <paramref name="adUnitId"/> now, with the scripted outcome.</summary>
    public void FinishLoading(string adUnitId)
    {
        if (Find(adUnitId) is { State: LoadState.Loading } unit)
        {
            unit.AnswerAt = 0;
            Answer(unit);
        }
    }

    /// <summary>Lets the ad on screen run to its end at once (a rewarded ad then pays its reward).</summary>
    public void FinishWatching() => Showing?.FinishCountdown();

    /// <summary>Closes the ad on screen as its close button would.</summary>
    public void Close() => Showing?.Close();

    internal void OnCountdownEnded(string adUnitId)
    {
        if (Format == AdFormat.Rewarded)
        {
            var reward = owner.Script.Reward;
            owner.Verbose($"Reward of {reward.Amount} {reward.Label} earned on unit {adUnitId}.");
            RewardsGranted++;
            Answer(() => RewardReceived?.Invoke(adUnitId, reward));
        }
    }

    internal void OnClicked(string adUnitId) => owner.Post(() => Clicked?.Invoke(adUnitId));

    internal void OnClosed(AdOverlay overlay, string adUnitId)
    {
        if (ReferenceEquals(Showing, overlay))
        {
            Showing = null;
        }
        owner.Verbose($"{Format} on unit {adUnitId} closed.");
        Answer(() => Hidden?.Invoke(adUnitId));
    }

    internal void OnStarted()
    {
        foreach (var unit in units)
        {
            if (unit.State == LoadState.WaitingForStart)
            {
                Begin(unit);
            }
        }
    }

    internal void Tick(double now)
    {
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.State == LoadState.Loading && now >= unit.AnswerAt)
            {
                Answer(unit);
            }
        }
    }

    void Begin(Unit unit)
    {
        unit.State = LoadState.Loading;
        unit.Outcome = owner.Script.LoadOutcome;
        unit.AnswerAt = unit.Outcome == LoadOutcome.NeverAnswer ? double.PositiveInfinity : owner.Now + Math.Max(0f, owner.Script.LoadSeconds);
    }

    void Answer(Unit unit)
    {
        string id = unit.Id;
        switch (unit.Outcome)
        {
            case LoadOutcome.Fill:
                unit.State = LoadState.Ready;
                Answer(() => Loaded?.Invoke(id));
                break;
            case LoadOutcome.Fail:
                unit.State = LoadState.Idle;
                Answer(() => LoadFailed?.Invoke(id, AdError.NoFill));
                break;
        }
    }

    /// <summary>Raises an answer in the next frame, and with <see cref="AdScript.AnswerTwice"/> once more in the frame after.</summary>
    void Answer(Action e)
    {
        if (owner.Script.AnswerTwice)
        {
            owner.Post(() =>
            {
                e();
                owner.Post(e);
            });
            return;
        }
        owner.Post(e);
    }

    Unit? Find(string adUnitId)
    {
        foreach (var unit in units)
        {
            if (unit.Id == adUnitId)
            {
                return unit;
            }
        }
        return null;
    }

    Unit UnitOf(string adUnitId)
    {
        var unit = Find(adUnitId);
        if (unit is null)
        {
            unit = new Unit(adUnitId ?? "");
            units.Add(unit);
        }
        return unit;
    }
}
