using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Parapet.Engine;

/// <summary>
/// Reads a file from outside the game (a store, a level a user names, a configuration dropped in
/// the data folder) so that it can't hang or flood the start: only regular files are opened (a
/// named pipe would block until a writer comes, a device such as /dev/zero never ends), and the
/// read stops one byte past a cap whatever size the file claims.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole file, or null when it is longer than <paramref name="maxBytes"/>; opening errors are thrown.</summary>
    internal static byte[]? Read(string path, int maxBytes)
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

    /// <summary>
    /// True when <paramref name="path"/> names a regular file or nothing, so that opening it to
    /// write can neither block (a named pipe) nor feed a device; the path is not opened to find out.
    /// </summary>
    public static bool IsRegularOrMissing(string path) => FileKind.Of(path) is FileKindResult.Regular or FileKindResult.Missing or FileKindResult.Unknown;

    /// <summary>
    /// The whole file of at most <paramref name="maxBytes"/>, or null with a reason in plain words
    /// ("there is no such file", "it is not a regular file", "it is larger than 256 KiB", the
    /// system's message); nothing is thrown.
    /// </summary>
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
        byte[]? bytes;
        try
        {
            bytes = Read(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "there is no such file" : e.Message;
            return null;
        }
        if (bytes is null)
        {
            problem = $"it is larger than {Size(maxBytes)}";
        }
        return bytes;
    }

    /// <summary>
    /// Reads a text file like <see cref="TryRead"/>; a byte-order mark picks the encoding, UTF-8 otherwise.
    /// </summary>
    public static bool TryReadText(string path, int maxBytes, [NotNullWhen(true)] out string? text, out string problem)
    {
        text = null;
        if (TryRead(path, maxBytes, out problem) is not { } bytes)
        {
            return false;
        }
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        text = reader.ReadToEnd();
        return true;
    }

    static string Size(int bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes >= 1024 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";
}
