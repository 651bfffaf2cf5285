namespace Parapet.Engine;

/// <summary>
/// Reading and writing whole files of our own beside the store (replays, best runs) with the
/// store's care: only regular files are opened, reads stop at a cap whatever the file claims, and
/// writes go to a temporary file that is flushed and then renamed over the old one.
/// </summary>
public static class SmallFile
{
    /// <summary>The whole file, or null with a sentence saying why it can't be read.</summary>
    public static byte[]? TryRead(string path, int maxBytes, out string problem)
    {
        problem = "";
        switch (FileKind.Of(path))
        {
            case FileKindResult.Missing:
                problem = "there is no such file";
                return null;
            case FileKindResult.NotRegular:
                problem = "it is not a regular file";
                return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(maxBytes + 1, stream.CanSeek ? (int)Math.Min(stream.Length + 1, int.MaxValue) : 4096)];
            int filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length > maxBytes)
                    {
                        problem = $"it is larger than {maxBytes} bytes";
                        return null;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
                }
                int read = stream.Read(buffer, filled, buffer.Length - filled);
                if (read == 0)
                {
                    return buffer[..filled];
                }
                filled += read;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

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
