using Parapet.Engine;

namespace KestroTools;

/// <summary>
/// How the tools' singletons find and keep their host objects. A stored host counts only while it
/// is alive in the world that runs now, so a host left behind by an earlier world is replaced.
/// </summary>
internal static class ToolsHost
{
    public static bool IsLive(Component? component) =>
        component is not null && component.IsAlive && World.Exists && ReferenceEquals(component.World, World.Current);

    /// <summary>The first live, active <typeparamref name="T"/> in the loaded scenes (the active scene first), or null.</summary>
    public static T? FindInLoadedScenes<T>()
        where T : Component
    {
        if (!World.Exists)
        {
            return null;
        }
        var scenes = World.Current.Scenes;
        return FindIn<T>(scenes.Active) ?? FindIn<T>(scenes.Survivors);
    }

    static T? FindIn<T>(Scene scene)
        where T : Component
    {
        foreach (var root in scene.Roots)
        {
            if (root.IsAlive && root.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A new top-level object that survives scene loads, holding one <typeparamref name="T"/>.</summary>
    public static T CreatePersistent<T>(string objectName)
        where T : Component, new()
    {
        var host = new SceneObject(objectName) { SurvivesSceneLoads = true };
        return host.AddComponent<T>();
    }
}
