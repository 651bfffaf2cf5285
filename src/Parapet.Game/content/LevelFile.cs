using Parapet.Engine;

/// <summary>
/// A level played from a file on disk, the loop a level author works in: the file is read and
/// checked like a shipped level each time its scene loads (a retry reads the latest edit), and
/// F5 reloads it and restarts the run. A file that can't be read or played is refused with log
/// lines that name the file, the line and the key.
/// </summary>
public static class LevelFile
{
    /// <summary>The build index of the level-file scene, clear of the shipped levels.</summary>
    public const int BuildIndex = 900;

    public const Key ReloadKey = Key.F5;

    /// <summary>Reads and checks a level file; null (after log lines saying why) when it can't be played.</summary>
    public static LevelData? Read(string path) => Check(path)?.Data;

    /// <summary>Like <see cref="Read"/>, keeping the validator's report so the first build need not check (and log) again.</summary>
    public static CheckedLevel? Check(string path)
    {
        var data = LevelReader.ReadFile(path);
        if (data is null)
        {
            return null;
        }
        var report = LevelValidator.Validate(data, Path.GetFileName(path));
        if (!report.IsPlayable)
        {
            Log.Error($"Level {path} is refused: it can't be played as it stands.");
            return null;
        }
        return new CheckedLevel(data, report);
    }

    /// <summary>
    /// Registers the level-file scene. A load that finds the file broken builds the stand-in
    /// level, so the game goes on while the author mends the file. With <paramref name="checkedFirst"/>
    /// (the file as the launch just checked it) the first load builds that, so its problems are
    /// reported once; later loads read the file afresh.
    /// </summary>
    public static void Register(World world, string path, CheckedLevel? checkedFirst = null)
    {
        if (!world.Scenes.IsRegistered(StartupScene.BuildIndex))
        {
            LevelScene.RegisterScenes(world);
        }
        world.Scenes.Register(BuildIndex, "Level File", _ =>
        {
            if (checkedFirst is { } first)
            {
                checkedFirst = null;
                LevelScene.Build(world, first.Data, Path.GetFileName(path), first.Report);
            }
            else
            {
                LevelScene.Build(world, LevelReader.ReadFile(path), Path.GetFileName(path));
            }
            new SceneObject(world, "Level File Reload").AddComponent<LevelFileReload>().path = path;
        });
    }

    /// <summary>Watches for F5 in a level-file scene: a file that still reads and plays is loaded afresh.</summary>
    sealed class LevelFileReload : Component, IFrameUpdate
    {
        public string path = "";

        public void OnFrame()
        {
            if (!Input.GetKeyDown(ReloadKey))
            {
                return;
            }
            if (Read(path) is null)
            {
                Log.Warning($"Level {path} was not reloaded; the level as it was goes on.");
                return;
            }
            Log.Info($"Level {path} reloaded.");
            World.Scenes.Load(BuildIndex);
        }
    }
}

/// <summary>A level file that was read and found playable, with the validator's report on it.</summary>
public sealed record CheckedLevel(LevelData Data, LevelReport Report);
