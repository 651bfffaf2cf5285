namespace Parapet.Engine;

/// <summary>
/// Small persistent settings and progress: ints, floats and strings under string keys. A
/// file-backed store reads its file once when it opens and writes it only on <see cref="Save"/>,
/// atomically (a temporary file in the same folder, flushed to disk, renamed over the old one,
/// the folder flushed after it), so a crash at any moment leaves either the old file or the new one. Only a regular file of at
/// most <see cref="MaxFileBytes"/> is read. A file that can't be parsed is kept aside under a new
/// name and the store starts empty; one with some bad entries keeps its good ones (a copy of the
/// file is kept aside); one this user may not read stays in place and is never overwritten.
/// An in-memory store (the default of a headless world) keeps everything until it is dropped.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest store file that is read (see <see cref="StoreFile.MaxFileBytes"/>).</summary>
    public const int MaxFileBytes = StoreFile.MaxFileBytes;

    readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    readonly StoreFile? file;

    KeyValueStore(StoreFile? file)
    {
        this.file = file;
        file?.Load(values);
    }

    /// <summary>A store that never touches the disk.</summary>
    public static KeyValueStore InMemory() => new(null);

    /// <summary>
    /// Opens the store file <see cref="FileName"/> in <paramref name="dataFolder"/> (by default the
    /// user's data folder, see <see cref="DataFolder.Default"/>) and loads it.
    /// </summary>
    public static KeyValueStore Open(string? dataFolder = null)
    {
        string folder = string.IsNullOrWhiteSpace(dataFolder)
            ? DataFolder.Default() ?? throw new InvalidOperationException("No data folder: neither XDG_DATA_HOME nor HOME is set; name a folder.")
            : Path.GetFullPath(dataFolder);
        return new KeyValueStore(new StoreFile(Path.Combine(folder, FileName)));
    }

    /// <summary>The file this store reads and writes, or null for an in-memory store.</summary>
    public string? FilePath => file?.Path;

    /// <summary>True when values changed since the store was loaded or last saved.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => key is not null && values.ContainsKey(key);

    /// <summary>The int under <paramref name="key"/>; <paramref name="fallback"/> when missing or of another kind.</summary>
    public int GetInt(string key, int fallback = 0) =>
        TryGet(key, StoredKind.Int, out var v) ? v.Int : fallback;

    /// <summary>The float under <paramref name="key"/>; <paramref name="fallback"/> when missing or of another kind.</summary>
    public float GetFloat(string key, float fallback = 0f) =>
        TryGet(key, StoredKind.Float, out var v) ? v.Float : fallback;

    /// <summary>The string under <paramref name="key"/>; <paramref name="fallback"/> when missing or of another kind.</summary>
    public string GetString(string key, string fallback = "") =>
        TryGet(key, StoredKind.String, out var v) ? v.String : fallback;

    public bool TryGetValue(string key, out StoredValue value)
    {
        value = default;
        return key is not null && values.TryGetValue(key, out value);
    }

    public void SetInt(string key, int value) => Put(key, StoredValue.Of(value));

    /// <summary>Stores a float; NaN and infinities are refused (the file could not hold them).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"Refused to store {value} under \"{key}\": only finite floats can be stored.");
            return;
        }
        Put(key, StoredValue.Of(value));
    }

    /// <summary>Stores a string; null is stored as the empty string.</summary>
    public void SetString(string key, string? value) => Put(key, StoredValue.Of(value ?? ""));

    /// <summary>Stores a value of any kind through its own setter, so a float keeps the finite-only rule.</summary>
    public void SetValue(string key, StoredValue value)
    {
        switch (value.Kind)
        {
            case StoredKind.Int:
                SetInt(key, value.Int);
                break;
            case StoredKind.Float:
                SetFloat(key, value.Float);
                break;
            default:
                SetString(key, value.String);
                break;
        }
    }

    public void DeleteKey(string key)
    {
        if (key is not null && values.Remove(key))
        {
            HasUnsavedChanges = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            HasUnsavedChanges = true;
        }
    }

    /// <summary>Why the last save failed, or <see cref="SaveProblem.None"/> when the file holds the store's values.</summary>
    public SaveProblem LastSaveProblem { get; private set; }

    /// <summary>Why the first failed save of this store failed (the one that was logged), or <see cref="SaveProblem.None"/>.</summary>
    public SaveProblem FirstSaveProblem { get; private set; }

    /// <summary>
    /// Raised once, at the first save of this store that fails (the log gets one line for it too);
    /// later failures stay quiet so that a full disk does not flood the log or the screen.
    /// </summary>
    public event Action<SaveProblem>? SaveFailed;

    /// <summary>
    /// Saving is refused from the start because the file on disk must be kept (it can't be read);
    /// <see cref="SaveProblem.None"/> when saving can go ahead.
    /// </summary>
    public SaveProblem WriteBlock => file?.WriteBlock ?? SaveProblem.None;

    /// <summary>
    /// Writes the file if anything changed since the last load or save. True when the file on disk
    /// now holds the store's values (always true for an in-memory store); false when writing
    /// failed, in which case the old file is left as it was and <see cref="LastSaveProblem"/> says why.
    /// </summary>
    public bool Save()
    {
        if (file is null || (!HasUnsavedChanges && LastSaveProblem == SaveProblem.None))
        {
            return true;
        }
        var problem = file.TryWrite(values, out string detail);
        LastSaveProblem = problem;
        if (problem != SaveProblem.None)
        {
            if (FirstSaveProblem == SaveProblem.None)
            {
                FirstSaveProblem = problem;
                Log.Error(detail);
                SaveFailed?.Invoke(problem);
            }
            return false;
        }
        HasUnsavedChanges = false;
        return true;
    }

    /// <summary>Called after the temporary file is written and flushed, before it replaces the old file (tests simulate crashes here).</summary>
    internal Action<string>? BeforeReplace
    {
        get => file?.BeforeReplace;
        set
        {
            if (file is not null)
            {
                file.BeforeReplace = value;
            }
        }
    }

    bool TryGet(string key, StoredKind kind, out StoredValue value) =>
        TryGetValue(key, out value) && value.Kind == kind;

    void Put(string key, StoredValue value)
    {
        if (key is null)
        {
            Log.Error("Refused to store a value without a key.");
            return;
        }
        if (values.TryGetValue(key, out var old) && old.SameAs(value))
        {
            return;
        }
        values[key] = value;
        HasUnsavedChanges = true;
    }
}
