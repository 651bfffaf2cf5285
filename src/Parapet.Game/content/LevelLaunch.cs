using Parapet.Engine;

/// <summary>
/// Starts the game at its start-up scene, optionally playing a chosen level (1-based, as the
/// level text numbers them) instead of the one the save record selects. The start-up scene
/// still runs in full (services, the level list); the chosen level replaces its pick in the
/// same frame, so only the chosen level is built, and its number is the one the sign, the title
/// and the level bar show. Numbers outside the catalogue are the caller's to refuse.
/// </summary>
public static class LevelLaunch
{
    /// <summary>Registers the scenes (once) and, with <paramref name="levelNumber"/>, arranges the start at that level.</summary>
    public static void Prepare(World world, int? levelNumber)
    {
        if (!world.Scenes.IsRegistered(StartupScene.BuildIndex))
        {
            LevelScene.RegisterScenes(world);
        }
        // Both take a good share of a short run's start; worker threads do them while the start-up scene runs.
        GameSounds.Prepare(world);
        if (levelNumber is not int n)
        {
            return;
        }
        if (n < 1 || n > LevelCatalog.Count)
        {
            Log.Error($"There is no level {n}; the levels run from 1 to {LevelCatalog.Count}. The saved progress picks the level.");
            return;
        }
        LevelCatalog.ReadInBackground(n);
        RequestAfterStartup(world, LevelCatalog.BuildIndexOf(n), n);
    }

    /// <summary>After the start-up scene loads, loads <paramref name="buildIndex"/>, shown as level <paramref name="levelNumber"/> when one is given.</summary>
    static void RequestAfterStartup(World world, int buildIndex, int? levelNumber = null)
    {
        void OnLoaded(Scene scene)
        {
            if (scene.BuildIndex != StartupScene.BuildIndex)
            {
                return;
            }
            world.Scenes.SceneLoaded -= OnLoaded;
            var request = new SceneObject(world, "Level Request").AddComponent<LevelRequest>();
            request.buildIndex = buildIndex;
            request.levelNumber = levelNumber;
        }
        world.Scenes.SceneLoaded += OnLoaded;
    }

    /// <summary>Registers the scenes and arranges the start at the level file <paramref name="path"/> (<paramref name="checkedFirst"/>: as the launch checked it).</summary>
    public static void PrepareFile(World world, string path, CheckedLevel? checkedFirst = null)
    {
        LevelFile.Register(world, path, checkedFirst);
        GameSounds.Prepare(world);
        RequestAfterStartup(world, LevelFile.BuildIndex);
    }

    /// <summary>Prepares and requests the start-up scene, then the level file <paramref name="path"/>.</summary>
    public static void StartFile(World world, string path, CheckedLevel? checkedFirst = null)
    {
        PrepareFile(world, path, checkedFirst);
        world.Scenes.Load(StartupScene.BuildIndex);
    }

    /// <summary>Prepares and requests the start-up scene.</summary>
    public static void Start(World world, int? levelNumber)
    {
        Prepare(world, levelNumber);
        world.Scenes.Load(StartupScene.BuildIndex);
    }

    /// <summary>
    /// Lives for one frame in the start-up scene. Frame updates run after the first runs, so its
    /// load request comes after the preload manager's and replaces it.
    /// </summary>
    sealed class LevelRequest : Component, IFrameUpdate
    {
        public int buildIndex;
        public int? levelNumber;

        public void OnFrame()
        {
            if (levelNumber is int shown && ScenesHolder.Instance is { } holder)
            {
                holder.shownLevelOffset = shown - (SaveDataManager.SaveData.levelsCompleted + 1);
            }
            World.Scenes.Load(buildIndex);
            SceneObject.Destroy();
        }
    }
}
