/*
 * Exercises PoolManager, which hands out copies of a Template and takes them back for reuse. The
 * tests create copies of one bullet template in a fresh World, return some at once or after a
 * delay, and check object identity, active state and pool size. A removed object is deactivated
 * but stays counted, so CountOf covers free copies as well as those in use. The world is stepped
 * to let delays, destruction and scene loads take effect, and LogCapture shows which problems were
 * reported.
 */
using System.Numerics;
using KestroTools;
using Parapet.Engine;

namespace Parapet.Game.Tests.Tools;

public sealed class PoolManagerTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly LogCapture log = new();
    /// <summary>
    /// Puts a Projectile on the root, which is the component that Create&lt;Projectile&gt; finds
    /// and returns.
    /// </summary>
    readonly Template bullet = new("Bullet", root => root.AddComponent<Projectile>());

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    sealed class Projectile : Component;

    /// <summary>
    /// Counts the two pool callbacks apart: Initialize belongs to the first hand-out, OnRespawned
    /// to a reuse.
    /// </summary>
    sealed class Respawnable : Component, IPooledObject
    {
        public int Initialized { get; private set; }

        public int Respawned { get; private set; }

        public void Initialize() => Initialized++;

        public void OnRespawned() => Respawned++;
    }

    /// <summary>
    /// Neither part of the template nor an IPooledObject, so it serves both as a wrong pooled
    /// component and as a requested component that is missing.
    /// </summary>
    sealed class NotPooled : Component;

    [Fact]
    public void A_removed_object_is_reused_at_the_new_place_and_told_it_respawned()
    {
        // The template has no Respawnable; passing the type as pooledComponent makes Create add
        // one to the new copy.
        var first = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity, pooledComponent: typeof(Respawnable))!;
        var second = PoolManager.Create<Projectile>(bullet, Vector3.One, Quaternion.Identity, pooledComponent: typeof(Respawnable))!;
        Assert.NotSame(first.SceneObject, second.SceneObject);
        Assert.Equal(2, PoolManager.CountOf(bullet));
        var respawnable = first.GetComponent<Respawnable>()!;
        Assert.Equal((1, 0), (respawnable.Initialized, respawnable.Respawned));

        PoolManager.Remove(first);
        Assert.False(first.SceneObject.ActiveSelf);
        var parent = new SceneObject("Holder").Transform;
        var rotation = Space.Euler(new Vector3(0, 90, 0));
        // The second copy is still in use, so the one just removed is the only free candidate.
        var again = PoolManager.Create<Projectile>(bullet, new Vector3(5, 0, 2), rotation, parent, typeof(Respawnable));

        Assert.Same(first, again);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Same(parent, first.Transform.Parent);
        Assert.Equal(new Vector3(5, 0, 2), first.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are equal, and the margin absorbs
        // rounding.
        Assert.True(Quaternion.Dot(rotation, first.Transform.Rotation) > 0.9999f);
        // Initialize stays at 1: reuse must not repeat the first-time setup.
        Assert.Equal((1, 1), (respawnable.Initialized, respawnable.Respawned));
        Assert.Equal(2, PoolManager.CountOf(bullet));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Wrong_pooled_component_types_are_reported_and_the_object_is_handed_out_all_the_same()
    {
        // NotPooled lacks the interface, while IPooledObject is the interface itself and cannot be
        // instantiated. The two cases have separate messages, and both still return the object.
        var a = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity, pooledComponent: typeof(NotPooled));
        var b = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity, pooledComponent: typeof(IPooledObject));
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.Null(a.GetComponent<NotPooled>());
        Assert.Equal(
            [
                "The type NotPooled doesn't use IPooledObject interface and was requested to be added into a pooledObject",
                "The type IPooledObject is an interface and an interface can't be added as a component.",
            ],
            log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_result_is_null_when_the_object_lacks_the_requested_component()
    {
        Assert.Null(PoolManager.Create<NotPooled>(bullet, Vector3.Zero, Quaternion.Identity));
        // The copy is made before its component is looked up, so it stays in the pool even though
        // the caller gets null.
        Assert.Equal(1, PoolManager.CountOf(bullet));
    }

    [Fact]
    public void A_destroyed_pooled_object_is_dropped_with_one_warning_and_replaced()
    {
        var doomed = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity)!;
        var kept = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity)!;
        // Destroyed directly instead of through Remove, so the pool learns of it only when it next
        // looks for a free copy.
        doomed.SceneObject.Destroy();
        world.Step(0.1f);

        var fresh = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity)!;

        Assert.NotSame(doomed, fresh);
        Assert.NotSame(kept, fresh);
        // Two copies, less the destroyed one, plus the replacement: 2 - 1 + 1 = 2.
        Assert.Equal(2, PoolManager.CountOf(bullet));
        Assert.Equal(1, log.Count("Object not removed properly from pool manager"));
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Entries).Level);
    }

    [Fact]
    public void A_delayed_remove_finishes_in_the_next_update_after_a_caller_deactivates_the_object()
    {
        var p = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity)!;
        PoolManager.Remove(p, 2f);
        world.RunFrames(10, 0.1f); // 1 s
        Assert.True(p.SceneObject.ActiveSelf);
        // The pending removal is held as one entry in EventManagerTools, still waiting because
        // only 1 s of its 2 s has passed.
        Assert.Equal(1, EventManagerTools.entriesCount);

        p.SceneObject.SetActive(false);
        world.Step(0.1f);
        // At 1.1 s the entry is already gone: an object found inactive ends the wait early, so the
        // old timer cannot strike after a later reuse.
        Assert.Equal(0, EventManagerTools.entriesCount);
        Assert.False(p.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_delayed_remove_frees_the_object_once_its_delay_has_passed()
    {
        var p = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity)!;
        PoolManager.Remove(p.SceneObject, 0.5f);
        // Five steps of 0.1 s bring the clock to about 0.5 s with the object still active; the
        // sixth frees it.
        world.RunFrames(5, 0.1f);
        Assert.True(p.SceneObject.ActiveSelf);
        world.Step(0.1f);
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.Same(p, PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_scene_load_takes_handed_out_objects_out_of_their_pool()
    {
        Projectile? builtWithLevel = null;
        // The copy is created while the new scene is being built, so it must not be swept out with
        // those of the old scene.
        world.Scenes.Register(1, "Level", _ => builtWithLevel = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity));
        var plain = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity)!;
        var survivor = PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity)!;
        survivor.SceneObject.SurvivesSceneLoads = true;
        // Leaves a free copy that outlives the load, the case where being alive is not enough to
        // stay pooled.
        PoolManager.Remove(survivor);

        world.Scenes.Load(1);
        world.Step(0.1f);

        Assert.False(plain.IsAlive);
        Assert.True(survivor.IsAlive);
        // Only the copy made while the new scene was built is still pooled; the surviving free
        // copy left its pool and is not handed out again.
        Assert.Equal(1, PoolManager.CountOf(bullet));
        PoolManager.Remove(builtWithLevel!);
        // Getting the level's copy back shows that the survivor, also alive and inactive, is no
        // longer a candidate.
        Assert.Same(builtWithLevel, PoolManager.Create<Projectile>(bullet, Vector3.Zero, Quaternion.Identity));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Missing_objects_are_refused_with_an_error()
    {
        // The cast picks the Component overload of Remove over the one for scene objects.
        PoolManager.Remove((Component)null!);
        Assert.Null(PoolManager.Create<Projectile>(null!, Vector3.Zero, Quaternion.Identity));
        // One error for each refused call, and neither call throws.
        Assert.Equal(2, log.Messages(LogLevel.Error).Count());
    }
}
