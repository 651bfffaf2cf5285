/*
 * Checks RoutineTools.DownloadSprite end to end against a local HTTP server that serves one good
 * PNG, one text file and 404 for other paths. Both tests go through Download, which steps the
 * world until the callback has delivered a sprite, and then look at that sprite and at the
 * captured log. A failed download still calls back, with a 2 x 2 see-through sprite.
 */
using System.Globalization;
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.UI;

namespace Parapet.Game.Tests.Tools;

public sealed class RoutineToolsDownloadTests : IDisposable
{
    // A 9 x 7 one-bit gray PNG and its pixels, row by row from the top (1 = white).
    const string Png = "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAHAQAAAADy4FrNAAAADklEQVR42mOZkcEs48NUw8Bo5m6G4M8AAAAPSURBVMWgzcAS+YdZbgIALu0EpF2ya4cAAAAASUVORK5CYII=";
    /// <summary>
    /// Index i is column i % 9 of row i / 9, so the 63 characters cover 9 x 7 pixels; index 10 is
    /// column 1 of row 1.
    /// </summary>
    const string Pixels = "100110000011010001111001001001101101001010110100001001011000000";

    readonly World world = new() { RethrowHookExceptions = true };
    readonly LogCapture log = new();
    readonly LocalHttpServer server = new(path => path switch
    {
        "/icons/star.png" => new HttpReply(200, Bytes: Convert.FromBase64String(Png)),
        "/notes.txt" => new HttpReply(200, "not a picture"),
        _ => new HttpReply(404),
    });

    public void Dispose()
    {
        server.Dispose();
        log.Dispose();
        world.Dispose();
    }

    List<Sprite> Download(string url)
    {
        var sprites = new List<Sprite>();
        RoutineTools.DownloadSprite(url, sprites.Add);
        // The limit is real time, since the reply comes over a real socket however many frames are
        // stepped. On a timeout the list stays empty and Assert.Single fails in the caller.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (sprites.Count == 0 && DateTime.UtcNow < deadline)
        {
            world.Step(1f / 60f);
            Thread.Sleep(1);
        }
        // Three more frames let a wrongly repeated callback show up as a second sprite.
        world.RunFrames(3);
        return sprites;
    }

    [Fact]
    public void A_downloaded_png_becomes_a_sprite_of_its_size()
    {
        var sprite = Assert.Single(Download(server.Url("/icons/star.png")));

        Assert.Equal(("star.png", 9, 7), (sprite.Name, sprite.Width, sprite.Height));
        var texture = sprite.Texture!;
        for (int i = 0; i < Pixels.Length; i++)
        {
            Assert.Equal(Pixels[i] == '1' ? 1f : 0f, texture.GetPixel(i % 9, i / 9).R);
        }
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// {0} stands for the server's base address. The first row also requires that the query string
    /// is left out of the logged address.
    /// </summary>
    [Theory]
    [InlineData("/missing.png?token=secret", "Could not make a sprite from {0}/missing.png: the server answered 404.")]
    [InlineData("/notes.txt", "Could not make a sprite from {0}/notes.txt: not a PNG or JPEG file.")]
    public void A_failed_download_is_logged_and_answered_with_a_clear_placeholder(string path, string message)
    {
        var sprite = Assert.Single(Download(server.Url(path)));

        Assert.Equal((2, 2), (sprite.Width, sprite.Height));
        Assert.Equal(0f, sprite.Texture!.GetPixel(0, 0).A);
        Assert.Equal([string.Format(CultureInfo.InvariantCulture, message, server.Url(""))], log.Messages(LogLevel.Error));
    }
}
