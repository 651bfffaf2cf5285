using System.Text.Json;
using Parapet.Engine;

/// <summary>
/// Reads a level file into <see cref="LevelData"/>. Reading never throws: text that is not a
/// level gives a null level and one clear log line naming the file, the line and the field.
/// </summary>
public static class LevelReader
{
    /// <summary>Parses <paramref name="json"/>; <paramref name="source"/> names the file in log lines.</summary>
    public static LevelData? Parse(string json, string source)
    {
        try
        {
            var level = JsonSerializer.Deserialize<LevelData>(json, LevelJson.Options);
            if (level is null)
            {
                Log.Error($"Level {source} could not be read: the file holds null instead of a level object.");
                return null;
            }
            level.PieceLines = LevelLines.OfPieces(json);
            return level;
        }
        catch (JsonException e)
        {
            Log.Error($"Level {source} could not be read: {Describe(e)}.");
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Error($"Level {source} could not be read: {e.Message}");
        }
        return null;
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

    static string Describe(JsonException e)
    {
        // The serializer's own message repeats the path and position; the inner reader error (if any)
        // or our converter's message says what was wrong in plain words.
        string what = e.InnerException?.Message ?? e.Message;
        int cut = what.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0)
        {
            what = what[..cut];
        }
        what = what.TrimEnd('.');
        string where = e.LineNumber is long line ? $" (line {line + 1}" + (string.IsNullOrEmpty(e.Path) ? ")" : $", at {e.Path})") : "";
        return what + where;
    }
}
