/*
 * Checks what the analytics SDK writes and reads on disk: events appended as JSON lines to a file
 * with a size cap, and a remote configuration loaded from the same data folder. Bad files and
 * failed writes are expected to show up as log lines and return values rather than exceptions, so
 * many tests hold a LogCapture and count its entries. Each class works in its own uniquely named
 * temporary folder and deletes it in Dispose. Initialize has to come before events are added, as
 * earlier ones are dropped.
 */
using System.Text.Json;
using Parapet.Engine;
using Parapet.Sdk.Ads;
using Parapet.Sdk.Analytics;

namespace Parapet.Sdk.Tests;

public sealed class AnalyticsTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    /// <summary>
    /// Only a path: the folder is not created here, so the first event written also proves that the
    /// SDK creates it. Dispose checks for it because some tests never write.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-sdk-" + Guid.NewGuid().ToString("N"));
    readonly AnalyticsSdk sdk;

    public AnalyticsTests()
    {
        sdk = AnalyticsSdk.For(world);
        sdk.DataFolder = folder;
        // A local time two hours ahead of UTC, so 12:30:15.250 must appear in the file as
        // 10:30:15.250Z; a missing conversion would show.
        sdk.TimeProvider = new FixedTime(new DateTimeOffset(2026, 5, 4, 12, 30, 15, 250, TimeSpan.FromHours(2)));
    }

    sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
    }

    public void Dispose()
    {
        world.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    string[] Lines() => File.ReadAllLines(Path.Combine(folder, AnalyticsSdk.EventsFileName));

    /// <summary>
    /// The lines are compared as exact text, which also fixes the order of the properties.
    /// Arguments that were not given leave no property at all: the first event has no progression02
    /// or score, and the shop event no value.
    /// </summary>
    [Fact]
    public void Events_are_appended_as_one_json_object_a_line_with_a_utc_time_and_their_kind()
    {
        sdk.Initialize();
        sdk.AddProgressionEvent(ProgressionStatus.Start, "Level_1");
        sdk.AddProgressionEvent(ProgressionStatus.Complete, "World_1", "Level_2", "Stage_3", 1200);
        sdk.AddDesignEvent("shop:open");
        sdk.AddDesignEvent("coins", 2.5f);
        sdk.AddAdEvent(2, 4, AdMediation.NetworkName, "Default");
        Assert.Equal(
        [
            """{"time":"2026-05-04T10:30:15.250Z","kind":"progression","status":"Start","progression01":"Level_1"}""",
            """{"time":"2026-05-04T10:30:15.250Z","kind":"progression","status":"Complete","progression01":"World_1","progression02":"Level_2","progression03":"Stage_3","score":1200}""",
            """{"time":"2026-05-04T10:30:15.250Z","kind":"design","event":"shop:open"}""",
            """{"time":"2026-05-04T10:30:15.250Z","kind":"design","event":"coins","value":2.5}""",
            """{"time":"2026-05-04T10:30:15.250Z","kind":"ad","action":2,"adType":4,"adSdkName":"standin","placement":"Default"}""",
        ], Lines());
        Assert.Equal(5, sdk.Events.Count);
    }

    [Fact]
    public void Events_before_initialising_are_dropped_with_a_warning_and_text_is_escaped()
    {
        using var log = new LogCapture();
        sdk.AddDesignEvent("early");
        Assert.Empty(sdk.Events);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning);
        sdk.Initialize();
        sdk.AddDesignEvent("quote \" and \n newline");
        // A raw newline would split the event over two lines, so finding a single line proves the
        // escaping, and parsing it proves that the text comes back unchanged.
        using var doc = JsonDocument.Parse(Assert.Single(Lines()));
        Assert.Equal("quote \" and \n newline", doc.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void Shown_ads_are_tracked_as_revenue()
    {
        var mediation = AdMediation.For(world);
        // With no delay, initialising and loading each complete by the next world step; hence the
        // step after every call.
        mediation.Script.InitializeSeconds = 0f;
        mediation.Script.LoadSeconds = 0f;
        sdk.Initialize();
        sdk.SubscribeToAdImpressions(mediation);
        // Subscribing a second time must not count the ad twice, which Assert.Single below would
        // reveal.
        sdk.SubscribeToAdImpressions(mediation);
        mediation.Initialize();
        world.Step(1f / 60f);
        mediation.Interstitials.Load("int-1");
        world.Step(1f / 60f);
        mediation.Interstitials.Show("int-1");
        world.Step(1f / 60f);
        var e = Assert.Single(sdk.Events);
        Assert.Equal(("ad_revenue", "int-1", "Interstitial"), (e.Kind, e["adUnitId"], e["format"]));
    }

    /// <summary>
    /// The log may say that keys are set, but their values must appear neither there nor in the
    /// events file. The platform is chosen before Initialize, which reports on the keys of that
    /// platform.
    /// </summary>
    [Fact]
    public void The_keys_are_reported_only_as_set_or_missing()
    {
        using var log = new LogCapture();
        world.Platform = RuntimePlatform.Android;
        sdk.Settings.SetGameKey(sdk.Settings.IndexOf(AnalyticsPlatform.Android), "game-key-abcdef");
        sdk.Settings.SetSecretKey(sdk.Settings.IndexOf(AnalyticsPlatform.Android), "secret-key-123456");
        sdk.Initialize();
        sdk.AddDesignEvent("x");
        Assert.Contains(log.Entries, e => e.Message == "Analytics initialised for Android (game key set, secret key set).");
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("game-key-abcdef") || e.Message.Contains("secret-key-123456"));
        Assert.DoesNotContain("secret-key", File.ReadAllText(Path.Combine(folder, AnalyticsSdk.EventsFileName)));
    }

    [Fact]
    public void An_events_file_that_cannot_be_written_is_reported_once_and_events_stay_in_memory()
    {
        using var log = new LogCapture();
        // An ordinary file stands where the data folder should be, so nothing can be created
        // beneath it. It lies outside the test's own folder, which is why the test deletes it
        // itself at the end.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "parapet-not-a-folder-" + Path.GetFileName(folder)), "");
        sdk.DataFolder = Path.Combine(Path.GetTempPath(), "parapet-not-a-folder-" + Path.GetFileName(folder));
        sdk.Initialize();
        sdk.AddDesignEvent("a");
        sdk.AddDesignEvent("b");
        Assert.Equal(2, sdk.Events.Count);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        File.Delete(sdk.DataFolder);
    }

    /// <summary>
    /// The first row is delivered, with the number 3 read back as the text "3". The others are a
    /// missing file, an empty one, broken JSON and a root that is not an object: each leaves the
    /// configuration unready with empty values and one log line.
    /// </summary>
    [Theory]
    [InlineData("""{"configs":{"k":"v","n":3},"abTestId":"a1","abVariantId":"2"}""", true, "v", "3", "a1", "2")]
    [InlineData(null, false, "", "", "", "")]
    [InlineData("", false, "", "", "", "")]
    [InlineData("{oops", false, "", "", "", "")]
    [InlineData("[]", false, "", "", "", "")]
    public void The_remote_configuration_comes_from_the_data_folder_a_moment_after_the_start(
        string? file, bool ready, string k, string n, string testId, string variantId)
    {
        Directory.CreateDirectory(folder);
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(folder, RemoteConfig.FileName), file);
        }
        using var log = new LogCapture();
        int updates = 0;
        sdk.RemoteConfig.Updated += () => updates++;
        sdk.Initialize();
        // Twenty frames are a third of a second, too early for delivery; forty are two thirds, by
        // which time the file has been read and Updated raised once, or the file refused.
        world.RunFrames(20, 1f / 60f);
        Assert.False(sdk.RemoteConfig.IsReady);
        world.RunFrames(20, 1f / 60f);
        Assert.Equal(ready, sdk.RemoteConfig.IsReady);
        Assert.Equal(ready ? 1 : 0, updates);
        Assert.Equal((k, n, testId, variantId), (sdk.RemoteConfig.GetValue("k"), sdk.RemoteConfig.GetValue("n"), sdk.RemoteConfig.AbTestId, sdk.RemoteConfig.AbVariantId));
        Assert.Equal(ready ? 0 : 1, log.Entries.Count(e => e.Message.Contains("remote configuration", StringComparison.OrdinalIgnoreCase)));
    }
}

/// <summary>
/// Covers paths that exist under the configuration's name but must not be read as one. The shared
/// kinds of special file are joined by "huge", which this class makes itself.
/// </summary>
public sealed class RemoteConfigFileTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-remote-" + Guid.NewGuid().ToString("N"));

    public RemoteConfigFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string> Unreadable()
    {
        var kinds = Parapet.Tests.Shared.SpecialFiles.Kinds();
        kinds.Add("huge");
        return kinds;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task A_pipe_a_device_a_folder_or_a_huge_file_is_refused_without_hanging(string kind)
    {
        string path = Path.Combine(folder, RemoteConfig.FileName);
        if (kind == "huge")
        {
            // Valid JSON, just far past any configuration: the size decides, not the content.
            File.WriteAllText(path, "{\"configs\":{\"k\":\"" + new string('x', RemoteConfig.MaxFileBytes) + "\"}}");
        }
        else
        {
            Parapet.Tests.Shared.SpecialFiles.Make(path, kind);
        }
        using var log = new LogCapture();
        var config = new RemoteConfig();

        // Opening or reading a pipe or device can block forever, so the call runs on another
        // thread and the time limit turns a hang into a failed test.
        bool delivered = await Task.Run(() => config.TryDeliverFile(folder)).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.False(delivered);
        Assert.False(config.IsReady);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(kind == "huge" ? "larger than 256 KiB" : "not a regular file", line.Message);
    }
}

/// <summary>
/// Feeds damaged variants of one good configuration to the loader, to show that its outcome is
/// either a delivery or a refusal.
/// </summary>
public sealed class RemoteConfigProperties : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "parapet-remote-props-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Mixes text, a number and a non-ASCII letter, so that mutations hit different kinds of value.
    /// </summary>
    const string Good = """{"configs":{"starter":"3","speed":1.5,"name":"Zoë"},"abTestId":"starter-levels","abVariantId":"1"}""";

    /// <summary>
    /// The return value and IsReady must agree. A delivery may still lose entries, and then every
    /// log line says so; a refusal logs exactly one line. An exception from any variant fails the
    /// test.
    /// </summary>
    [Fact]
    public void A_damaged_configuration_is_delivered_or_refused_in_one_line_never_thrown()
    {
        Parapet.Tests.Shared.Mutations.Check(Parapet.Tests.Shared.Mutations.Of(Good), text =>
        {
            // A new folder for each variant, so none can see the file of another.
            string folder = Directory.CreateDirectory(Path.Combine(root, Guid.NewGuid().ToString("N"))).FullName;
            Parapet.Tests.Shared.Mutations.Write(Path.Combine(folder, RemoteConfig.FileName), text);
            using var log = new LogCapture();
            var config = new RemoteConfig();

            bool delivered = config.TryDeliverFile(folder);

            Assert.Equal(delivered, config.IsReady);
            if (delivered)
            {
                Assert.All(log.Entries, e => Assert.Contains("left out", e.Message));
            }
            else
            {
                Assert.Single(log.Entries);
            }
        });
    }

    /// <summary>
    /// Each row has half of a surrogate pair, first in an entry's name and then in a value. The
    /// JSON is well formed but that string cannot become text, so the entry alone is dropped with
    /// one log line, while "starter" and the test ids still arrive.
    /// </summary>
    [Theory]
    [InlineData("""{"configs":{"a\ud800":"x","starter":"3"},"abTestId":"t","abVariantId":"1"}""")]
    [InlineData("""{"configs":{"bad":"\udc00","starter":"3"},"abTestId":"t","abVariantId":"1"}""")]
    public void An_entry_that_cannot_be_text_is_left_out_and_the_others_arrive(string file)
    {
        string folder = Directory.CreateDirectory(Path.Combine(root, Guid.NewGuid().ToString("N"))).FullName;
        File.WriteAllText(Path.Combine(folder, RemoteConfig.FileName), file.Replace("\ud800", "\\ud800").Replace("\udc00", "\\udc00"));
        using var log = new LogCapture();
        var config = new RemoteConfig();

        Assert.True(config.TryDeliverFile(folder));
        Assert.Equal(("3", "t", "1"), (config.GetValue("starter"), config.AbTestId, config.AbVariantId));
        Assert.Contains("left out", Assert.Single(log.Entries).Message);
    }
}

/// <summary>What the events file may already hold when the game appends to it, and how large it may grow.</summary>
public sealed class EventsFileTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    /// <summary>
    /// Created at once, unlike a bare path, because the tests put a file in place before the first
    /// event.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("parapet-events-").FullName;
    readonly AnalyticsSdk sdk;

    public EventsFileTests()
    {
        sdk = AnalyticsSdk.For(world);
        sdk.DataFolder = folder;
        sdk.Initialize();
    }

    string EventsPath => Path.Combine(folder, AnalyticsSdk.EventsFileName);

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Compares event names in order. A line that is not a complete JSON object makes the parse
    /// throw, so this also proves that every line is whole.
    /// </summary>
    static void AssertEventLines(IEnumerable<string> lines, params string[] ids) =>
        Assert.Equal(ids, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));

    /// <summary>
    /// The last two rows end without a newline, as after a write that was cut off. The SDK must end
    /// that line first, or the new event would be glued to it: half a record followed by "a" and
    /// "b" gives three lines. An empty file must gain no blank line and gives two.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("{\"kind\":\"design\",\"event\":\"old\"}\n", "{\"kind\":\"design\",\"event\":\"old\"}")]
    [InlineData("\u0001garbage{{{ without an end", "\u0001garbage{{{ without an end")]
    [InlineData("{\"kind\":\"design\",\"ev", "{\"kind\":\"design\",\"ev")]
    public void Whatever_the_file_held_is_kept_and_each_new_event_gets_a_whole_line_of_its_own(string before, string keptLine)
    {
        // Written after Initialize has run in the constructor, so the old content has to be
        // noticed when the first event is appended.
        File.WriteAllText(EventsPath, before);
        using var log = new LogCapture();

        sdk.AddDesignEvent("a");
        sdk.AddDesignEvent("b");

        var lines = File.ReadAllLines(EventsPath);
        int kept = keptLine.Length > 0 ? 1 : 0;
        Assert.Equal(kept + 2, lines.Length);
        if (kept == 1)
        {
            Assert.Equal(keptLine, lines[0]);
        }
        AssertEventLines(lines.Skip(kept), "a", "b");
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_file_at_its_cap_is_rotated_once_so_the_two_never_pass_twice_the_cap()
    {
        // Larger than the cap: set aside unread (it is sparse, so the test writes nothing much).
        using (var huge = File.Create(EventsPath))
        {
            huge.SetLength(EventsFile.MaxBytes + 10);
        }
        sdk.AddDesignEvent("first");
        // The rotated file keeps its exact length, so it was moved aside whole and not cut to the
        // cap.
        Assert.Equal(EventsFile.MaxBytes + 10, new FileInfo(EventsPath + EventsFile.RotatedSuffix).Length);
        AssertEventLines(File.ReadAllLines(EventsPath), "first");

        // Just under the cap: the next event that would pass it starts a new file and replaces the old rotation.
        string line = AnalyticsSdk.ToJsonLine(sdk.Events[^1]) + "\n";
        // The division fills the file with as many whole lines as fit, leaving less room than one
        // more of them. The line for "second" is a character longer than that for "first", so it
        // cannot fit and must cause a rotation.
        File.WriteAllText(EventsPath, string.Concat(Enumerable.Repeat(line, (int)(EventsFile.MaxBytes / line.Length))));
        // A new world and SDK stand for a restarted game, which can learn the size of the file
        // only from the disk.
        using var next = new World();
        var restarted = AnalyticsSdk.For(next);
        restarted.DataFolder = folder;
        restarted.Initialize();
        restarted.AddDesignEvent("second");
        restarted.AddDesignEvent("third");

        // Both events share the new file, so "third" did not rotate again.
        AssertEventLines(File.ReadAllLines(EventsPath), "second", "third");
        // The earlier rotation was 10 bytes over the cap; a length within it shows that the old
        // one was replaced.
        Assert.True(new FileInfo(EventsPath + EventsFile.RotatedSuffix).Length <= EventsFile.MaxBytes);
    }

    [Theory]
    [MemberData(nameof(Parapet.Tests.Shared.SpecialFiles.Kinds), MemberType = typeof(Parapet.Tests.Shared.SpecialFiles))]
    public async Task A_pipe_a_device_or_a_folder_in_its_place_is_reported_once_without_hanging(string kind)
    {
        Parapet.Tests.Shared.SpecialFiles.Make(EventsPath, kind);
        using var log = new LogCapture();

        // Appending to a pipe without a reader could wait forever; the time limit makes that a
        // failure. Both events go through the same SDK, so the single warning below shows that the
        // second failure stays silent.
        await Task.Run(() =>
        {
            sdk.AddDesignEvent("a");
            sdk.AddDesignEvent("b");
        }).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(2, sdk.Events.Count);
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("kept in memory only", line.Message);
    }
}
