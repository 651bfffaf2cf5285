namespace Parapet.Engine;

/// <summary>
/// The running world: clock, scenes, objects and their hooks, routines and the systems that
/// backends and subsystems register. <see cref="Step"/> runs one frame in a fixed order:
/// input, fixed steps, first runs and frame updates, routines and frame systems, after-frame
/// updates, presentation, then end-of-frame routines, destruction and a requested scene load.
/// </summary>
public sealed partial class World : IDisposable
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
}
