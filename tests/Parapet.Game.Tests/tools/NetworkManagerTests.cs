/*
 * Runs NetworkManager against a LocalHttpServer in the same process, covering page reads, the
 * connection probe, the ping and the server time. The constructor points the static settings at
 * that server and subscribes to the static events; Dispose undoes both, because static state
 * outlives a test. Serve answers through two replaceable functions, so a test can change what the
 * probe page or the time service says while the monitor is running. Results of background work are
 * awaited with StepUntil, which steps frames under a real-time limit.
 */
using KestroTools;
using Parapet.Engine;

namespace Parapet.Game.Tests.Tools;

public sealed class NetworkManagerTests : IDisposable
{
    /// <summary>
    /// Counts as a connection only when it lies within the first 80 characters of the probe page.
    /// </summary>
    const string Marker = "probe-ok";
    /// <summary>
    /// Logged once for each failed time request, so counting it counts the attempts even when none
    /// reaches the server.
    /// </summary>
    const string TimeError = "Could not get server time.";

    readonly World world = new() { RethrowHookExceptions = true };
    readonly LogCapture log = new();
    readonly LocalHttpServer server;
    readonly int mainThreadId = Environment.CurrentManagedThreadId;
    /// <summary>
    /// The thread is kept with the state to prove that the event is raised on the main thread, not
    /// on the one that probes.
    /// </summary>
    readonly List<(bool Connected, int Thread)> stateChanges = [];
    readonly List<int> pingChanges = [];

    public NetworkManagerTests()
    {
        // The server has to start first, because its port goes into the addresses below.
        server = new LocalHttpServer(Serve);
        // The 20 ms interval brings repeated probes quickly, so tests that wait for a later one
        // stay short.
        NetworkManager.Settings = new NetworkSettings
        {
            ProbeAddress = server.Url("/probe"),
            ProbeMarker = Marker,
            PingHost = "127.0.0.1",
            TimeServiceAddress = server.Url("/time"),
            ProbeIntervalMilliseconds = 20,
            RequestTimeoutMilliseconds = 2000,
        };
        NetworkManager.OnNetworkStateChange += RecordState;
        NetworkManager.OnPingChange += RecordPing;
    }

    /// <summary>
    /// The order matters: the handlers go first so that shutdown records nothing, then the monitor
    /// is destroyed and its probe awaited while the server and the settings it uses are still in
    /// place.
    /// </summary>
    public void Dispose()
    {
        NetworkManager.OnNetworkStateChange -= RecordState;
        NetworkManager.OnPingChange -= RecordPing;
        if (Monitor is { } monitor)
        {
            monitor.SceneObject.Destroy();
            // A step of zero length lets the destruction take effect without advancing game time.
            world.Step(0f);
            Assert.True(monitor.WaitForProbeToStop(TimeSpan.FromSeconds(5)));
        }
        NetworkManager.Settings = new NetworkSettings();
        server.Dispose();
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Gives null when the scene has no monitor, in which case Dispose has no probe to wait for.
    /// </summary>
    NetworkManager? Monitor => world.FindObject("Network Manager")?.GetComponent<NetworkManager>();

    /// <summary>
    /// Replaced on the test thread and read on server threads at the time of a request. By default
    /// the probe succeeds and the time service fails.
    /// </summary>
    Func<string, HttpReply> probePage = _ => new HttpReply(200, Marker);
    Func<string, HttpReply> timeService = _ => new HttpReply(503, "down");

    /// <summary>
    /// "/long" puts "b" in the 80th place, so a cut one character off would show. Statuses 298 and
    /// 299 sit on either side of the limit up to which a page is accepted.
    /// </summary>
    HttpReply Serve(string path) => path switch
    {
        "/probe" => probePage(path),
        "/time" => timeService(path),
        "/page" => new HttpReply(200, "short page"),
        "/long" => new HttpReply(200, new string('a', 79) + "bcdef"),
        "/moved" => new HttpReply(302, "", "/gone"),
        "/edge" => new HttpReply(298, "edge"),
        "/odd" => new HttpReply(299, "odd"),
        _ => new HttpReply(404, "not here"),
    };

    void RecordState(bool connected) => stateChanges.Add((connected, Environment.CurrentManagedThreadId));

    void RecordPing(int previous) => pingChanges.Add(previous);

    /// <summary>Steps frames until <paramref name="done"/> holds; real time passes only while the background work needs it.</summary>
    void StepUntil(Func<bool> done)
    {
        // The limit is in real time because the conditions depend on network threads; a result
        // that never comes fails the test instead of hanging it.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the network");
            world.Step(1f / 60f);
            // Yields to the background threads, which would otherwise compete with a tight loop of
            // frames.
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData("/page", "short page")]
    [InlineData("/long", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaab")]
    [InlineData("/edge", "edge")]
    [InlineData("/odd", "")]
    [InlineData("/moved", "")] // redirected to a final 404
    public void A_page_reads_as_its_first_80_characters_or_nothing(string path, string expectedText)
    {
        // "short page" has 10 characters, so its result ends in 70 NULs; the 84 characters of
        // "/long" lose their last four.
        string html = NetworkManager.Instance.GetHtmlFromUri(server.Url(path));
        // One hit on "/gone" shows that the redirect was followed and that the final 404 is what
        // emptied the result.
        Assert.Equal(path == "/moved" ? 1 : 0, server.Hits("/gone"));
        if (expectedText.Length == 0)
        {
            Assert.Equal("", html);
        }
        else
        {
            // Places one read did not fill keep the NUL character.
            Assert.Equal(expectedText.PadRight(80, '\0'), html);
        }
    }

    [Fact]
    public void Failed_or_refused_requests_read_as_nothing()
    {
        var monitor = NetworkManager.Instance;
        // The three addresses fail in different ways: a refused connection, a scheme other than
        // HTTP and text that is no address. None of them may throw.
        Assert.Equal("", monitor.GetHtmlFromUri(LocalHttpServer.RefusedUrl("/")));
        Assert.Equal("", monitor.GetHtmlFromUri("file:///etc/hostname"));
        Assert.Equal("", monitor.GetHtmlFromUri("not an address"));
    }

    /// <summary>
    /// Rows hold a reason, a status and a body. In the first, 80 spaces push the marker to index
    /// 80, one past the last character read.
    /// </summary>
    public static TheoryData<string, int, string> NotConnectedPages => new()
    {
        { "marker beyond the 80th character", 200, new string(' ', 80) + Marker },
        { "final 404", 404, Marker },
        { "no marker", 200, "a captive portal's sign-in page" },
    };

    [Theory]
    [MemberData(nameof(NotConnectedPages))]
    public void A_probe_page_without_the_marker_in_reach_means_not_connected(string why, int status, string body)
    {
        _ = why;
        probePage = _ => new HttpReply(status, body);
        NetworkManager.Init();
        // A connection is assumed until a probe denies it, which makes the first failure a change
        // worth an event.
        Assert.True(NetworkManager.IsInternetConnected);

        StepUntil(() => stateChanges.Count > 0);
        // Further failed probes may arrive in these frames, and they must not raise the event
        // again.
        world.RunFrames(5);

        Assert.Equal([(false, mainThreadId)], stateChanges);
        Assert.False(NetworkManager.IsInternetConnected);
    }

    [Fact]
    public void A_first_connected_result_changes_nothing_and_a_recovery_is_published()
    {
        NetworkManager.Init();
        // A hit is counted before its reply is sent, so the test waits for a second one and then
        // gives the result two frames to be published.
        StepUntil(() => server.Hits("/probe") >= 2);
        world.RunFrames(2);
        Assert.Empty(stateChanges);
        Assert.True(NetworkManager.IsInternetConnected);

        // Failing the page gives the first change and restoring it the second, so the expected
        // states are false, then true.
        probePage = _ => new HttpReply(404);
        StepUntil(() => stateChanges.Count == 1);
        probePage = _ => new HttpReply(200, Marker);
        StepUntil(() => stateChanges.Count == 2);
        Assert.Equal([false, true], stateChanges.Select(s => s.Connected));
        Assert.True(NetworkManager.IsInternetConnected);
    }

    [Fact]
    public void Destroying_the_monitor_stops_its_probe()
    {
        NetworkManager.Init();
        StepUntil(() => server.Hits("/probe") >= 1);
        // Fetched before the destruction, because the wait below still needs the component once
        // its object is gone.
        var monitor = Monitor!;
        monitor.SceneObject.Destroy();
        world.Step(0f);

        Assert.True(monitor.WaitForProbeToStop(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Setting_the_ping_reports_the_value_before_a_change()
    {
        NetworkManager.Ping = 35;
        NetworkManager.Ping = 35;
        // The first assignment reports 0, the value it replaced; the second repeats 35 and reports
        // nothing.
        Assert.Equal([0], pingChanges);
        Assert.Equal(35, NetworkManager.Ping);
    }

    [Fact]
    public void The_ping_routine_measures_the_ping_host()
    {
        // Setting 999 is the first change, from 0. The measurement is the second and reports 999
        // as the value it replaced.
        NetworkManager.Ping = 999;
        StepUntil(() => pingChanges.Count == 2);
        Assert.Equal([0, 999], pingChanges);
        Assert.InRange(NetworkManager.Ping, 0, 1000); // the loopback address answered
    }

    public static TheoryData<string> DownServices => new() { "error status", "refused" };

    [Theory]
    [MemberData(nameof(DownServices))]
    public void With_the_time_service_down_two_retries_make_three_requests_then_the_device_answers(string how)
    {
        if (how == "refused")
        {
            NetworkManager.Settings = NetworkManager.Settings with { TimeServiceAddress = LocalHttpServer.RefusedUrl("/time") };
        }
        var answers = new List<NetworkManager.TimeData>();
        // The device's answer must lie between two readings of its own clock, both in UTC file
        // time.
        long before = DateTime.UtcNow.ToFileTimeUtc();

        NetworkManager.GetServerTime(answers.Add, 2);
        StepUntil(() => answers.Count > 0);
        // Extra frames would expose a fourth request or a second answer.
        world.RunFrames(5);
        long after = DateTime.UtcNow.ToFileTimeUtc();

        Assert.Equal(3, log.Count(TimeError));
        // One request plus two retries makes three attempts. The log shows them in both cases, but
        // refused ones never reach this server.
        Assert.Equal(how == "refused" ? 0 : 3, server.Hits("/time"));
        Assert.InRange(Assert.Single(answers).currentFileTime, before, after);
    }

    /// <summary>
    /// A file time counts 100 ns ticks from the start of 1601 in UTC, so 0 is a valid answer and
    /// means that very moment.
    /// </summary>
    [Theory]
    [InlineData("{\"currentFileTime\":0}", 1601, 1, 1, 0)]
    [InlineData("{\"$id\":\"1\",\"currentDateTime\":\"2024-03-10T10:00Z\",\"currentFileTime\":133545384000000000,\"serviceResponse\":null}", 2024, 3, 10, 10)]
    public void A_working_time_service_answers_with_its_file_time(string json, int year, int month, int day, int hour)
    {
        timeService = _ => new HttpReply(200, json);
        var answers = new List<NetworkManager.TimeData>();

        NetworkManager.GetServerTime(answers.Add, 0);
        StepUntil(() => answers.Count > 0);

        var time = Assert.Single(answers).GetDateTime();
        Assert.Equal(new DateTime(year, month, day, hour, 0, 0, DateTimeKind.Utc), time);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(1, server.Hits("/time"));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The bodies are, in turn, not JSON, a file time that is text, one that is missing and one
    /// that is negative. They arrive with status 200, so the content alone makes them fail.
    /// </summary>
    [Theory]
    [InlineData("the time is now")]
    [InlineData("{\"currentFileTime\":\"soon\"}")]
    [InlineData("{\"currentDateTime\":\"2024-03-10T10:00Z\"}")]
    [InlineData("{\"currentFileTime\":-5}")]
    public void An_answer_without_a_valid_file_time_counts_as_a_failure(string body)
    {
        timeService = _ => new HttpReply(200, body);
        var answers = new List<NetworkManager.TimeData>();
        long before = DateTime.UtcNow.ToFileTimeUtc();

        NetworkManager.GetServerTime(answers.Add, 1);
        StepUntil(() => answers.Count > 0);

        // One retry makes two failed attempts, after which the device clock answers.
        Assert.Equal(2, log.Count(TimeError));
        Assert.True(Assert.Single(answers).currentFileTime >= before);
    }
}
