using System.Globalization;
using System.Text;
using System.Text.Json;
using Parapet.Engine;
using Parapet.Sdk.Ads;

namespace Parapet.Sdk.Analytics;

/// <summary>
/// The stand-in analytics SDK of one world: per-platform keys in its settings, initialise,
/// design, progression, ad and ad-revenue events, and the remote configuration. Events are kept
/// in memory and, when <see cref="DataFolder"/> is set, appended to <see cref="EventsFileName"/>
/// there as one JSON object per line with a UTC time stamp and the event kind (the file is held
/// under a cap, see <see cref="EventsFile"/>). The keys go into no log line and no event.
/// </summary>
public sealed class AnalyticsSdk : IFrameSystem
{
    public const string EventsFileName = "analytics.jsonl";

    /// <summary>Events kept in memory; older ones drop off.</summary>
    public const int MemoryLimit = 1000;

    readonly World world;
    readonly List<AnalyticsEvent> events = [];
    double remoteConfigAt = double.NaN;
    bool remoteConfigAsked;
    bool writeFailed;
    EventsFile? eventsFile;

    AnalyticsSdk(World world)
    {
        this.world = world;
        world.AddFrameSystem(this);
    }

    public static AnalyticsSdk For(World world) => world.Service(static w => new AnalyticsSdk(w));

    public static AnalyticsSdk Current => For(World.Current);

    public AnalyticsSettings Settings { get; } = new();

    public RemoteConfig RemoteConfig { get; } = new();

    /// <summary>
    /// Where the events file and the remote configuration live: by default the folder of the
    /// world's store file; null (an in-memory store) keeps events in memory only.
    /// </summary>
    public string? DataFolder
    {
        get => field ?? (world.Store.FilePath is { } store ? Path.GetDirectoryName(store) : null);
        set;
    }

    /// <summary>Real seconds from the first initialise to the remote configuration's arrival.</summary>
    public float RemoteConfigSeconds { get; set; } = 0.5f;

    /// <summary>The clock of the time stamps.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    public bool IsInitialized { get; private set; }

    public int InitializeCalls { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Events => events;

    /// <summary>The platform entry the running build reports with.</summary>
    public AnalyticsPlatform RunningPlatform => world.Platform == RuntimePlatform.Android ? AnalyticsPlatform.Android : AnalyticsPlatform.IPhone;

    public void Initialize()
    {
        InitializeCalls++;
        IsInitialized = true;
        int index = Settings.IndexOf(RunningPlatform);
        string keys = index < 0 ? $"no {RunningPlatform} entry" : Settings.Platforms[index].ToString();
        Log.Info($"Analytics initialised for {keys}.");
        if (!remoteConfigAsked)
        {
            remoteConfigAsked = true;
            remoteConfigAt = world.Clock.UnscaledTimeExact + Math.Max(0f, RemoteConfigSeconds);
        }
    }

    public void AddDesignEvent(string eventId) => Record("design", [new("event", eventId ?? "")]);

    public void AddDesignEvent(string eventId, float value) => Record("design", [new("event", eventId ?? ""), new("value", value)]);

    public void AddProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null)
    {
        var fields = new List<KeyValuePair<string, object>> { new("status", status.ToString()), new("progression01", progression01 ?? "") };
        if (progression02 is not null)
        {
            fields.Add(new("progression02", progression02));
        }
        if (progression03 is not null)
        {
            fields.Add(new("progression03", progression03));
        }
        if (score is int s)
        {
            fields.Add(new("score", s));
        }
        Record("progression", fields);
    }

    public void AddAdEvent(int action, int adType, string adSdkName, string placement) =>
        Record("ad", [new("action", action), new("adType", adType), new("adSdkName", adSdkName ?? ""), new("placement", placement ?? "")]);

    /// <summary>Reports the revenue of every ad <paramref name="mediation"/> shows from now on.</summary>
    public void SubscribeToAdImpressions(AdMediation mediation)
    {
        mediation.Impression -= TrackAdRevenue;
        mediation.Impression += TrackAdRevenue;
    }

    void TrackAdRevenue(AdImpression impression) =>
        Record("ad_revenue", [new("adUnitId", impression.AdUnitId), new("format", impression.Format.ToString()),
            new("network", impression.NetworkName), new("placement", impression.Placement), new("revenue", impression.Revenue)]);

    void IFrameSystem.FrameStep()
    {
        if (double.IsNaN(remoteConfigAt) || world.Clock.UnscaledTimeExact < remoteConfigAt)
        {
            return;
        }
        remoteConfigAt = double.NaN;
        if (DataFolder is { } folder)
        {
            RemoteConfig.TryDeliverFile(folder);
        }
    }

    void Record(string kind, List<KeyValuePair<string, object>> fields)
    {
        if (!IsInitialized)
        {
            Log.Warning($"Analytics {kind} event dropped: the SDK is not initialised.");
            return;
        }
        var e = new AnalyticsEvent(TimeProvider.GetUtcNow(), kind, fields);
        if (events.Count >= MemoryLimit)
        {
            events.RemoveAt(0);
        }
        events.Add(e);
        Append(e);
    }

    void Append(AnalyticsEvent e)
    {
        if (DataFolder is not { } folder || writeFailed)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, EventsFileName);
            if (eventsFile?.Path != path)
            {
                eventsFile = new EventsFile(path);
            }
            eventsFile.Append(ToJsonLine(e));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One line, then events stay in memory only: a full disk must not flood the log.
            writeFailed = true;
            Log.Warning($"Analytics events can't be written to {Path.Combine(folder, EventsFileName)} ({ex.Message}); they are kept in memory only.");
        }
    }

    /// <summary>The event as the one line of JSON the events file holds.</summary>
    public static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", e.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("kind", e.Kind);
            foreach (var (name, value) in e.Fields)
            {
                switch (value)
                {
                    case int i:
                        json.WriteNumber(name, i);
                        break;
                    case float f when float.IsFinite(f):
                        json.WriteNumber(name, f);
                        break;
                    case double d when double.IsFinite(d):
                        json.WriteNumber(name, d);
                        break;
                    default:
                        json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
