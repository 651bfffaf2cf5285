using System.Text;
using Parapet.Engine;

namespace Parapet.Sdk.Analytics;

/// <summary>
/// The analytics events file, appended to one line per event and never read back. It is held
/// under <see cref="MaxBytes"/>: when the next line would pass the cap, the file becomes
/// "<c>name.1</c>" (replacing the one before) and a new file starts, so the two together never
/// take more than twice the cap. What was there before the game wrote to it (another version's
/// lines, a truncated last line, garbage) is left as it is; the first line of a session starts on
/// a line of its own.
/// </summary>
internal sealed class EventsFile(string path)
{
    /// <summary>
    /// 4 MiB: an event line is about 150 bytes, so this holds some 28,000 events, the events of
    /// hundreds of sessions, and still costs no one's disk anything.
    /// </summary>
    public const long MaxBytes = 4L << 20;

    public const string RotatedSuffix = ".1";

    static readonly UTF8Encoding NoBom = new(encoderShouldEmitUTF8Identifier: false);

    long length = -1;

    public string Path { get; } = path;

    /// <summary>Appends <paramref name="line"/> and a line break; errors are thrown (IO or access).</summary>
    public void Append(string line)
    {
        byte[] bytes = NoBom.GetBytes(line + "\n");
        if (length < 0)
        {
            Open();
        }
        if (length > 0 && length + bytes.Length > MaxBytes)
        {
            File.Move(Path, Path + RotatedSuffix, overwrite: true);
            length = 0;
        }
        using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(bytes);
        length += bytes.Length;
    }

    /// <summary>Learns the file's length and, when its last line was left unfinished, finishes it.</summary>
    void Open()
    {
        if (!BoundedFile.IsRegularOrMissing(Path))
        {
            throw new IOException("it is not a regular file");
        }
        var info = new FileInfo(Path);
        if (!info.Exists || info.Length == 0)
        {
            length = 0;
            return;
        }
        length = info.Length;
        if (length > MaxBytes)
        {
            // Rotated at the first event, without reading any of it.
            return;
        }
        using var stream = new FileStream(Path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        stream.Seek(-1, SeekOrigin.End);
        if (stream.ReadByte() != '\n')
        {
            stream.Seek(0, SeekOrigin.End);
            stream.WriteByte((byte)'\n');
            length++;
        }
    }
}
