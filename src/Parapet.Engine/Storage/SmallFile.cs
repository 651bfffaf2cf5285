namespace Parapet.Engine;

/// <summary>
/// Reading and writing whole files of our own beside the store (replays, best runs) with the
/// store's care: only regular files are opened, reads stop at a cap whatever the file claims, and
/// writes go to a temporary file that is flushed and then renamed over the old one, and the
/// folder is flushed after the rename.
/// </summary>
public static class SmallFile
{
    /// <summary>The whole file, or null with a sentence saying why it can't be read.</summary>
    public static byte[]? TryRead(string path, int maxBytes, out string problem) => BoundedFile.TryRead(path, maxBytes, out problem);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> all at once; false (and the old file kept) on failure.</summary>
    public static bool TryWriteAtomically(string path, ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        string temp = $"{path}.tmp-{Environment.ProcessId}";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            if (FolderSync.TryFlush(Path.GetDirectoryName(Path.GetFullPath(path))!) is { } reason)
            {
                problem = $"its folder could not be flushed to the disk ({reason})";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The temporary file stays; the next write replaces it.
            }
            return false;
        }
    }
}
