using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Parapet.Engine;

namespace KestroTools;

/// <summary>
/// Recycles scene objects built from templates: <see cref="Remove(SceneObject)"/> deactivates an
/// object instead of destroying it, and the next <see cref="Create{T}"/> from the same template
/// hands it out again. An inactive entry is free; an active one is in use.
/// </summary>
public static class PoolManager
{
    /// <summary>Each template's copies, by the template's identity, in creation order. Never cleared.</summary>
    static readonly Dictionary<int, List<SceneObject>> gameObjects = [];

    // Objects handed out since the last scene load, with their pool and the scene they were handed
    // out in: the next load takes them out of their pools (it destroys them unless they survive it).
    static readonly Dictionary<SceneObject, (List<SceneObject> Pool, Scene HandedOutIn)> handedOut = [];
    static readonly List<SceneObject> leaving = [];
    static World? watchedWorld;

    /// <summary>The number of objects pooled for <paramref name="template"/>, free or in use.</summary>
    public static int CountOf(Template template) => gameObjects.TryGetValue(template.Id, out var pool) ? pool.Count : 0;

    /// <summary>Every pooled object of every template, free or in use.</summary>
    public static int TotalCount
    {
        get
        {
            int n = 0;
            foreach (var pool in gameObjects.Values)
            {
                n += pool.Count;
            }
            return n;
        }
    }

    /// <summary>The templates with a pool, empty ones included.</summary>
    public static int PoolCount => gameObjects.Count;

    /// <summary>
    /// Hands out a free copy of <paramref name="obj"/> at the given place (or builds a new one) and
    /// returns its component of type <typeparamref name="T"/>, or null when it has none.
    /// </summary>
    public static T? Create<T>(Template obj, Vector3 position, Quaternion rotation, Transform? parent = null,
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type? pooledComponent = null)
        where T : class
    {
        if (obj is null)
        {
            Log.Error("PoolManager.Create needs a template; nothing was created.");
            return null;
        }
        var world = World.Current;
        if (!ReferenceEquals(watchedWorld, world))
        {
            WatchWorld(world);
        }
        if (!gameObjects.TryGetValue(obj.Id, out var pool))
        {
            pool = [];
            gameObjects[obj.Id] = pool;
        }

        SceneObject? free = null;
        bool passedDestroyed = false, passedUnloaded = false;
        foreach (var entry in pool)
        {
            if (!entry.IsAlive)
            {
                // Copies destroyed by a scene load that is still being built leave with its notification; that is no misuse.
                if (handedOut.TryGetValue(entry, out var handout) && !ReferenceEquals(handout.HandedOutIn, world.Scenes.Active))
                {
                    passedUnloaded = true;
                }
                else
                {
                    passedDestroyed = true;
                }
            }
            else if (!entry.ActiveSelf)
            {
                free = entry;
                break;
            }
        }
        if (passedDestroyed || passedUnloaded)
        {
            pool.RemoveAll(static o => !o.IsAlive);
        }
        if (passedDestroyed)
        {
            Log.Warning("Object not removed properly from pool manager");
        }

        SceneObject handed;
        if (free is not null)
        {
            free.Transform.SetPositionAndRotation(position, rotation);
            if (parent is not null)
            {
                free.Transform.SetParent(parent, keepWorldPosition: true);
            }
            free.SetActive(true);
            handed = free;
        }
        else
        {
            handed = world.Instantiate(obj, position, rotation, parent);
            pool.Add(handed);
        }

        ManagePooledComponent(pooledComponent, handed);
        handedOut[handed] = (pool, world.Scenes.Active);
        return handed.GetComponent<T>();
    }

    /// <summary>Frees the object a component sits on after <paramref name="delay"/> seconds of game time, or sooner if it is deactivated first.</summary>
    public static void Remove(Component obj, float delay) => RemoveObject(obj is { IsAttached: true } ? obj.SceneObject : null, delay);

    /// <summary>Frees an object after <paramref name="delay"/> seconds of game time, or sooner if it is deactivated first.</summary>
    public static void Remove(SceneObject obj, float delay) => RemoveObject(obj, delay);

    /// <summary>Frees the object a component sits on for the next <see cref="Create{T}"/> from its template.</summary>
    public static void Remove(Component obj) => Remove(obj, 0f);

    /// <summary>Frees an object for the next <see cref="Create{T}"/> from its template.</summary>
    public static void Remove(SceneObject obj) => Remove(obj, 0f);

    static void RemoveObject(SceneObject? sceneObject, float delay)
    {
        if (sceneObject is null)
        {
            Log.Error("PoolManager.Remove needs a component or a scene object; nothing was removed.");
            return;
        }
        if (delay > 0f)
        {
            float start = Time.GameTime;
            EventManagerTools.StartEvent(new DelayedPredicateCallEventEntry
            {
                waitUntil = () => !sceneObject.ActiveSelf || Time.GameTime > start + delay,
                methodToCall = () => sceneObject.SetActive(false),
            });
            return;
        }
        sceneObject.SetActive(false);
    }

    static void ManagePooledComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type? type, SceneObject sceneObject)
    {
        if (type is null)
        {
            return;
        }
        if (type.IsInterface)
        {
            Log.Error($"The type {type.Name} is an interface and an interface can't be added as a component.");
            return;
        }
        if (!typeof(IPooledObject).IsAssignableFrom(type))
        {
            Log.Error("The type " + type.Name + " doesn't use IPooledObject interface and was requested to be added into a pooledObject");
            return;
        }
        if (HasComponentOf(sceneObject, type))
        {
            sceneObject.GetComponent<IPooledObject>()?.OnRespawned();
            return;
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            Log.Error($"The type {type.Name} can't be added as a component: it must be a concrete component with a parameterless constructor.");
            return;
        }
        var component = (Component)Activator.CreateInstance(type)!;
        sceneObject.AddComponent(component);
        ((IPooledObject)component).Initialize();
    }

    static bool HasComponentOf(SceneObject sceneObject, Type type)
    {
        foreach (var c in sceneObject.Components)
        {
            if (c.IsAlive && type.IsInstanceOfType(c))
            {
                return true;
            }
        }
        return false;
    }

    static void WatchWorld(World world)
    {
        if (watchedWorld is not null)
        {
            watchedWorld.Scenes.SceneLoaded -= OnSceneLoaded;
        }
        world.Scenes.SceneLoaded += OnSceneLoaded;
        watchedWorld = world;
        // Copies left in the pools by a world that no longer runs can never be handed out again.
        handedOut.Clear();
        foreach (var pool in gameObjects.Values)
        {
            pool.RemoveAll(o => !ReferenceEquals(o.World, world));
        }
    }

    static void OnSceneLoaded(Scene loaded)
    {
        foreach (var (sceneObject, (pool, handedOutIn)) in handedOut)
        {
            // Objects handed out while the new scene was being built belong to it and stay pooled.
            if (!ReferenceEquals(handedOutIn, loaded))
            {
                pool.Remove(sceneObject);
                leaving.Add(sceneObject);
            }
        }
        foreach (var sceneObject in leaving)
        {
            handedOut.Remove(sceneObject);
        }
        leaving.Clear();
    }
}
