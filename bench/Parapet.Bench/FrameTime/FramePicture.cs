/*
 * Copies the screen into an image in main memory, so that frames can be saved or compared pixel by
 * pixel. Capture is the way to obtain an instance, and whoever calls it must dispose the result,
 * because the pixels lie in unmanaged memory. Compare condenses two pictures into a
 * PictureDifference, which Describe turns into text.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Parapet.Bench.FrameTime;

/// <summary>A frame read back from the screen before its buffers swap (8-bit RGBA).</summary>
internal sealed unsafe class FramePicture : IDisposable
{
    Image image;

    FramePicture(Image image) => this.image = image;

    public int Width => image.Width;

    public int Height => image.Height;

    public static FramePicture Capture()
    {
        var image = Rl.LoadImageFromScreen();
        // Pixels and Compare count on four bytes per pixel, so any other format is converted
        // first.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }
        return new FramePicture(image);
    }

    /// <summary>
    /// A view of the image's own memory, not a copy; it must not be used after Dispose.
    /// </summary>
    ReadOnlySpan<byte> Pixels => new(image.Data, image.Width * image.Height * 4);

    public void Save(string path)
    {
        // Taking the full path first gives a bare file name a directory too. A failed export is
        // only reported on the error stream.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (!Rl.ExportImage(image, path))
        {
            Console.Error.WriteLine($"could not write {path}");
        }
    }

    /// <summary>How many pixels of the two pictures differ by more than <paramref name="tolerance"/> in some channel, and by how much at most.</summary>
    public static PictureDifference Compare(FramePicture a, FramePicture b, int tolerance)
    {
        if (a.Width != b.Width || a.Height != b.Height)
        {
            // Pictures of unequal size cannot be matched up, so they count as wholly different:
            // each pixel of the first, at the largest possible difference.
            return new PictureDifference(a.Width * a.Height, 1.0, 255);
        }
        var pa = a.Pixels;
        var pb = b.Pixels;
        int different = 0, largest = 0;
        for (int i = 0; i < pa.Length; i += 4)
        {
            int worst = 0;
            // Alpha, the fourth byte, is left out. With a tolerance of 8, channel differences of
            // 3, 9 and 0 give a worst of 9 and count as one pixel.
            for (int c = 0; c < 3; c++)
            {
                worst = Math.Max(worst, Math.Abs(pa[i + c] - pb[i + c]));
            }
            largest = Math.Max(largest, worst);
            if (worst > tolerance)
            {
                different++;
            }
        }
        return new PictureDifference(different, different / (double)(a.Width * a.Height), largest);
    }

    public void Dispose()
    {
        // Clearing the image after unloading makes a second call do nothing instead of freeing the
        // memory twice.
        if (image.Data != null)
        {
            Rl.UnloadImage(image);
            image = default;
        }
    }
}

/// <summary>The outcome of comparing two pictures pixel by pixel.</summary>
internal readonly record struct PictureDifference(int DifferentPixels, double DifferentShare, int LargestDifference)
{
    public string Describe(int tolerance) =>
        $"{DifferentPixels} pixels ({DifferentShare * 100:0.00} %) differ by more than {tolerance}/255; the largest difference is {LargestDifference}/255";
}
