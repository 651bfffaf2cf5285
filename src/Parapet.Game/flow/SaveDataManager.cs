using Parapet.Engine;

/// <summary>
/// Owns the one save record: loads it from the key-value store on first use, keeps it for the
/// whole app run, and writes it back whenever the app pauses or resumes, gains or loses focus,
/// or quits. Nothing else writes it.
/// </summary>
public sealed class SaveDataManager : Component, IDestroyed
{
    public const string StoreKey = "SaveData";
    public const string ObjectName = "SaveDataManager";

    /// <summary>Where an unreadable record is kept before the next save replaces it.</summary>
    public const string UnreadableKey = "SaveData.unreadable";

    static SaveDataManager? instance;

    bool dataLoaded;
    bool failureShown;
    SaveData? saveData;
    World? subscribedWorld;
    KeyValueStore? watchedStore;

    public static SaveDataManager Instance
    {
        get
        {
            if (instance is null || !instance.IsAlive || !ReferenceEquals(instance.World, World.Current))
            {
                var host = new SceneObject(ObjectName);
                instance = host.AddComponent<SaveDataManager>();
                host.SurvivesSceneLoads = true;
                instance.Subscribe();
            }
            return instance;
        }
        set => instance = value;
    }

    public static SaveData SaveData
    {
        get
        {
            var manager = Instance;
            if (manager.saveData is null)
            {
                manager.Load();
            }
            return manager.saveData!;
        }
        private set => Instance.saveData = value;
    }

    /// <summary>A maintenance entry point: replaces the record by a new player's (the store is written at the next save).</summary>
    public static void CreateNewSaveData()
    {
        Log.Info("Created new save data!");
        SaveData = new SaveData();
    }

    /// <summary>Writes the record into the store now (the app's save triggers call this).</summary>
    public static void Save()
    {
        var manager = Instance;
        string? json = RecordJson.Write(SaveData);
        if (json is null)
        {
            return;
        }
        manager.World.Store.SetString(StoreKey, json);
        manager.World.Store.Save();
    }

    void Load()
    {
        if (dataLoaded)
        {
            saveData ??= new SaveData();
            return;
        }
        dataLoaded = true;
        var store = World.Store;
        if (!store.HasKey(StoreKey))
        {
            saveData = new SaveData();
            return;
        }
        string text = store.GetString(StoreKey);
        var badKeys = new List<string>();
        if (!RecordJson.TryReadSalvaging<SaveData>(text, out var loaded, badKeys))
        {
            // The next save replaces the record, so keep the unreadable text where it can be recovered.
            Log.Warning($"The save record could not be read; starting from a new record and keeping the old text under \"{UnreadableKey}\".");
            store.SetString(UnreadableKey, text);
            saveData = new SaveData();
            return;
        }
        if (badKeys.Count > 0)
        {
            Log.Warning($"The save record's {string.Join(", ", badKeys)} could not be read and start(s) from the default; every other field was kept, and the old text is kept under \"{UnreadableKey}\".");
            store.SetString(UnreadableKey, text);
        }
        loaded.coinsCollectedInLevel = 0;
        SaveDataChecks.Clamp(loaded);
        saveData = loaded;
    }

    void Subscribe()
    {
        subscribedWorld = World;
        World.Scenes.SceneLoaded += OnSceneLoaded;
        World.App.Paused += OnAppEvent;
        World.App.FocusChanged += OnAppEvent;
        World.App.Quitting += OnQuitting;
        watchedStore = World.Store;
        watchedStore.SaveFailed += OnSaveFailed;
        // A store that refused or failed before this manager existed is told all the same.
        var known = watchedStore.FirstSaveProblem != SaveProblem.None ? watchedStore.FirstSaveProblem : watchedStore.WriteBlock;
        if (known != SaveProblem.None)
        {
            OnSaveFailed(known);
        }
    }

    public void OnDestroyed()
    {
        if (subscribedWorld is { } w)
        {
            w.Scenes.SceneLoaded -= OnSceneLoaded;
            w.App.Paused -= OnAppEvent;
            w.App.FocusChanged -= OnAppEvent;
            w.App.Quitting -= OnQuitting;
            subscribedWorld = null;
        }
        if (watchedStore is { } store)
        {
            store.SaveFailed -= OnSaveFailed;
            watchedStore = null;
        }
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    void OnSceneLoaded(Scene scene) => SaveData.coinsCollectedInLevel = 0;

    void OnAppEvent(bool _) => Save();

    void OnQuitting() => Save();

    /// <summary>The player hears of unsaved progress once per run, however many saves fail.</summary>
    void OnSaveFailed(SaveProblem problem)
    {
        if (failureShown || !IsAlive)
        {
            return;
        }
        failureShown = true;
        SaveFailureNotice.Show(problem);
    }
}
