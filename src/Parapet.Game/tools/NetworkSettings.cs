namespace KestroTools;

/// <summary>
/// Where and how often <see cref="NetworkManager"/> looks at the network. The probe page must
/// carry <see cref="ProbeMarker"/> within its first 80 characters.
/// </summary>
public sealed record NetworkSettings
{
    /// <summary>A small public page fetched to tell whether the internet can be reached.</summary>
    public string ProbeAddress { get; init; } = "http://detectportal.firefox.com/success.txt";

    /// <summary>Text the probe page carries near its start; a page without it (a captive portal, say) means not connected.</summary>
    public string ProbeMarker { get; init; } = "success";

    /// <summary>The host whose round-trip time is measured.</summary>
    public string PingHost { get; init; } = "8.8.8.8";

    /// <summary>A web service answering a JSON object with the member currentFileTime (a Windows file time, UTC).</summary>
    public string TimeServiceAddress { get; init; } = "http://worldclockapi.com/api/json/utc/now";

    /// <summary>How long one web request or ping may take before it counts as failed.</summary>
    public int RequestTimeoutMilliseconds { get; init; } = 5000;

    /// <summary>The pause between two probes.</summary>
    public int ProbeIntervalMilliseconds { get; init; } = 2000;

    /// <summary>Scaled game seconds between two pings.</summary>
    public float PingIntervalSeconds { get; init; } = 1f;
}
