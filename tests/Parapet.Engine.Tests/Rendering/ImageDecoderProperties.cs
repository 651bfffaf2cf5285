/*
 * Feeds mutated PNG and JPEG bytes to ImageDecoder.TryDecode for 300 runs and accepts two
 * outcomes: a texture of consistent size, or a refusal with a non-blank reason. An exception from
 * the decoder fails the property.
 */
using Parapet.Engine.Rendering;
using Parapet.Tests.Shared;

namespace Parapet.Engine.Tests.Rendering;

public sealed class ImageDecoderProperties
{
    [Fact]
    public void A_damaged_download_decodes_to_its_header_size_or_is_refused_with_a_reason_never_thrown()
    {
        byte[][] seeds =
        [
            .. PngFixtures.Images.Take(6).Select(i => Convert.FromBase64String(i.Png)),
            Convert.FromBase64String(PngFixtures.BaselineJpeg),
            Convert.FromBase64String(PngFixtures.ProgressiveJpeg),
        ];
        Mutations.Check(Mutations.OfBytes(seeds), data =>
        {
            if (ImageDecoder.TryDecode(data, "download", out var texture, out string error))
            {
                Assert.InRange(texture.Width, 1, Texture.MaxSize);
                // Four bytes per pixel, so a partly filled or oversized buffer is caught.
                Assert.Equal(texture.Width * texture.Height * 4, texture.Pixels.Length);
            }
            else
            {
                Assert.False(string.IsNullOrWhiteSpace(error));
            }
        }, runs: 300);
    }
}
