/*
 * Maps scene names to the builders that fill a world, passing the launch options on to those that
 * need them. Callers can list or test names before they ask for a build.
 */
using Parapet.Engine;

namespace Parapet.TestScenes;

/// <summary>The built-in scenes for checking the renderer by eye and in the window test.</summary>
public static class Catalog
{
    public const string Default = "showcase";

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Boxes" is not found.
    /// </summary>
    static readonly Dictionary<string, Action<World, LaunchOptions>> Scenes = new(StringComparer.Ordinal)
    {
        ["showcase"] = (world, _) => ShowcaseScene.Build(world),
        ["boxes"] = (world, options) => BoxesScene.Build(world, options.TestBoxes),
        ["runner"] = (world, _) => RunnerScene.Build(world),
        ["coins"] = (world, _) => CoinsScene.Build(world),
        ["services"] = (world, _) => ServicesScene.Build(world),
        ["views"] = (world, _) => ViewsScene.Build(world),
        ["overview"] = OverviewScene.Build,
    };

    public static IEnumerable<string> Names => Scenes.Keys;

    public static bool Contains(string name) => Scenes.ContainsKey(name);

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name, so check Contains first.
    /// </summary>
    public static void Build(string name, World world, LaunchOptions options) => Scenes[name](world, options);
}
