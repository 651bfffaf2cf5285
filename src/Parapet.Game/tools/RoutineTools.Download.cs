using System.Collections;
using Parapet.Engine;
using Parapet.Engine.Rendering;
using Parapet.Engine.UI;

namespace KestroTools;

public sealed partial class RoutineTools
{
    // A picture for a button or a profile is small; anything far larger is refused, not buffered.
    const long MaxImageBytes = 32L << 20;
    static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(30);
    static readonly HttpClient downloads = new() { Timeout = DownloadTimeout, MaxResponseContentBufferSize = MaxImageBytes };

    /// <summary>
    /// Downloads the PNG or JPEG image at <paramref name="url"/> and hands it over as a sprite covering the
    /// whole picture. When the download fails or the data is no image, the error is logged and the
    /// sprite is a clear 2 x 2 picture, so the callback always comes once.
    /// </summary>
    public static Routine DownloadSprite(string url, Action<Sprite> sprite) => Instance.StartRoutine(DownloadSpriteRoutine(url, sprite));

    static IEnumerator DownloadSpriteRoutine(string url, Action<Sprite> sprite)
    {
        var download = Download(url);
        yield return Wait.Until(() => download.IsCompleted);
        var (bytes, failure) = download.Result;

        string name = SpriteName(url);
        if (bytes is null || !ImageDecoder.TryDecode(bytes, name, out var texture, out failure))
        {
            Log.Error($"Could not make a sprite from {WithoutQuery(url)}: {failure}.");
            texture = new Texture(2, 2, name);
        }
        sprite(new Sprite(texture, name));
    }

    static async Task<(byte[]? Bytes, string Failure)> Download(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return (null, "not an http(s) address");
        }
        try
        {
            using var response = await downloads.GetAsync(address).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return (null, $"the server answered {(int)response.StatusCode}");
            }
            return (await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false), "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return (null, e is TaskCanceledException ? "the request timed out" : e.Message);
        }
    }

    static string SpriteName(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var address) && Path.GetFileName(address.AbsolutePath) is { Length: > 0 } file ? file : "Downloaded sprite";

    // Query strings may carry tokens; they stay out of the log.
    static string WithoutQuery(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var address) ? address.GetLeftPart(UriPartial.Path) : "an invalid address";
}
