using System.Globalization;

namespace Parapet.Engine;

/// <summary>Loading, setting aside and atomically replacing the store's one file.</summary>
internal sealed class StoreFile(string path)
{
    const string TempMarker = ".tmp-";
    const string BadMarker = ".bad-";

    // Set when a bad file could not be moved out of the way: saving would destroy it.
    bool writeBlocked;

    public string Path { get; } = path;

    public Action<string>? BeforeReplace { get; set; }

    public void Load(Dictionary<string, StoredValue> values)
    {
        RemoveLeftoverTemporaries();
        if (!File.Exists(Path))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it could not be read ({e.Message})");
            return;
        }
        if (!StoreFileFormat.TryDecode(bytes, values, out string problem))
        {
            SetAside(problem);
        }
    }

    public bool TryWrite(IReadOnlyDictionary<string, StoredValue> values)
    {
        if (writeBlocked)
        {
            Log.Error($"Not saving the store: \"{Path}\" holds an unreadable file that could not be moved aside.");
            return false;
        }
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        string temp = Path + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            byte[] bytes = StoreFileFormat.Encode(values);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            // A rename within one folder replaces the old file in one step.
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            Log.Error($"Could not save the store to \"{Path}\": {e.Message}");
            return false;
        }
    }

    void SetAside(string problem)
    {
        string aside = AsideName();
        try
        {
            File.Move(Path, aside);
            Log.Error($"The store file \"{Path}\" is unusable ({problem}); it was kept as \"{aside}\" and the store starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Log.Error($"The store file \"{Path}\" is unusable ({problem}) and could not be moved aside ({e.Message}); the store starts empty and will not overwrite it.");
        }
    }

    string AsideName()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = Path + BadMarker + stamp;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++)
        {
            name = Path + BadMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return name;
    }

    /// <summary>Temporary files left by a crash before their rename: the real file is still the truth.</summary>
    void RemoveLeftoverTemporaries()
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (folder is null || !Directory.Exists(folder))
        {
            return;
        }
        try
        {
            foreach (string leftover in Directory.EnumerateFiles(folder, System.IO.Path.GetFileName(Path) + TempMarker + "*"))
            {
                TryDelete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers only cost disk space; the store works without removing them.
        }
    }

    static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
