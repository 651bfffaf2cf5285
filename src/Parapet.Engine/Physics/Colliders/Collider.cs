using System.Numerics;
using Parapet.Engine.Collision;

namespace Parapet.Engine;

/// <summary>
/// A shape that physics sees: queries hit it, character movers slide along it, bodies rest on it,
/// or, as a trigger volume, it reports what passes through it. Its layer is its object's layer;
/// switching it off (or deactivating or destroying its object) takes it out of the world.
/// </summary>
public abstract class Collider : Component, IEnabled, IDisabled
{
    static int nextId;
    Vector3 center;
    bool isTrigger;

    /// <summary>Offset of the shape from the object's origin, in the object's own space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (!Space.IsFinite(value))
            {
                Log.Warning($"{this}: refused a non-finite centre.");
                return;
            }

            center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger volume reports overlaps instead of blocking.</summary>
    public virtual bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            ShapeChanged();
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The dynamic body on this collider's object, if one is enabled there.</summary>
    public Body? AttachedBody => Physics is { } world && Slot >= 0 ? world.BodyOf(Slot) : null;

    /// <summary>Whether physics currently sees this collider (enabled, on an active, live object, with a usable size).</summary>
    public bool IsInWorld => Physics is { } world && Slot >= 0 && world.IsUsable(Slot) && IsAlive;

    // Every collider keeps an id for life, so trigger pairs survive slot reuse.
    internal int Id { get; } = Interlocked.Increment(ref nextId);

    internal int Slot { get; set; } = -1;

    internal PhysicsWorld? Physics { get; set; }

    /// <summary>The shape in world space for the transform as it is now.</summary>
    internal abstract Shape ComputeShape(Transform transform);

    protected void ShapeChanged()
    {
        if (Slot >= 0)
        {
            Physics?.MarkShapeChanged(Slot);
        }
    }

    void IEnabled.OnEnabled() => PhysicsWorld.Of(World).Register(this);

    void IDisabled.OnDisabled() => Physics?.Unregister(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
