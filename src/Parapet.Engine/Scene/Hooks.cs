namespace Parapet.Engine;

// Lifecycle hooks. The world calls a hook only on components that implement its interface, so
// components without per-frame work cost nothing per frame.

/// <summary>Called once when the component comes to life (after its object and fields are built).</summary>
public interface ICreated
{
    void OnCreated();
}

/// <summary>Called whenever the component becomes enabled on an active object.</summary>
public interface IEnabled
{
    void OnEnabled();
}

/// <summary>Called whenever the component stops being enabled on an active object, and before destruction.</summary>
public interface IDisabled
{
    void OnDisabled();
}

/// <summary>Called once, in the first frame in which the component is enabled, before its first frame update.</summary>
public interface IFirstRun
{
    void OnFirstRun();
}

/// <summary>Called every frame while enabled.</summary>
public interface IFrameUpdate
{
    void OnFrame();
}

/// <summary>Called every fixed physics step while enabled.</summary>
public interface IPhysicsStep
{
    void OnPhysicsStep();
}

/// <summary>Called every frame after all frame updates, routines and animation.</summary>
public interface IAfterFrame
{
    void OnAfterFrame();
}

/// <summary>Called once when the component is destroyed (its object destroyed or the scene unloaded).</summary>
public interface IDestroyed
{
    void OnDestroyed();
}

/// <summary>A world-level system advanced once per fixed step, after the components' physics steps.</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaSeconds);
}

/// <summary>A world-level system advanced once per frame after routines resume (tweens, animators).</summary>
public interface IFrameSystem
{
    void FrameStep();
}

/// <summary>A world-level system run once per frame in step 1, after the backend's input phase (input model, UI clicks).</summary>
public interface IInputSystem
{
    void InputStep();
}

/// <summary>Where the engine's own frame systems sit in step 4.</summary>
public static class FrameSystemOrder
{
    /// <summary>Animators pose the rigs first ...</summary>
    public const int Animation = -200;

    /// <summary>... then tweens, so a tween on a bone or a rig part wins over the clip that frame.</summary>
    public const int Tweens = -100;

    public const int Default = 0;

    /// <summary>The headless audio pump mixes after everything that changed volumes this frame.</summary>
    public const int Audio = 100;
}

/// <summary>
/// Called every frame while enabled and near the world's focus (<see cref="World.NearFocus"/>):
/// for effects that matter only where someone looks (a spin, a pulse). Far from the focus the
/// receiver is not visited at all, so a long level costs no more per frame than a short one.
/// Receivers on the UI are always near. Without a focus every receiver runs.
/// </summary>
public interface INearFrameUpdate
{
    void OnNearFrame();
}

/// <summary>Where "near" is measured from; asked once a frame, before the near frame hooks run.</summary>
public interface INearFocus
{
    /// <summary>The point and how far from it (along the ground) receivers count as near; false while nothing focuses the world.</summary>
    bool TryGetFocus(World world, out System.Numerics.Vector3 point, out float reach);
}
