using System.Collections;
using System.Net.NetworkInformation;
using System.Text.Json;
using Parapet.Engine;

using IcmpPing = System.Net.NetworkInformation.Ping;

namespace KestroTools;

/// <summary>
/// Keeps a connectivity flag up to date by probing a web page from a background thread, measures
/// the ping to a host once a second and fetches the UTC time from a time service, with retries.
/// Lives on a "Network Manager" object that survives scene loads. Events are raised on the main
/// thread only.
/// </summary>
public sealed class NetworkManager : Component, ICreated, IFirstRun, IFrameUpdate, IDestroyed, IDisposable
{
    const int ReadLength = 80;

    // The probe page is read only for its first characters; a larger page is refused rather than buffered.
    const long MaxProbeBodyBytes = 1 << 20;

    static NetworkManager? instance;
    static Action<int>? onPingChange;
    static Action<bool>? onNetworkStateChange;

    readonly CancellationTokenSource stopping = new();
    // Taken once: the token source is released while requests may still hold the token.
    readonly CancellationToken stopToken;
    // The monitor and, while it runs, the probe thread; the last one done releases the token source.
    int tokenSourceUsers = 1;
    bool disposed;
    readonly NetworkSettings settings = Settings;
    HttpClient? client;
    IcmpPing? pinger;
    Thread? probeThread;
    int ping;

    // Published on the main thread; starts as connected.
    Connectivity isInternetConnected = Connectivity.Connected;

    // The probe thread's latest result, handed over as one atomically replaced value.
    int internetConnected = (int)Connectivity.Unknown;

    enum Connectivity
    {
        Unknown,
        Connected,
        NotConnected,
    }

    /// <summary>The endpoints and timings used by monitors created from now on.</summary>
    public static NetworkSettings Settings { get; set; } = new();

    /// <summary>The monitor; made on first use.</summary>
    public static NetworkManager Instance
    {
        get
        {
            Init();
            return instance!;
        }
    }

    /// <summary>The last measured round-trip time in milliseconds; -1 when the last ping got no answer.</summary>
    public static int Ping
    {
        get => Instance.ping;
        set => Instance.SetPing(value);
    }

    /// <summary>Whether the internet is known to be reachable. Setting it raises <see cref="OnNetworkStateChange"/> first.</summary>
    public static bool IsInternetConnected
    {
        get => Instance.isInternetConnected == Connectivity.Connected;
        set => Instance.Publish(value);
    }

    /// <summary>Raised with the ping as it was before it changed.</summary>
    public static event Action<int> OnPingChange
    {
        add => onPingChange += value;
        remove => onPingChange -= value;
    }

    public static event Action<bool> OnNetworkStateChange
    {
        add => onNetworkStateChange += value;
        remove => onNetworkStateChange -= value;
    }

    /// <summary>Makes the monitor unless a live one exists.</summary>
    public static void Init()
    {
        if (ToolsHost.IsLive(instance))
        {
            return;
        }
        instance = new SceneObject("Network Manager").AddComponent<NetworkManager>();
    }

    /// <summary>
    /// Asks the time service for the current UTC time; each failure is logged and retried at once,
    /// up to <paramref name="retries"/> times, after which the device's clock answers. The callback
    /// comes exactly once, on the main thread.
    /// </summary>
    public static Routine GetServerTime(Action<TimeData> callback, int retries)
    {
        var monitor = Instance;
        return monitor.StartRoutine(monitor.ServerTimeRoutine(callback, retries));
    }

    /// <summary>
    /// The first 80 characters of the page at <paramref name="resource"/> as one read gives them
    /// (unfilled places stay NUL), or "" for a failed request or a status outside 200 to 298.
    /// </summary>
    public string GetHtmlFromUri(string resource) => GetHtmlFromUri(resource, CancellationToken.None);

    public NetworkManager() => stopToken = stopping.Token;

    public void OnCreated()
    {
        client = new HttpClient
        {
            Timeout = TimeSpan.FromMilliseconds(Math.Max(1, settings.RequestTimeoutMilliseconds)),
            MaxResponseContentBufferSize = MaxProbeBodyBytes,
        };
        Transform.SetParent(null, keepWorldPosition: true);
        SceneObject.SurvivesSceneLoads = true;
    }

    public void OnFirstRun()
    {
        var token = stopToken;
        Interlocked.Increment(ref tokenSourceUsers);
        probeThread = new Thread(() => ProbeLoop(token)) { IsBackground = true, Name = "Network probe" };
        probeThread.Start();
        // Windows desktop builds measure no ping.
        bool windowsDesktop = OperatingSystem.IsWindows() && World.Platform is RuntimePlatform.Desktop or RuntimePlatform.Editor;
        if (!windowsDesktop)
        {
            StartRoutine(PingRoutine());
        }
    }

    public void OnFrame()
    {
        var probed = (Connectivity)Volatile.Read(ref internetConnected);
        if (probed == Connectivity.NotConnected && isInternetConnected != Connectivity.NotConnected)
        {
            Publish(false);
        }
        else if (probed == Connectivity.Connected && isInternetConnected != Connectivity.Connected)
        {
            Publish(true);
        }
    }

    /// <summary>The probe stops with its monitor: nothing reads its result any more.</summary>
    public void OnDestroyed() => Dispose();

    /// <summary>Stops the probe and closes the connections; the destroyed hook calls it.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        stopping.Cancel();
        client?.Dispose();
        pinger?.Dispose();
        ReleaseTokenSource();
    }

    // The probe thread may still be waiting on the token's handle, so the source goes only when
    // neither the monitor nor the thread needs it any more.
    void ReleaseTokenSource()
    {
        if (Interlocked.Decrement(ref tokenSourceUsers) == 0)
        {
            stopping.Dispose();
        }
    }

    /// <summary>Waits for the probe thread to end after the monitor was destroyed; true when it has.</summary>
    internal bool WaitForProbeToStop(TimeSpan timeout) => probeThread is null || probeThread.Join(timeout);

    void Publish(bool connected)
    {
        onNetworkStateChange?.Invoke(connected);
        isInternetConnected = connected ? Connectivity.Connected : Connectivity.NotConnected;
    }

    void SetPing(int value)
    {
        if (value != ping)
        {
            onPingChange?.Invoke(ping);
        }
        ping = value;
    }

    void ProbeLoop(CancellationToken token)
    {
        try
        {
            Probe(token);
        }
        finally
        {
            ReleaseTokenSource();
        }
    }

    void Probe(CancellationToken token)
    {
        int interval = Math.Max(0, settings.ProbeIntervalMilliseconds);
        while (!token.IsCancellationRequested)
        {
            string html = GetHtmlFromUri(settings.ProbeAddress, token);
            var result = html.Length > 0 && html.Contains(settings.ProbeMarker, StringComparison.Ordinal)
                ? Connectivity.Connected
                : Connectivity.NotConnected;
            Interlocked.Exchange(ref internetConnected, (int)result);
            if (token.WaitHandle.WaitOne(interval))
            {
                return;
            }
        }
    }

    string GetHtmlFromUri(string resource, CancellationToken token)
    {
        try
        {
            if (client is null || !TryWebAddress(resource, out var address))
            {
                return "";
            }
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using var response = client.Send(request, HttpCompletionOption.ResponseContentRead, token);
            int status = (int)response.StatusCode;
            if (status is < 200 or > 298)
            {
                return "";
            }
            using var reader = new StreamReader(response.Content.ReadAsStream(token));
            var buffer = new char[ReadLength];
            reader.Read(buffer, 0, buffer.Length);
            return new string(buffer);
        }
        catch (Exception)
        {
            // Name resolution, time-out, refused connection, a monitor shutting down: not connected.
            return "";
        }
    }

    IEnumerator ServerTimeRoutine(Action<TimeData> callback, int retries)
    {
        var request = RequestServerTime(stopToken);
        yield return Wait.Until(() => request.IsCompleted);
        if (request.Result is { } time)
        {
            callback(time);
            yield break;
        }
        Log.Error("Could not get server time.");
        if (retries <= 0)
        {
            callback(new TimeData { currentFileTime = DateTime.UtcNow.ToFileTimeUtc() });
        }
        else
        {
            StartRoutine(ServerTimeRoutine(callback, retries - 1));
        }
    }

    /// <summary>The service's time, or null for a connection error, an error status or an answer that holds no valid time.</summary>
    async Task<TimeData?> RequestServerTime(CancellationToken token)
    {
        try
        {
            if (client is null || !TryWebAddress(settings.TimeServiceAddress, out var address))
            {
                return null;
            }
            using var response = await client.GetAsync(address, token).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400)
            {
                return null;
            }
            string text = await response.Content.ReadAsStringAsync(token).ConfigureAwait(false);
            return TimeData.TryParse(text, out var time) ? time : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    IEnumerator PingRoutine()
    {
        pinger = new IcmpPing();
        var pause = new SecondsWait(settings.PingIntervalSeconds, realTime: false);
        while (true)
        {
            var reply = MeasurePing(pinger, settings.PingHost, settings.RequestTimeoutMilliseconds);
            yield return Wait.Until(() => reply.IsCompleted);
            SetPing(reply.Result);
            yield return pause;
        }
    }

    static async Task<int> MeasurePing(IcmpPing pinger, string host, int timeout)
    {
        try
        {
            var reply = await pinger.SendPingAsync(host, Math.Max(1, timeout)).ConfigureAwait(false);
            return reply.Status == IPStatus.Success ? (int)reply.RoundtripTime : -1;
        }
        catch (Exception)
        {
            return -1;
        }
    }

    // Requests go only to absolute http(s) addresses.
    static bool TryWebAddress(string text, out Uri address) =>
        Uri.TryCreate(text, UriKind.Absolute, out address!) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    /// <summary>A moment as a Windows file time: 100-nanosecond intervals since 1601-01-01 00:00 UTC.</summary>
    public struct TimeData
    {
        static readonly long MaxFileTime = DateTime.MaxValue.ToFileTimeUtc();

        public long currentFileTime;

        /// <summary>The UTC date and time of <see cref="currentFileTime"/>; a value out of range reads as 1601-01-01 00:00 UTC.</summary>
        public readonly DateTime GetDateTime()
        {
            if (currentFileTime is < 0 || currentFileTime > MaxFileTime)
            {
                Log.Error($"File time {currentFileTime} is out of range; read as 1601-01-01 00:00 UTC.");
                return DateTime.FromFileTimeUtc(0);
            }
            return DateTime.FromFileTimeUtc(currentFileTime);
        }

        /// <summary>Reads the member currentFileTime of a JSON object; false unless it holds a valid file time.</summary>
        internal static bool TryParse(string json, out TimeData time)
        {
            time = default;
            try
            {
                using var document = JsonDocument.Parse(json);
                if (document.RootElement.ValueKind == JsonValueKind.Object
                    && document.RootElement.TryGetProperty("currentFileTime", out var member)
                    && member.ValueKind == JsonValueKind.Number
                    && member.TryGetInt64(out long fileTime)
                    && fileTime >= 0 && fileTime <= MaxFileTime)
                {
                    time.currentFileTime = fileTime;
                    return true;
                }
            }
            catch (JsonException)
            {
            }
            return false;
        }
    }
}
