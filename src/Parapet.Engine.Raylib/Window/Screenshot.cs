using Raylib_cs;

namespace Parapet.Engine.Raylib;

/// <summary>
/// Saves what has been drawn this frame (before the buffers swap) as a PNG. raylib picks the
/// format from the file name, so a name without ".png" is encoded in memory as PNG and written
/// as given.
/// </summary>
internal static unsafe class Screenshot
{
    public static bool Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            var image = Rl.LoadImageFromScreen();
            bool ok;
            try
            {
                ok = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? Rl.ExportImage(image, full) : WritePng(image, full);
            }
            finally
            {
                Rl.UnloadImage(image);
            }
            if (ok)
            {
                Log.Info($"Screenshot saved to {full}");
            }
            else
            {
                Log.Error($"Screenshot could not be written to {full}");
            }
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    static bool WritePng(Image image, string path)
    {
        int size = 0;
        using var type = ".png".ToUtf8Buffer();
        byte* data = Rl.ExportImageToMemory(image, type.AsPointer(), &size);
        if (data == null || size <= 0)
        {
            return false;
        }
        try
        {
            File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size).ToArray());
            return true;
        }
        finally
        {
            Rl.MemFree(data);
        }
    }
}
