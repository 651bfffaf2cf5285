/*
 * Checks which addresses Browser.OpenUrl hands to the platform and how it refuses the others. A
 * RecordingOpener registered as the world's IUrlOpener notes what arrives, so nothing is really
 * opened. Refusals are judged by the false result, an empty opener and a logged warning.
 */
namespace Parapet.Engine.Tests.Platform;

public sealed class BrowserTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly RecordingOpener opener = new();

    public BrowserTests() => world.SetService<IUrlOpener>(opener);

    public void Dispose() => world.Dispose();

    sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// Returning true reports success, which OpenUrl is expected to pass on to its caller.
        /// </summary>
        public bool Open(Uri address)
        {
            Opened.Add(address.AbsoluteUri);
            return true;
        }
    }

    [Theory]
    [InlineData("https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("http://studio.example/games?id=7", "http://studio.example/games?id=7")]
    public void Web_addresses_reach_the_opener(string url, string expected)
    {
        Assert.True(Browser.OpenUrl(url));
        Assert.Equal([expected], opener.Opened);
    }

    /// <summary>
    /// Each row names a part of the expected warning. A rooted path is a valid absolute file URI to
    /// .NET on Unix but not on Windows, and it expects the same reason as the file address.
    /// </summary>
    [Theory]
    [InlineData(null, "empty")]
    [InlineData("", "empty")]
    [InlineData("file:///etc/passwd", "not an absolute web address")]
    [InlineData("/etc/passwd", "not an absolute web address")]
    [InlineData("javascript:alert(1)", "only http and https")]
    [InlineData("ftp://example.com/file", "only http and https")]
    [InlineData("https://example.com/a b", "spaces or control characters")]
    [InlineData("https://example.com/\n--help", "spaces or control characters")]
    [InlineData("example.com", "not an absolute web address")]
    public void Anything_but_a_web_address_is_refused_with_a_reason(string? url, string reason)
    {
        using var log = new LogCapture();
        Assert.False(Browser.OpenUrl(url));
        Assert.Empty(opener.Opened);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(reason));
    }

    [Fact]
    public void Without_a_window_the_address_is_only_logged()
    {
        // Becomes the world that Browser consults in place of the fixture's. It has no IUrlOpener,
        // so the call returns false and logs at Info level, not as a warning.
        using var headless = new World();
        using var log = new LogCapture();
        Assert.False(Browser.OpenUrl("https://example.com/privacy"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("https://example.com/privacy"));
    }
}
