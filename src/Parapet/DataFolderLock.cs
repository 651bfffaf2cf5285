using System.Globalization;
using System.Text;

namespace Parapet;

/// <summary>
/// One game per data folder: a lock on a small file in the folder, held for the whole run. Two
/// games saving into one store would each overwrite the other's progress. The lock belongs to the
/// open file, so the system drops it when the process ends in any way, a kill included: a lock
/// file left behind by a killed game never blocks the next start. The file holds the process id
/// of the game that has it, for a person who wants to know which one.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "parapet.lock";

    // "Would block" from the lock call (Linux, macOS) and the sharing violation of Windows.
    static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020)];

    readonly FileStream? stream;

    DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>Whether this game holds the folder's lock (false when the folder could not hold a lock file at all).</summary>
    public bool Held => stream is not null;

    /// <summary>
    /// Takes the folder's lock. Null, with the sentence to show, only when another game holds it.
    /// A folder that can't hold the lock file (read-only, no permission) is no reason to refuse
    /// the start: the game runs unlocked, and saving into such a folder fails and says so anyway.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string message)
    {
        message = "";
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Without sharing, the runtime takes an exclusive advisory lock on the open file.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            WriteProcessId(stream);
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (Array.IndexOf(HeldElsewhere, e.HResult) >= 0)
        {
            message = $"Another Parapet is already running on the data folder \"{folder}\"; close it first, or give this one its own folder with --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            message = $"The data folder \"{folder}\" can't hold the lock that keeps a second game out ({e.Message}); playing without it.";
            return new DataFolderLock(null);
        }
    }

    /// <summary>The id is only for people; a full disk that can't take it still leaves the lock held.</summary>
    static void WriteProcessId(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => stream?.Dispose();
}
