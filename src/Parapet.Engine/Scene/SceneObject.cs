namespace Parapet.Engine;

/// <summary>
/// A thing in the world: a name, a layer, an active flag, a transform and a list of components.
/// Destroying it takes effect at the end of the frame, but it answers "not alive" at once.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> components = [];
    bool activeSelf = true;
    bool survivesSceneLoads;

    /// <summary>
    /// An object in its parent's world, or (with no parent) in the current world: the convenience
    /// for the executable, the game's required statics and tests; builders name the world.
    /// </summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(parent?.SceneObject.World ?? World.Current, name, parent)
    {
    }

    public SceneObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        Scene = parent?.SceneObject.Scene ?? world.Scenes.Active;
        ActiveInHierarchy = parent?.SceneObject.ActiveInHierarchy ?? true;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            Transform.SetParent(parent, keepWorldPosition: false);
        }
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get;
        set => field = value is >= 0 and < 32 ? value : 0;
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool IsAlive { get; private set; } = true;

    internal bool IsBeingDestroyed { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Kept alive across scene loads (applies to the whole root hierarchy).</summary>
    public bool SurvivesSceneLoads
    {
        get => Transform.Root.SceneObject.survivesSceneLoads;
        set
        {
            var root = Transform.Root.SceneObject;
            root.survivesSceneLoads = value;
            root.MoveToScene(value ? World.Scenes.Survivors : World.Scenes.Active);
        }
    }

    public ListView<Component> Components => new(components);

    internal int RootIndex => Transform.Parent is null ? Scene.IndexOfRoot(this) : -1;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Attaches an already constructed component (for components with constructor arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        Attach(component);
        return component;
    }

    void Attach(Component component)
    {
        if (!IsAlive)
        {
            Log.Error($"Refused to add {component.GetType().Name} to destroyed object \"{Name}\".");
            return;
        }
        component.Bind(this);
        components.Add(component);
        if (Transform.AffectsLayout)
        {
            UI.LayoutRevision.Touch();
        }
        World.OnComponentAdded(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && c.IsAlive)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T match && c.IsAlive)
            {
                results.Add(match);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth first, this object first; inactive objects only when asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active || !IsAlive)
        {
            return;
        }
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Destroys this object and its children at the end of the frame.</summary>
    public void Destroy() => World.Destroy(this);

    /// <summary>Destroys <paramref name="sceneObject"/> if it is still alive; null is ignored.</summary>
    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is not null && sceneObject.IsAlive)
        {
            sceneObject.World.Destroy(sceneObject);
        }
    }

    public override string ToString() => Name;

    internal void MarkDead()
    {
        if (IsAlive && Transform.AffectsLayout)
        {
            UI.LayoutRevision.Touch();
        }
        IsAlive = false;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.MarkDead();
        }
    }

    internal void RemoveComponentForDestroy(Component component) => components.Remove(component);

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is not null && !ReferenceEquals(parent.SceneObject.Scene, Scene))
        {
            MoveToScene(parent.SceneObject.Scene);
        }
        RefreshActiveInHierarchy();
    }

    internal void LeaveRoots() => Scene.RemoveRoot(this);

    internal void JoinRoots(Scene? scene)
    {
        Scene = scene ?? Scene;
        Scene.AddRoot(this);
    }

    void MoveToScene(Scene scene)
    {
        if (ReferenceEquals(scene, Scene))
        {
            return;
        }
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
            Scene = scene;
            scene.AddRoot(this);
        }
        else
        {
            Scene = scene;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.MoveToScene(scene);
        }
    }

    void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        if (Transform.AffectsLayout)
        {
            UI.LayoutRevision.Touch();
        }
        if (now)
        {
            // Parents come alive before their children, as they were built.
            World.OnObjectActivated(this);
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
            }
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
            }
            World.OnObjectDeactivated(this);
        }
    }
}
