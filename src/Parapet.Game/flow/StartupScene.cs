using Parapet.Engine;

/// <summary>The start-up scene (build index 0): the level list holder, the service start-up and the preload step.</summary>
public static class StartupScene
{
    public const int BuildIndex = 0;
    public const string Name = "Startup";

    /// <summary>Registers the start-up scene; <paramref name="levels"/> are the build indices of the levels in play order.</summary>
    public static void Register(World world, int[] levels) =>
        world.Scenes.Register(BuildIndex, Name, _ => Build(levels));

    public static void Build(int[] levels)
    {
        var holder = new SceneObject("ScenesHolder").AddComponent<ScenesHolder>();
        holder.levels = levels;
        new SceneObject("SDKsInitializer").AddComponent<SDKsInitializer>();
        var progress = new SceneObject(LevelProgressEvents.ObjectName);
        progress.AddComponent<LevelProgressEvents>();
        progress.SurvivesSceneLoads = true;
        new SceneObject("PreloadManager").AddComponent<PreloadManager>();
    }
}
