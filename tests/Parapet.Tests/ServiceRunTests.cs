/*
 * Plays the game inside the test process and checks what its consent, analytics, advertising and
 * remote configuration services leave behind. Each test first places any input file in its own
 * data folder, then calls PlayLevelOne, which passes the command line to Run and gives back the
 * console text. Afterwards the tests read that text, the events file and a newly opened
 * KeyValueStore, so they see what reached the disk rather than state held in memory.
 */
using System.Reflection;
using System.Text.Json;
using Parapet.Engine;

namespace Parapet.Tests;

public sealed class ServiceRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so the random name gives
    /// every run an empty folder and no store carries over.
    /// </summary>
    readonly string data = Path.Combine(Path.GetTempPath(), "parapet-services-" + Guid.NewGuid().ToString("N"));

    public ServiceRunTests() => Directory.CreateDirectory(data);

    public void Dispose() => Directory.Delete(data, recursive: true);

    static string Run(params string[] args)
    {
        // One writer takes both streams, so a message is found whether it went to output or to
        // error, in the order written.
        var output = new StringWriter();
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            // The exit code is checked here, so a failed run stops the test before anything looks
            // at its text.
            Assert.Equal(0, AppCommandLine.Build(AppRunner.Run).Parse(args).Invoke());
            return output.ToString();
        }
        finally
        {
            // The console streams belong to the whole process; without this, a failed run would
            // leave later tests writing into this buffer.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    // Verbose, so the information lines of the services show too.
    string PlayLevelOne(int frames = 1700) => Run("--headless", "--verbose", "--data-dir", data, "--level", "1", "--autopilot", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Every key and secret of the shipped service settings.</summary>
    static List<string> ShippedSecrets()
    {
        var secrets = new List<string>();
        var game = typeof(AdsManager).Assembly;
        using (var doc = JsonDocument.Parse(Shipped(game, "services/ad-units-holder.json")))
        {
            secrets.Add(doc.RootElement.GetProperty("key").GetString()!);
        }
        using (var doc = JsonDocument.Parse(Shipped(game, "services/orvane-settings.json")))
        {
            var analytics = doc.RootElement.GetProperty("Analytics");
            foreach (var kind in new[] { "gameKeys", "secretKeys" })
            {
                foreach (var p in analytics.GetProperty(kind).EnumerateObject())
                {
                    secrets.Add(p.Value.GetString()!);
                }
            }
        }
        // A very short value could turn up in ordinary output by chance and fail the search for
        // it.
        Assert.All(secrets, s => Assert.True(s.Length >= 8));
        return secrets;
    }

    /// <summary>
    /// The name must match the embedded resource exactly, case included; otherwise the stream is
    /// null and StreamReader throws.
    /// </summary>
    static string Shipped(Assembly game, string name)
    {
        using var stream = game.GetManifestResourceStream(name)!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void A_fresh_data_folder_plays_through_with_the_consent_answered_and_the_level_reported()
    {
        string output = PlayLevelOne();
        // Trimming the end first makes the last element the final line with text, not the empty
        // piece after the closing newline.
        Assert.Contains("\"result\":\"win\"", output.TrimEnd().Split('\n')[^1]);

        var lines = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"));
        var progression = new List<string>();
        foreach (string line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            Assert.True(DateTimeOffset.TryParse(e.GetProperty("time").GetString(), out var time));
            // A time written without an offset would be parsed as local time, so on a machine
            // outside UTC this check also catches a missing offset.
            Assert.Equal(TimeSpan.Zero, time.Offset);
            if (e.GetProperty("kind").GetString() == "progression")
            {
                progression.Add(e.GetProperty("status").GetString() + " " + e.GetProperty("progression01").GetString());
            }
        }
        // The list is compared whole and in order, so a repeated start or a second completion
        // fails too.
        Assert.Equal(["Start Level_1", "Complete Level_1"], progression);

        var store = KeyValueStore.Open(data);
        Assert.Equal(1, store.GetInt("GDPR_Consent"));
        Assert.False(store.HasKey("AB_key"));
    }

    [Fact]
    public void No_key_or_secret_reaches_the_log_or_the_events_file_even_with_the_mediation_logging_verbosely()
    {
        string output = PlayLevelOne(600);
        // Shows that the mediation did log; without its lines, finding no secret in the output
        // would prove little.
        Assert.Contains("[Mediation]", output);
        string events = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
        foreach (string secret in ShippedSecrets())
        {
            Assert.DoesNotContain(secret, output);
            Assert.DoesNotContain(secret, events);
        }
    }

    [Fact]
    public void A_remote_configuration_that_puts_the_device_in_a_test_is_kept_in_the_store()
    {
        // Must be written before the run, and its three values come back as AB_key, AB_variant
        // (read as a number) and AB_value.
        File.WriteAllText(Path.Combine(data, "remote-config.json"), """{"configs":{"starter_levels":"3"},"abTestId":"starter-levels","abVariantId":"1"}""");
        PlayLevelOne(300);
        var store = KeyValueStore.Open(data);
        Assert.Equal("starter-levels", store.GetString("AB_key"));
        Assert.Equal(1, store.GetInt("AB_variant"));
        Assert.Equal("3", store.GetString("AB_value"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"configs\": [")]
    [InlineData("[1, 2]")]
    public void A_missing_empty_or_malformed_remote_configuration_leaves_the_control_variant_and_one_log_line(string? content)
    {
        // Null stands for no file at all, which differs from the empty file of the next case.
        if (content is not null)
        {
            File.WriteAllText(Path.Combine(data, "remote-config.json"), content);
        }
        string output = PlayLevelOne(300);
        // Fails on no matching line as well as on two, so the problem must be reported and must
        // not repeat.
        Assert.Single(output.Split('\n'), line => line.Contains("remote configuration", StringComparison.OrdinalIgnoreCase));
        var store = KeyValueStore.Open(data);
        Assert.False(store.HasKey("AB_key"));
        Assert.False(store.HasKey("AB_variant"));
    }
}
