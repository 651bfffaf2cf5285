using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.TestScenes;

/// <summary>
/// A shipped level (the one --level names, else the second) seen from high above its start,
/// in the look the saved progress gives it, for judging a theme as a whole. The menus are hidden.
/// </summary>
internal static class OverviewScene
{
    public static void Build(World world, LaunchOptions options)
    {
        // The player's record decides the theme; it is read, and a copy in memory keeps the file untouched.
        var saved = KeyValueStore.Open(options.DataDirectory);
        world.Store = KeyValueStore.InMemory();
        if (saved.HasKey(SaveDataManager.StoreKey))
        {
            world.Store.SetString(SaveDataManager.StoreKey, saved.GetString(SaveDataManager.StoreKey));
        }
        BuiltLevel level;
        using (world.Construct())
        {
            level = LevelScene.Build(world, Math.Clamp(options.Level ?? 2, 1, LevelCatalog.Count));
        }
        var bounds = level.Bounds;
        var eye = new Vector3(bounds.Max.X + 28f, bounds.Max.Y + 40f, bounds.Min.Z - 20f);
        var target = new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Min.Z + (bounds.Size.Z * 0.45f));
        var camera = new SceneObject(world, "Overview Camera").AddComponent<Camera>();
        camera.Transform.SetPositionAndRotation(eye, Space.LookRotation(target - eye));
        camera.FieldOfView = 55f;
        camera.FarClip = 2000f;
        camera.Depth = 100;
        // The menus would cover the roofs.
        UIManager.Instance?.SceneObject.SetActive(false);
    }
}
