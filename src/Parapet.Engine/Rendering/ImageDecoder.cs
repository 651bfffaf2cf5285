using System.Diagnostics.CodeAnalysis;
using StbImageSharp;

namespace Parapet.Engine.Rendering;

/// <summary>
/// Reads a PNG or JPEG file into a <see cref="Texture"/> of the image's size (StbImageSharp does
/// the decoding): every PNG colour type and bit depth, palettes and transparency, interlacing;
/// baseline and progressive JPEG. 16-bit samples keep their high byte. A file that is damaged, of
/// another format or too large is refused with a reason, never half read and never thrown.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The most pixels an image may have: a downloaded file can't make us allocate without bound.</summary>
    public const int MaxPixels = 4096 * 4096;

    public static bool TryDecode(ReadOnlySpan<byte> data, string name, [NotNullWhen(true)] out Texture? texture, out string error)
    {
        texture = null;
        int width, height;
        if (PngChunks.IsPng(data))
        {
            if (!PngChunks.Check(data, out width, out height, out error))
            {
                return false;
            }
        }
        else if (JpegSegments.IsJpeg(data))
        {
            if (!JpegSegments.Check(data, out width, out height, out error))
            {
                return false;
            }
        }
        else
        {
            error = "not a PNG or JPEG file";
            return false;
        }
        if (width is < 1 or > Texture.MaxSize || height is < 1 or > Texture.MaxSize)
        {
            error = $"the image is {width} x {height}; textures are 1 to {Texture.MaxSize} pixels a side";
            return false;
        }
        if ((long)width * height > MaxPixels)
        {
            error = $"the image is {width} x {height}, more than {MaxPixels} pixels";
            return false;
        }

        try
        {
            var image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
            if (image.Width != width || image.Height != height)
            {
                error = $"the image decodes to {image.Width} x {image.Height}, not the {width} x {height} its header gives";
                return false;
            }
            texture = new Texture(width, height, name);
            image.Data.AsSpan(0, texture.Pixels.Length).CopyTo(texture.Pixels);
            error = "";
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            // The decoder reports damaged data by throwing; a bounds check inside it may too.
            error = $"the image data is damaged ({e.Message})";
            return false;
        }
    }
}
