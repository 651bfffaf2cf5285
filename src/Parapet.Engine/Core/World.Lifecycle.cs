/*
 * Moves components through created, enabled, disabled and destroyed, keeping the hook lists that
 * the frame loop walks in step with those states. Additions, activations and enable changes meet
 * in BringToLife, unless an open construction scope holds the component in pendingLifecycle.
 * Destruction has two stages: the request only marks and queues, and ProcessDestroyQueue, run at
 * the end of a frame or by Dispose, does the teardown. Hooks go through Invoke, which logs an
 * exception and carries on unless RethrowHookExceptions is set.
 */
namespace Parapet.Engine;

// Components coming to life, being enabled and disabled, and objects being destroyed.
public sealed partial class World
{
    /// <summary>
    /// Holds back creation and enabling of the components added inside the scope until it ends,
    /// so builders can set a component's fields before it comes to life.
    /// </summary>
    public ConstructionScope Construct()
    {
        // Scopes nest by count, so only the end of the outermost one releases the held components.
        constructionDepth++;
        return new ConstructionScope(this);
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
        // Set before any hook runs, so a destroyed hook that calls Dispose again returns at once.
        disposed = true;
        // Destroyed hooks must see this world as current; afterwards the caller's world is put
        // back, or null if it was this one.
        var previous = current.Value;
        MakeCurrent(this);
        try
        {
            DestroyAll(Scenes.Active);
            DestroyAll(Scenes.Survivors);
            ProcessDestroyQueue();
        }
        finally
        {
            MakeCurrent(ReferenceEquals(previous, this) ? null : previous);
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
        // The object counts as dead from here on, though its hooks run and it leaves the hierarchy
        // only when the queue is processed.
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
        // An object may be queued itself and also be reached through its parent; the flag makes
        // the second visit do nothing.
        if (o.IsBeingDestroyed)
        {
            return;
        }
        o.IsBeingDestroyed = true;
        // Children go first, and backwards, because each one detaches itself from this transform
        // as it is destroyed.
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

    /// <summary>
    /// Runs the disabled hook before the destroyed hook. A component that never came to life gets
    /// neither.
    /// </summary>
    void TearDown(Component c)
    {
        if (c.Registered)
        {
            Disable(c);
        }
        // Disable stops routines too, but it is skipped for a component that is not registered.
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

    /// <summary>
    /// Can be called repeatedly: Created and Registered keep finished stages from running again. On
    /// an inactive object it does nothing, and OnObjectActivated calls it later. A disabled
    /// component on an active object still gets OnCreated, but is not enabled.
    /// </summary>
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
        // Checked afresh because OnCreated may have disabled or removed the component, or
        // deactivated its object.
        if (c.Enabled && !c.Registered && c.IsAlive && o.ActiveInHierarchy)
        {
            Enable(c);
        }
    }

    internal void OnObjectActivated(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            // A held component waits for its scope to end, so its hooks don't run before the
            // builder has set its fields.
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
        // No state is lost by returning: BringToLife reads Enabled when the scope ends.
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
        // Registration and the hook lists are complete before OnEnabled runs, so a component that
        // disables itself there is properly removed again.
        c.Registered = true;
        if (c is IFrameUpdate frame)
        {
            frameHooks.Add(c, frame);
        }
        if (c is INearFrameUpdate near)
        {
            nearHooks.Add(c, near);
        }
        if (c is IPhysicsStep physics)
        {
            physicsHooks.Add(c, physics);
        }
        if (c is IAfterFrame after)
        {
            afterFrameHooks.Add(c, after);
        }
        // The first run is queued, not called here; the frame loop runs it before the next physics
        // or frame walk. FirstRunDone stays set, so enabling again later does not repeat it.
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

    /// <summary>
    /// Leaves any queued first run in place; RunFirstRuns drops it if the component is still
    /// disabled by then, and the next Enable queues it again.
    /// </summary>
    void Disable(Component c)
    {
        c.Registered = false;
        if (c is IFrameUpdate)
        {
            frameHooks.Remove(c);
        }
        if (c is INearFrameUpdate)
        {
            nearHooks.Remove(c);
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
}

/// <summary>Ends a construction scope: the components added inside it come to life.</summary>
public readonly struct ConstructionScope(World world) : IDisposable
{
    /// <summary>
    /// Each scope must be disposed exactly once, since every call lowers the world's construction
    /// depth by one.
    /// </summary>
    public void Dispose() => world.EndConstruction();
}
