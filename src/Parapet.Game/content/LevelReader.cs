using System.Text;
using Parapet.Engine;

/// <summary>
/// Reads a level file into <see cref="LevelData"/>. Reading never throws: text that is not a
/// level gives a null level and one clear log line naming the file, the line and the field.
/// </summary>
public static class LevelReader
{
    // Text that is not valid UTF-16 (a lone surrogate) is refused rather than silently replaced.
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Parses <paramref name="json"/>; <paramref name="source"/> names the file in log lines.</summary>
    public static LevelData? Parse(string json, string source)
    {
        byte[] utf8;
        try
        {
            utf8 = StrictUtf8.GetBytes(json);
        }
        catch (ArgumentException)
        {
            Log.Error($"Level {source} could not be read: Cannot transcode invalid UTF-16 string to UTF-8 JSON text.");
            return null;
        }
        return new LevelParser(utf8).Read(source);
    }

    /// <summary>
    /// The largest level file that is read. A level at the validator's limits (3,000 pieces) is
    /// well under a megabyte even pretty-printed; past this the file is not a level.
    /// </summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>Reads and parses a file; a missing, unreadable, oversized or non-regular file (a pipe, a device) gives null and a log line.</summary>
    public static LevelData? ReadFile(string path)
    {
        if (!BoundedFile.TryReadText(path, MaxFileBytes, out var text, out var problem))
        {
            Log.Error($"Level {path} could not be read: {problem}.");
            return null;
        }
        return Parse(text, Path.GetFileName(path));
    }
}
