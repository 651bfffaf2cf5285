/*
 * Exercises the world as a whole: the order of component hooks, physics stepping, delayed
 * destruction, scene loads, transforms, lookups, templates, routines and frame systems. Recorder
 * appends a word for each hook it receives, so most lifecycle tests do something, step the world
 * and compare that list. Scene objects made without naming a world join the one held by the test,
 * and that world advances only when a test calls Step or RunFrames. Hook exceptions are rethrown,
 * so an error inside a hook fails the test.
 */
using System.Collections;
using System.Numerics;

namespace Parapet.Engine.Tests.Core;

public sealed class WorldTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };

    public void Dispose() => world.Dispose();

    sealed class Recorder : Component, ICreated, IEnabled, IDisabled, IFirstRun, IFrameUpdate, IPhysicsStep, IAfterFrame, IDestroyed
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Read only by the created hook, which makes it possible to tell whether a value was set
        /// before that hook ran.
        /// </summary>
        public string Tag { get; set; } = "";

        public void OnCreated() => Calls.Add($"created{Tag}");

        public void OnEnabled() => Calls.Add("enabled");

        public void OnDisabled() => Calls.Add("disabled");

        public void OnFirstRun() => Calls.Add("first");

        public void OnFrame() => Calls.Add("frame");

        public void OnPhysicsStep() => Calls.Add("physics");

        public void OnAfterFrame() => Calls.Add("after");

        public void OnDestroyed() => Calls.Add("destroyed");
    }

    [Fact]
    public void Lifecycle_runs_in_frame_order()
    {
        // Matching the physics step to the frame length gives exactly one physics call in the
        // frame.
        world.Clock.FixedDeltaTime = 1f / 60f;
        var r = new SceneObject("a").AddComponent<Recorder>();
        // Both hooks have run by the time AddComponent returns; the first-run hook waits for a
        // step.
        Assert.Equal(["created", "enabled"], r.Calls);
        world.Step(1f / 60f);
        Assert.Equal(["created", "enabled", "first", "physics", "frame", "after"], r.Calls);
    }

    [Fact]
    public void Fields_set_inside_a_construction_scope_are_seen_by_the_created_hook()
    {
        Recorder r;
        // Hooks are held back until the scope is disposed, which leaves room to set fields on a
        // component already added.
        using (world.Construct())
        {
            r = new SceneObject("a").AddComponent<Recorder>();
            r.Tag = "!";
            Assert.Empty(r.Calls);
        }
        Assert.Equal(["created!", "enabled"], r.Calls);
    }

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.1f, 6)]
    public void Physics_steps_follow_the_time_scale(float scale, int expectedSteps)
    {
        world.Clock.FixedDeltaTime = 0.01666667f;
        world.Clock.TimeScale = scale;
        var r = new SceneObject("a").AddComponent<Recorder>();
        world.RunFrames(60);
        // The time scale thins out physics steps but not frames: at 0.5, 60 frames gather enough
        // game time for 30 steps.
        Assert.Equal(expectedSteps, r.Calls.Count(c => c == "physics"));
        Assert.Equal(60, r.Calls.Count(c => c == "frame"));
    }

    [Fact]
    public void A_long_hitch_is_capped_and_cannot_spiral()
    {
        world.Clock.FixedDeltaTime = 0.01f;
        var r = new SceneObject("a").AddComponent<Recorder>();
        world.Step(5f);
        Assert.Equal(1f / 3f, world.Clock.FrameDeltaTime, 5);
        // The capped third of a second would hold about 33 steps of 0.01 s, so a step limit above
        // that would not be reached here.
        Assert.Equal(world.Clock.MaxFixedStepsPerFrame, r.Calls.Count(c => c == "physics"));
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_but_is_seen_at_once()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        // Gets the first-run hook out of the way, so that the list cleared next will show only the
        // effects of destruction.
        world.Step(1f / 60f);
        r.Calls.Clear();
        parent.Destroy();
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        // The parent and child already count as dead, but their hooks wait for the next step.
        Assert.Empty(r.Calls);
        world.Step(1f / 60f);
        Assert.Equal(["disabled", "destroyed"], r.Calls);
        Assert.Empty(world.Scenes.Active.Roots);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them()
    {
        var parent = new SceneObject("parent");
        var r = new SceneObject("child", parent.Transform).AddComponent<Recorder>();
        world.Step(0.016f);
        r.Calls.Clear();
        parent.SetActive(false);
        world.Step(0.016f);
        // The step in between shows that no frame or physics hook reaches a component under an
        // inactive parent.
        Assert.Equal(["disabled"], r.Calls);
        parent.SetActive(true);
        // Checked without another step, since enabling takes effect inside SetActive. The created
        // hook does not run a second time.
        Assert.Equal(["disabled", "enabled"], r.Calls);
    }

    [Fact]
    public void Components_on_inactive_objects_are_created_only_when_first_activated()
    {
        var o = new SceneObject("sleeping");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        world.Step(0.016f);
        Assert.Empty(r.Calls);
        o.SetActive(true);
        world.Step(0.016f);
        // Physics calls are filtered out because their number depends on how the fixed step
        // divides 0.016 s, which this test does not set.
        Assert.Equal(["created", "enabled", "first", "frame", "after"], r.Calls.Where(c => c != "physics"));
    }

    [Fact]
    public void A_scene_load_drops_what_does_not_survive_and_raises_the_notification_after_building()
    {
        world.Scenes.Register(1, "Level", scene => new SceneObject("built").AddComponent<Recorder>());
        var keep = new SceneObject("keep");
        keep.SurvivesSceneLoads = true;
        var drop = new SceneObject("drop").AddComponent<Recorder>();
        Scene? loaded = null;
        bool builtObjectWasEnabled = false;
        world.Scenes.SceneLoaded += s =>
        {
            loaded = s;
            // Noted while the event is being raised, as a check after the step could not tell
            // whether building came first. A missing object or component counts as false.
            builtObjectWasEnabled = world.FindObject("built")?.GetComponent<Recorder>()?.Calls.Contains("enabled") == true;
        };

        Assert.True(world.Scenes.Load(1));
        // Load only accepts the request; the old scene stays in place until the next step.
        Assert.True(drop.IsAlive);
        world.Step(0.016f);

        Assert.Equal(1, world.Scenes.ActiveBuildIndex);
        Assert.Same(world.Scenes.Active, loaded);
        Assert.True(builtObjectWasEnabled);
        Assert.False(drop.IsAlive);
        Assert.Contains("destroyed", drop.Calls);
        Assert.True(keep.IsAlive);
        Assert.Same(keep, world.FindObject("keep"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_with_a_log_line()
    {
        using var log = new LogCapture();
        Assert.False(world.Scenes.Load(42));
        Assert.True(log.Contains(LogLevel.Error, "Scene 42 is not registered; load refused."));
    }

    [Fact]
    public void Child_world_transforms_compose_with_the_parent()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Space.Euler(0, 90, 0);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw of 90 degrees turns the child's local +Z into world +X, so 2 ahead of
        // the parent at 10 is 12.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Space.Right, child.Transform.Forward) < 1e-4f);

        // Moving the parent must change the child's version too, or code that compares versions
        // would keep an outdated world position.
        int version = child.Transform.Version;
        parent.Transform.Position = Vector3.Zero;
        Assert.NotEqual(version, child.Transform.Version);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), child.Transform.Position) < 1e-4f);

        // The local position becomes the old world position, so detaching does not move the
        // object.
        child.Transform.SetParent(null, keepWorldPosition: true);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), child.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Component_lookups_search_children_depth_first_and_parents_upwards()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var a1 = new SceneObject("a1", a.Transform);
        var b = new SceneObject("b", root.Transform);
        var inA1 = a1.AddComponent<Recorder>();
        var inB = b.AddComponent<Recorder>();
        // Depth first reaches a1, under the first child, before it reaches b, although b is closer
        // to the root.
        Assert.Same(inA1, root.GetComponentInChildren<Recorder>());
        a.SetActive(false);
        // Deactivating a hides its whole branch from the default search, a1 included, so the
        // search moves on to b.
        Assert.Same(inB, root.GetComponentInChildren<Recorder>());
        Assert.Same(inA1, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Count);
        // The upward search begins with the object itself, which is why b finds its own component.
        Assert.Same(inB, b.GetComponentInParent<Recorder>());
        Assert.Null(root.GetComponentInParent<Recorder>());
    }

    [Fact]
    public void Templates_build_copies_with_their_identity()
    {
        // The builder only adds to the root it is handed; the name, position and link back to the
        // template come from Instantiate.
        var coin = new Template("Coin", root => new SceneObject("Mesh", root.Transform).AddComponent<Recorder>());
        var copy = world.Instantiate(coin, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal("Coin", copy.Name);
        Assert.Same(coin, copy.SourceTemplate());
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(["created", "enabled"], copy.GetComponentInChildren<Recorder>()!.Calls);
    }

    /// <summary>
    /// Has no hooks of its own and serves only as an owner for routines.
    /// </summary>
    sealed class Host : Component
    {
    }

    /// <summary>
    /// Passes through one kind of wait after another and logs after each, so the last entry tells
    /// which wait is pending. The gate is polled through a delegate, which lets the test open it
    /// between frames.
    /// </summary>
    static IEnumerator Steps(List<string> log, Func<bool> gate)
    {
        log.Add("start");
        yield return null;
        log.Add("next frame");
        yield return Wait.Seconds(0.5f);
        log.Add("after 0.5 s");
        yield return Wait.RealSeconds(0.5f);
        log.Add("after real 0.5 s");
        yield return Wait.Until(gate);
        log.Add("gate");
        yield return Nested(log);
        log.Add("done");
    }

    /// <summary>
    /// Yielded from Steps, which must not log its last entry until this one has finished.
    /// </summary>
    static IEnumerator Nested(List<string> log)
    {
        yield return Wait.NextPhysicsStep;
        log.Add("nested physics");
        yield return Wait.EndOfFrame;
        log.Add("nested end of frame");
    }

    [Fact]
    public void Routines_resume_according_to_their_waits()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        var log = new List<string>();
        bool open = false;
        // At half speed a 0.1 s frame adds 0.05 s of game time, which sets the game-time and
        // real-time waits apart.
        world.Clock.TimeScale = 0.5f;
        var routine = host.StartRoutine(Steps(log, () => open));
        // The routine runs up to its first yield inside StartRoutine, before a frame is stepped.
        Assert.Equal(["start"], log);
        world.Step(0.1f);
        Assert.Equal("next frame", log[^1]);
        world.RunFrames(9, 0.1f);   // 0.45 s of game time: not yet
        Assert.Equal("next frame", log[^1]);
        // Brings the wait to 0.55 s of game time, one frame past the 0.5 s needed, so rounding
        // cannot decide the outcome.
        world.RunFrames(2, 0.1f);
        Assert.Equal("after 0.5 s", log[^1]);
        // Six frames are 0.6 s of real time but just 0.3 s of game time, so a wait on the game
        // clock would still be pending.
        world.RunFrames(6, 0.1f);
        Assert.Equal("after real 0.5 s", log[^1]);
        // The gate is still closed, so further frames must not move the routine on.
        world.RunFrames(3, 0.1f);
        Assert.Equal("after real 0.5 s", log[^1]);
        open = true;
        world.RunFrames(20, 0.1f);
        Assert.Equal(["start", "next frame", "after 0.5 s", "after real 0.5 s", "gate", "nested physics", "nested end of frame", "done"], log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Routines_stop_when_their_host_is_disabled_or_destroyed()
    {
        var host = new SceneObject("host").AddComponent<Host>();
        var log = new List<string>();
        var routine = host.StartRoutine(Steps(log, () => true));
        host.Enabled = false;
        // Ten seconds with an open gate would be ample for the routine to get past its waits if it
        // were still running.
        world.RunFrames(100, 0.1f);
        Assert.Equal(["start"], log);
        Assert.False(routine.IsRunning);
    }

    sealed class NamedSystem(string name, List<string> log) : IFrameSystem
    {
        public void FrameStep() => log.Add(name);
    }

    [Fact]
    public void Frame_systems_run_by_their_order_whichever_was_added_first()
    {
        var log = new List<string>();
        // Added ahead of the animation system on purpose, so the order of adding cannot produce
        // the expected result.
        world.AddFrameSystem(new NamedSystem("tweens", log), FrameSystemOrder.Tweens);
        // Given no order, this one is expected to run after both of the ordered systems.
        world.AddFrameSystem(new NamedSystem("late", log));
        world.AddFrameSystem(new NamedSystem("animation", log), FrameSystemOrder.Animation);
        world.Step(0.016f);
        Assert.Equal(["animation", "tweens", "late"], log);
    }
}
