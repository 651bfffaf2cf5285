using System.Globalization;

namespace Parapet.Engine;

/// <summary>Loading, setting aside and atomically replacing the store's one file.</summary>
internal sealed class StoreFile(string path)
{
    const string TempMarker = ".tmp-";
    const string BadMarker = ".bad-";

    // Set when saving would destroy a file that must be kept: one that can't be read, or a bad
    // one that could not be moved or copied out of the way.
    SaveProblem writeBlock = SaveProblem.None;

    public string Path { get; } = path;

    public Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// The largest store file that is read. A player's store holds a few hundred bytes to a few
    /// kilobytes (the save record and a handful of service keys); a thousand times that still reads
    /// in a blink, while a runaway or hostile file (a link to a device, a huge dump) is refused
    /// before it costs memory.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    public void Load(Dictionary<string, StoredValue> values)
    {
        RemoveLeftoverTemporaries();
        switch (FileKind.Of(Path))
        {
            case FileKindResult.Missing:
                return;
            case FileKindResult.NotRegular:
                SetAside("it is not a regular file");
                return;
        }
        byte[]? bytes;
        try
        {
            bytes = BoundedFile.Read(Path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone between the look and the read: nothing to load.
            return;
        }
        catch (UnauthorizedAccessException)
        {
            // Nothing is wrong with the file itself, so it stays where it is and nothing overwrites it.
            BlockWrites(SaveProblem.UnreadableFile);
            Log.Error($"The store file \"{Path}\" can't be read (permission denied); the game runs on defaults and will not save over it.");
            return;
        }
        catch (IOException e)
        {
            SetAside($"it could not be read ({e.Message})");
            return;
        }
        if (bytes is null)
        {
            SetAside($"it is larger than {MaxFileBytes / 1024} KiB");
            return;
        }
        var leftOut = new List<string>();
        if (StoreFileFormat.Decode(bytes, values, leftOut) is { } problem)
        {
            SetAside(problem);
            return;
        }
        if (leftOut.Count > 0)
        {
            KeepCopy(bytes, leftOut);
        }
    }

    /// <summary>Why saving is refused from the start (a file that must not be overwritten), or <see cref="SaveProblem.None"/>.</summary>
    public SaveProblem WriteBlock => writeBlock;

    /// <summary>Writes the file atomically and durably; on failure gives the problem and a sentence for the log, and leaves the old file as it was.</summary>
    public SaveProblem TryWrite(IReadOnlyDictionary<string, StoredValue> values, out string detail)
    {
        detail = "";
        if (writeBlock != SaveProblem.None)
        {
            detail = $"Not saving the store: \"{Path}\" holds a file that can't be read and is kept as it is.";
            return writeBlock;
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
            // A rename within one folder replaces the old file in one step; the folder is flushed
            // after it, so the new entry outlives a power cut as well as a crash.
            File.Move(temp, Path, overwrite: true);
            if (FolderSync.TryFlush(folder) is { } reason)
            {
                detail = $"The store was written to \"{Path}\", but its folder could not be flushed to the disk ({reason}), so a power cut could still undo it.";
                return SaveProblem.Other;
            }
            return SaveProblem.None;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            detail = $"Could not save the store to \"{Path}\": {e.Message}";
            return SaveProblems.Classify(e);
        }
    }

    void BlockWrites(SaveProblem problem) => writeBlock = problem;

    void SetAside(string problem)
    {
        string aside = AsideName();
        try
        {
            if (Directory.Exists(Path) && new DirectoryInfo(Path).LinkTarget is null)
            {
                Directory.Move(Path, aside);
            }
            else
            {
                File.Move(Path, aside);
            }
            Log.Error($"The store file \"{Path}\" is unusable ({problem}); it was kept as \"{aside}\" and the store starts empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockWrites(SaveProblem.UnreadableFile);
            Log.Error($"The store file \"{Path}\" is unusable ({problem}) and could not be moved aside ({e.Message}); the store starts empty and will not overwrite it.");
        }
    }

    /// <summary>
    /// A file with some bad entries stays in place until the next save replaces it, so the good
    /// entries survive a crash before that save; a byte-for-byte copy keeps the bad ones.
    /// </summary>
    void KeepCopy(byte[] bytes, List<string> leftOut)
    {
        foreach (string entry in leftOut)
        {
            Log.Error($"The store file \"{Path}\": left out {entry}.");
        }
        string? copy = ExistingCopyOf(bytes);
        if (copy is null)
        {
            copy = AsideName();
            try
            {
                using var stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(copy);
                BlockWrites(SaveProblem.UnreadableFile);
                Log.Error($"The store file \"{Path}\" could not be copied aside ({e.Message}); the good entries were read, and the file will not be overwritten.");
                return;
            }
        }
        Log.Error($"The store file \"{Path}\" was kept as \"{copy}\"; every other entry was read.");
    }

    /// <summary>A copy made at an earlier start that never got to save, so starts don't pile up copies.</summary>
    string? ExistingCopyOf(byte[] bytes)
    {
        try
        {
            string folder = System.IO.Path.GetDirectoryName(Path)!;
            foreach (string candidate in Directory.EnumerateFiles(folder, System.IO.Path.GetFileName(Path) + BadMarker + "*"))
            {
                if (FileKind.Of(candidate) == FileKindResult.Regular && new FileInfo(candidate).Length == bytes.Length
                    && File.ReadAllBytes(candidate).AsSpan().SequenceEqual(bytes))
                {
                    return candidate;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then a new copy is made.
        }
        return null;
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
