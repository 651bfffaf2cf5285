using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Parapet.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override nothing: implement the hook interfaces
/// (<see cref="IFrameUpdate"/>, <see cref="IPhysicsStep"/>, ...) that the component needs.
/// </summary>
// An animator calls a clip event's method by its name on the components beside it, so a native
// build keeps every component's instance methods where reflection finds them.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    SceneObject? sceneObject;
    bool enabled = true;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    public bool IsAttached => sceneObject is not null;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => sceneObject is not null && !Removed && sceneObject.IsAlive;

    /// <summary>Enabled and on an active, live object: the state in which hooks run.</summary>
    public bool IsActiveAndEnabled => enabled && sceneObject is not null && !Removed && sceneObject.IsAlive && sceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (sceneObject is not null && sceneObject.Transform.AffectsLayout)
            {
                UI.LayoutRevision.Touch();
            }
            if (sceneObject is not null && !Removed)
            {
                World.OnComponentEnabledChanged(this);
            }
        }
    }

    // Lifecycle bookkeeping kept by the world.
    internal bool Created { get; set; }

    internal bool FirstRunDone { get; set; }

    internal bool FirstRunQueued { get; set; }

    /// <summary>Frame and physics hooks wait for the component's first run, if it has one.</summary>
    internal bool FirstRunDoneOrNotNeeded => FirstRunDone || this is not IFirstRun;

    internal bool Registered { get; set; }

    internal bool Removed { get; set; }

    internal List<Routine>? Routines { get; set; }

    /// <summary>Starts a stepped routine hosted by this component; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            World.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => World.DestroyComponent(this);

    internal void Bind(SceneObject owner)
    {
        if (sceneObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to \"{sceneObject.Name}\".");
        }
        sceneObject = owner;
    }

    public override string ToString() => sceneObject is null ? GetType().Name : $"{sceneObject.Name} ({GetType().Name})";
}
