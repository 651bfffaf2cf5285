/*
 * Copies the screen's pixels into an image, writes it to a path whose folder is created if
 * missing, and reports failure by a log line and false.
 */
namespace Parapet.Engine.Raylib;

/// <summary>Saves what has been drawn this frame (before the buffers swap) as a PNG.</summary>
internal static class Screenshot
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
            bool ok = Rl.ExportImage(image, full);
            // The image's pixels lie in native memory that the garbage collector does not free, so
            // they are released before the result is looked at, whether or not the export worked.
            Rl.UnloadImage(image);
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
}
