namespace Parapet.Engine;

/// <summary>
/// The running world: clock, scenes, objects and their hooks, routines and the systems that
/// backends and subsystems register. <see cref="Step"/> runs one frame in a fixed order:
/// input, fixed steps, first runs and frame updates, routines and frame systems, after-frame
/// updates, presentation, then end-of-frame routines, destruction and a requested scene load.
/// </summary>
public sealed partial class World : IDisposable
{
    // The world current in this flow of work. The game runs one world on one thread; tests run
    // worlds side by side, each current in its own test's flow.
    static readonly AsyncLocal<World?> current = new();

    readonly HookList<IFrameUpdate> frameHooks = new();
    readonly HookList<IPhysicsStep> physicsHooks = new();
    readonly HookList<IAfterFrame> afterFrameHooks = new();
    readonly NearHooks nearHooks = new();
    Action<Component, INearFrameUpdate>? callNear;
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
        MakeCurrent(this);
    }

    /// <summary>The world game code runs in.</summary>
    public static World Current => current.Value ?? throw new InvalidOperationException("No world exists; create one first.");

    public static bool Exists => current.Value is not null;

    // Setting the flow's value copies its context, so it is set only when it changes (Step runs every frame).
    static void MakeCurrent(World? world)
    {
        if (!ReferenceEquals(current.Value, world))
        {
            current.Value = world;
        }
    }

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

    /// <summary>Receivers of every-frame calls: the frame hooks and the near frame hooks, near or not.</summary>
    public int FrameHookCount => frameHooks.Count + nearHooks.Count;

    /// <summary>Where the near frame hooks (<see cref="INearFrameUpdate"/>) are measured from; null: all of them run.</summary>
    public INearFocus? NearFocus { get; set; }
}
