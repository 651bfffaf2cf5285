/*
 * Covers ResourcesTools, a scene component that stores templates, scene objects and materials and
 * answers static lookups by type and name. The tests fill a holder from MakeHolder, or leave it
 * out, and then call Load, LoadAll and Instance. Asking for a component type searches what the
 * stored templates and objects carry, so one name can lead to different results for different
 * types. The holder in use lives on across scene loads, and problems are logged, not thrown.
 */
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.Rendering;

namespace Parapet.Game.Tests.Tools;

public sealed class ResourcesToolsTests : IDisposable
{
    const string NoHolder = "No ResourcesTools was setup in scene and it's being called.";

    readonly World world = new() { RethrowHookExceptions = true };
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Both hooks raise the same counter, so a copy that comes to life in any of these ways shows a
    /// value above 0.
    /// </summary>
    sealed class Enemy : Component, ICreated, IFrameUpdate
    {
        public int Hooks { get; private set; }

        public void OnCreated() => Hooks++;

        public void OnFrame() => Hooks++;
    }

    sealed class Pickup : Component;

    /// <summary>
    /// The static lookups can find this holder without being passed it, so callers that only need
    /// it present may ignore the result.
    /// </summary>
    static ResourcesTools MakeHolder(string objectName = "Resources")
    {
        var holder = new SceneObject(objectName).AddComponent<ResourcesTools>();
        return holder;
    }

    [Fact]
    public void Entries_are_looked_up_by_type_and_exact_name()
    {
        var enemyTemplate = new Template("Enemy", root => root.AddComponent<Enemy>());
        var enemyMaterial = new Material("Enemy");
        var coinTemplate = new Template("Coin", root => root.AddComponent<Pickup>());
        var gemObject = new SceneObject("Gem");
        gemObject.AddComponent<Pickup>();
        var holder = MakeHolder();
        holder.Add(enemyTemplate);
        // Shares its name with the template on purpose: only the requested type can tell the two
        // apart.
        holder.Add("Enemy", enemyMaterial);
        holder.Add(coinTemplate);
        holder.Add(gemObject);
        holder.Add("Sky", new Material("Sky"));

        var enemy = Assert.Single(ResourcesTools.LoadAll<Enemy>("Enemy"));
        Assert.Same(enemyMaterial, Assert.Single(ResourcesTools.LoadAll<Material>("Enemy")));
        Assert.Same(enemyTemplate, ResourcesTools.Load<Template>("Enemy"));
        Assert.Equal(["Enemy", "Sky"], ResourcesTools.LoadAll<Material>("").Select(m => m.Name));
        // Coin comes from a template and Gem from a scene object; both are found through their
        // Pickup and listed in the order they were added.
        Assert.Equal(["Coin", "Gem"], ResourcesTools.LoadAll<Pickup>("").Select(p => p.Name));
        Assert.Null(ResourcesTools.Load<Material>("Boss"));
        // Case counts, so "enemy" does not find "Enemy".
        Assert.Null(ResourcesTools.Load<Enemy>("enemy"));

        // A template's component comes from one dormant copy: asked again, the same; its hooks never run.
        Assert.Same(enemy, ResourcesTools.Load<Enemy>("Enemy"));
        world.RunFrames(3);
        Assert.Equal(0, enemy.Hooks);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_template_that_fails_to_build_is_logged_and_skipped()
    {
        var broken = new Template("Enemy", _ => throw new InvalidOperationException("missing mesh"));
        var holder = MakeHolder();
        // Added first, so the lookup has to get past the failure to reach the working template.
        holder.Add(broken);
        holder.Add(new Template("Enemy", root => root.AddComponent<Enemy>()));

        Assert.Single(ResourcesTools.LoadAll<Enemy>("Enemy"));
        Assert.Same(broken, ResourcesTools.Load<Template>("Enemy"));
        // One message for two lookups: asking for the template itself returns it without building
        // it.
        Assert.Equal(["missing mesh"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Without_a_holder_the_lookups_report_and_return_nothing()
    {
        Assert.Empty(ResourcesTools.LoadAll<Material>(""));
        Assert.Null(ResourcesTools.Load<Material>("Enemy"));
        Assert.Null(ResourcesTools.Instance);
        // LoadAll, Load and Instance report the missing holder once each.
        Assert.Equal(3, log.Count(NoHolder));
    }

    [Fact]
    public void The_first_holder_used_serves_later_scenes_and_a_later_holder_removes_itself()
    {
        var sky = new Material("Sky");
        ResourcesTools? second = null;
        world.Scenes.Register(1, "Level", _ => second = MakeHolder("Level resources"));
        var parent = new SceneObject("Managers");
        // Placed under a parent to show that the holder detaches itself, so it does not share the
        // parent's fate when the scene changes.
        var first = new SceneObject("Resources", parent.Transform).AddComponent<ResourcesTools>();
        first.Add("Sky", sky);
        Assert.Null(first.Transform.Parent); // moved to the top level
        // Reading Instance here puts the first holder in use before the level brings its own.
        Assert.Same(first, ResourcesTools.Instance);

        world.Scenes.Load(1);
        // The step lets the scene load and the second holder's removal of itself take effect.
        world.Step(0.1f);

        Assert.True(first.IsAlive);
        Assert.False(second!.IsAlive);
        // The material was added only to the first holder, so finding it proves which one answers.
        Assert.Same(sky, ResourcesTools.Load<Material>("Sky"));
        Assert.Empty(log.Entries);
    }
}
