using System.Numerics;

namespace Parapet.Engine;

/// <summary>
/// The running world: clock, scenes, objects and their hooks, routines and the systems that
/// backends and subsystems register. <see cref="Step"/> runs one frame in a fixed order:
/// input, fixed steps, first runs and frame updates, routines and frame systems, after-frame
/// updates, presentation, then end-of-frame routines, destruction and a requested scene load.
/// </summary>
public sealed class World : IDisposable
{
    static World? current;

    readonly HookList<IFrameUpdate> frameHooks = new();
    readonly HookList<IPhysicsStep> physicsHooks = new();
    readonly HookList<IAfterFrame> afterFrameHooks = new();
    readonly List<Component> firstRunQueue = [];
    readonly List<Component> firstRunScratch = [];
    readonly List<Component> pendingLifecycle = [];
    readonly List<SceneObject> destroyQueue = [];
    readonly List<Component> componentDestroyQueue = [];
    readonly List<IFixedStepSystem> fixedSystems = [];
    readonly List<(IFrameSystem System, int Order)> frameSystems = [];
    readonly List<IInputSystem> inputSystems = [];
    readonly Dictionary<Type, object> services = [];
    int constructionDepth;
    bool disposed;

    public World()
    {
        Clock = new Clock();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        current = this;
    }

    /// <summary>The world game code runs in.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world exists; create one first.");

    public static bool Exists => current is not null;

    public Clock Clock { get; }

    public SceneManager Scenes { get; }

    public RoutineScheduler Routines { get; }

    public Resources Resources { get; } = new();

    public ApplicationEvents App { get; } = new();

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The key-value store: in memory until the host opens the file-backed one.</summary>
    public KeyValueStore Store
    {
        get;
        set => field = value ?? throw new ArgumentNullException(nameof(value));
    } = KeyValueStore.InMemory();

    /// <summary>Step 1 of a frame: the backend reads its input devices here.</summary>
    public Action? InputPhase { get; set; }

    /// <summary>Step 6 of a frame: the backend draws and feeds the audio device here.</summary>
    public Action? PresentPhase { get; set; }

    /// <summary>When set, an exception in a hook propagates after being logged (tests use this).</summary>
    public bool RethrowHookExceptions { get; set; }

    public bool IsConstructing => constructionDepth > 0;

    public int FrameHookCount => frameHooks.Count;

    /// <summary>Adds a system run in step 1 right after <see cref="InputPhase"/> (input model, then UI clicks), in order added.</summary>
    public void AddInputSystem(IInputSystem system) => inputSystems.Add(system);

    public void AddFixedSystem(IFixedStepSystem system) => fixedSystems.Add(system);

    /// <summary>
    /// Adds a system advanced in step 4; lower orders run first (equal orders in the order
    /// added), so the order never depends on which system happened to be used first.
    /// </summary>
    public void AddFrameSystem(IFrameSystem system, int order = FrameSystemOrder.Default)
    {
        int i = frameSystems.Count;
        while (i > 0 && frameSystems[i - 1].Order > order)
        {
            i--;
        }
        frameSystems.Insert(i, (system, order));
    }

    public void RemoveFrameSystem(IFrameSystem system) => frameSystems.RemoveAll(entry => ReferenceEquals(entry.System, system));

    /// <summary>A world-wide service (physics, tweens, input...) of type <typeparamref name="T"/>, created on first use.</summary>
    public T Service<T>(Func<World, T> create)
        where T : class
    {
        if (!services.TryGetValue(typeof(T), out var service))
        {
            service = create(this);
            services[typeof(T)] = service;
        }
        return (T)service;
    }

    public T? FindService<T>()
        where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service;

    /// <summary>
    /// Holds back creation and enabling of the components added inside the scope until it ends,
    /// so builders can set a component's fields before it comes to life.
    /// </summary>
    public ConstructionScope Construct()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    public void Step(float realSeconds)
    {
        current = this;
        Clock.BeginFrame(realSeconds);
        InputPhase?.Invoke();
        for (int i = 0; i < inputSystems.Count; i++)
        {
            inputSystems[i].InputStep();
        }

        for (int steps = 0; Clock.TryTakeFixedStep(steps); steps++)
        {
            Clock.InFixedStep = true;
            RunFirstRuns();
            WalkPhysicsHooks();
            foreach (var system in fixedSystems)
            {
                system.FixedStep(Clock.FixedDeltaTime);
            }
            Routines.ResumePhysicsStep();
            Clock.InFixedStep = false;
        }

        RunFirstRuns();
        WalkFrameHooks();
        Routines.ResumeFrame();
        for (int i = 0; i < frameSystems.Count; i++)
        {
            frameSystems[i].System.FrameStep();
        }
        WalkAfterFrameHooks();

        PresentPhase?.Invoke();

        Routines.ResumeEndOfFrame();
        ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="realSeconds"/> each.</summary>
    public void RunFrames(int frames, float realSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Step(realSeconds);
        }
    }

    /// <summary>Builds a copy of <paramref name="template"/> at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new SceneObject(this, template.Name, parent);
        using (Construct())
        {
            root.Transform.SetPositionAndRotation(position, rotation);
            root.AddComponent<TemplateInstance>().Template = template;
            template.BuildOnto(root);
        }
        return root;
    }

    /// <summary>The first active object with this name in the loaded scenes, depth first, or null.</summary>
    public SceneObject? FindObject(string name) => FindIn(Scenes.Active, name) ?? FindIn(Scenes.Survivors, name);

    static SceneObject? FindIn(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            var found = FindBelow(root, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    static SceneObject? FindBelow(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var found = FindBelow(o.Transform.GetChild(i).SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Tears the world down: every object is destroyed (so components drop their process-wide
    /// subscriptions in their destroyed hooks), then the world stops being current.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        var previous = current;
        current = this;
        try
        {
            DestroyAll(Scenes.Active);
            DestroyAll(Scenes.Survivors);
            ProcessDestroyQueue();
        }
        finally
        {
            current = ReferenceEquals(previous, this) ? null : previous;
        }
    }

    void DestroyAll(Scene scene)
    {
        for (int i = scene.Roots.Count - 1; i >= 0; i--)
        {
            Destroy(scene.Roots[i]);
        }
    }

    internal void Destroy(SceneObject sceneObject)
    {
        if (!sceneObject.IsAlive)
        {
            return;
        }
        sceneObject.MarkDead();
        destroyQueue.Add(sceneObject);
    }

    internal void DestroyComponent(Component component)
    {
        if (component.Removed || !component.IsAttached)
        {
            return;
        }
        component.Removed = true;
        componentDestroyQueue.Add(component);
    }

    internal void ProcessDestroyQueue()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            TearDown(c);
            c.SceneObject.RemoveComponentForDestroy(c);
        }
        componentDestroyQueue.Clear();

        // Destroy hooks may destroy more objects; those are handled in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }
        destroyQueue.Clear();
    }

    void DestroyNow(SceneObject o)
    {
        if (o.IsBeingDestroyed)
        {
            return;
        }
        o.IsBeingDestroyed = true;
        for (int i = o.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyNow(o.Transform.GetChild(i).SceneObject);
        }
        foreach (var c in o.Components)
        {
            TearDown(c);
        }
        var parent = o.Transform.Parent;
        if (parent is null)
        {
            o.Scene.RemoveRoot(o);
        }
        else
        {
            parent.DetachChildForDestroy(o.Transform);
            o.Transform.ClearParentForDestroy();
        }
    }

    void TearDown(Component c)
    {
        if (c.Registered)
        {
            Disable(c);
        }
        Routines.StopAll(c);
        if (c.Created)
        {
            c.Created = false;
            if (c is IDestroyed destroyed)
            {
                Invoke(c, destroyed, static d => d.OnDestroyed());
            }
        }
        pendingLifecycle.Remove(c);
    }

    internal void OnComponentAdded(Component c)
    {
        if (constructionDepth > 0)
        {
            pendingLifecycle.Add(c);
            return;
        }
        BringToLife(c);
    }

    internal void EndConstruction()
    {
        constructionDepth--;
        if (constructionDepth > 0 || pendingLifecycle.Count == 0)
        {
            return;
        }
        // Components may add more components while coming to life; those join this pass.
        for (int i = 0; i < pendingLifecycle.Count; i++)
        {
            BringToLife(pendingLifecycle[i]);
        }
        pendingLifecycle.Clear();
    }

    void BringToLife(Component c)
    {
        var o = c.SceneObject;
        if (!c.IsAlive || !o.ActiveInHierarchy)
        {
            return;
        }
        if (!c.Created)
        {
            c.Created = true;
            if (c is ICreated created)
            {
                Invoke(c, created, static h => h.OnCreated());
            }
        }
        if (c.Enabled && !c.Registered && c.IsAlive && o.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    internal void OnObjectActivated(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (constructionDepth > 0 && pendingLifecycle.Contains(c))
            {
                continue;
            }
            BringToLife(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c.Registered)
            {
                Disable(c);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (constructionDepth > 0 && pendingLifecycle.Contains(c))
        {
            return;
        }
        if (c.Enabled)
        {
            BringToLife(c);
        }
        else if (c.Registered)
        {
            Disable(c);
        }
    }

    void Enable(Component c)
    {
        c.Registered = true;
        if (c is IFrameUpdate frame)
        {
            frameHooks.Add(c, frame);
        }
        if (c is IPhysicsStep physics)
        {
            physicsHooks.Add(c, physics);
        }
        if (c is IAfterFrame after)
        {
            afterFrameHooks.Add(c, after);
        }
        if (c is IFirstRun && !c.FirstRunDone && !c.FirstRunQueued)
        {
            c.FirstRunQueued = true;
            firstRunQueue.Add(c);
        }
        if (c is IEnabled enabled)
        {
            Invoke(c, enabled, static h => h.OnEnabled());
        }
    }

    void Disable(Component c)
    {
        c.Registered = false;
        if (c is IFrameUpdate)
        {
            frameHooks.Remove(c);
        }
        if (c is IPhysicsStep)
        {
            physicsHooks.Remove(c);
        }
        if (c is IAfterFrame)
        {
            afterFrameHooks.Remove(c);
        }
        Routines.StopAll(c);
        if (c is IDisabled disabled)
        {
            Invoke(c, disabled, static h => h.OnDisabled());
        }
    }

    void RunFirstRuns()
    {
        if (firstRunQueue.Count == 0)
        {
            return;
        }
        firstRunScratch.AddRange(firstRunQueue);
        firstRunQueue.Clear();
        foreach (var c in firstRunScratch)
        {
            c.FirstRunQueued = false;
            if (c.FirstRunDone)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                // Disabled before its first run: it runs when it is next enabled.
                continue;
            }
            c.FirstRunDone = true;
            Invoke(c, (IFirstRun)c, static h => h.OnFirstRun());
        }
        firstRunScratch.Clear();
    }

    void WalkFrameHooks()
    {
        int n = frameHooks.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                ref readonly var e = ref frameHooks[i];
                if (e.Owner is { } owner && owner.IsAlive && owner.FirstRunDoneOrNotNeeded)
                {
                    Invoke(owner, e.Hook!, static h => h.OnFrame());
                }
            }
        }
        finally
        {
            frameHooks.EndWalk();
        }
    }

    void WalkPhysicsHooks()
    {
        int n = physicsHooks.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                ref readonly var e = ref physicsHooks[i];
                if (e.Owner is { } owner && owner.IsAlive && owner.FirstRunDoneOrNotNeeded)
                {
                    Invoke(owner, e.Hook!, static h => h.OnPhysicsStep());
                }
            }
        }
        finally
        {
            physicsHooks.EndWalk();
        }
    }

    void WalkAfterFrameHooks()
    {
        int n = afterFrameHooks.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                ref readonly var e = ref afterFrameHooks[i];
                if (e.Owner is { } owner && owner.IsAlive && owner.FirstRunDoneOrNotNeeded)
                {
                    Invoke(owner, e.Hook!, static h => h.OnAfterFrame());
                }
            }
        }
        finally
        {
            afterFrameHooks.EndWalk();
        }
    }

    void Invoke<T>(Component owner, T hook, Action<T> call)
    {
        try
        {
            call(hook);
        }
        catch (Exception e)
        {
            Log.Error($"{owner} failed: {e.GetType().Name}: {e.Message}");
            if (RethrowHookExceptions)
            {
                throw;
            }
        }
    }
}

/// <summary>Ends a construction scope: the components added inside it come to life.</summary>
public readonly struct ConstructionScope(World world) : IDisposable
{
    public void Dispose() => world.EndConstruction();
}
