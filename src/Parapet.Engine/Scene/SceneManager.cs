namespace Parapet.Engine;

/// <summary>
/// Scenes registered by build index. A load is a request: the current scene is torn down and the
/// new one built at the end of the frame, then <see cref="SceneLoaded"/> is raised.
/// </summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<int, (string Name, Action<Scene> Build)> registry = [];
    int? pendingLoad;

    internal SceneManager(World world)
    {
        this.world = world;
        Active = new Scene(-1, "Untitled");
        Survivors = new Scene(-2, "Survivors");
    }

    /// <summary>The scene new root objects join.</summary>
    public Scene Active { get; private set; }

    /// <summary>Holds the objects marked to survive scene loads.</summary>
    public Scene Survivors { get; }

    public int ActiveBuildIndex => Active.BuildIndex;

    public int Count => registry.Count;

    public bool IsLoadPending => pendingLoad is not null;

    /// <summary>Raised after a scene has been built and its objects created and enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Scene> build) => registry[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => registry.ContainsKey(buildIndex);

    public string? NameOf(int buildIndex) => registry.TryGetValue(buildIndex, out var entry) ? entry.Name : null;

    /// <summary>Requests a load at the end of this frame; false (and a log line) for an unknown index.</summary>
    public bool Load(int buildIndex)
    {
        if (!registry.ContainsKey(buildIndex))
        {
            Log.Error($"Scene {buildIndex} is not registered; load refused.");
            return false;
        }
        pendingLoad = buildIndex;
        return true;
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is not int index)
        {
            return;
        }
        pendingLoad = null;
        var (name, build) = registry[index];

        var old = Active;
        for (int i = old.Roots.Count - 1; i >= 0; i--)
        {
            world.Destroy(old.Roots[i]);
        }
        world.ProcessDestroyQueue();

        var scene = new Scene(index, name);
        Active = scene;
        using (world.Construct())
        {
            try
            {
                build(scene);
            }
            catch (Exception e)
            {
                Log.Error($"Building scene {name} failed: {e.GetType().Name}: {e.Message}");
                if (world.RethrowHookExceptions)
                {
                    throw;
                }
            }
        }
        SceneLoaded?.Invoke(scene);
    }
}
