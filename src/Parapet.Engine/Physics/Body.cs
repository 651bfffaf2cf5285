using System.Numerics;

namespace Parapet.Engine;

/// <summary>
/// A dynamic body: gives the box or sphere collider on its object mass, velocity and spin under
/// gravity, lets it collide with and rest on the static colliders (those without a body), and
/// puts it to sleep once it has been still for a moment. Meant for the loose props a runner
/// shoves: bodies neither collide with one another nor with character movers (movers collide
/// with bodies).
/// </summary>
public sealed class Body : Component, IEnabled, IDisabled
{
    float mass = 1f;
    float friction = 0.6f;
    float bounciness = 0.1f;
    bool isKinematic;
    Vector3 velocity;
    Vector3 angularVelocity;

    /// <summary>In mass units; must be finite and above 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"{this}: refused mass {value}; it must be finite and above 0.");
                return;
            }

            mass = value;
        }
    }

    /// <summary>A kinematic body is moved by its transform only: no gravity, no collisions, no shoves.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            WakeUp();
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Linear velocity in units/s.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (Refuse(value, nameof(Velocity)))
            {
                return;
            }

            velocity = value;
            WakeUp();
        }
    }

    /// <summary>Spin in radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            if (Refuse(value, nameof(AngularVelocity)))
            {
                return;
            }

            angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>Coulomb friction against static colliders (0 slides for ever).</summary>
    public float Friction
    {
        get => friction;
        set => friction = float.IsFinite(value) ? Math.Max(0f, value) : friction;
    }

    /// <summary>0 for no bounce, 1 for a perfect one.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : bounciness;
    }

    /// <summary>Fraction of linear speed lost per second, as air drag.</summary>
    public float LinearDamping { get; set; } = 0.05f;

    /// <summary>Fraction of spin lost per second.</summary>
    public float AngularDamping { get; set; } = 0.2f;

    public bool IsSleeping { get; private set; }

    /// <summary>Whether the physics world is advancing this body (enabled on an active, live object).</summary>
    public bool IsInWorld { get; private set; }

    internal float StillTime { get; set; }

    internal int WrittenVersion { get; set; }

    /// <summary>Slot of the collider that gives the body its shape, or -1 when not yet found.</summary>
    internal int ShapeSlot { get; set; } = -1;

    /// <summary>Changes the velocity at once by <paramref name="change"/>, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (Refuse(change, nameof(AddVelocityChange)) || isKinematic)
        {
            return;
        }

        velocity += change;
        WakeUp();
    }

    /// <summary>
    /// Changes the velocity at once as if <paramref name="change"/> were applied at a world
    /// <paramref name="point"/>, whatever the mass: the centre's velocity changes by it, and
    /// an off-centre point also sets the body spinning.
    /// </summary>
    public void AddVelocityChangeAtPoint(Vector3 change, Vector3 point)
    {
        if (Refuse(change, nameof(AddVelocityChangeAtPoint)) || Refuse(point, nameof(AddVelocityChangeAtPoint)) || isKinematic)
        {
            return;
        }

        velocity += change;
        if (IsInWorld)
        {
            angularVelocity += PhysicsWorld.Of(World).SpinFromVelocityChange(this, change, point);
        }

        WakeUp();
    }

    public void WakeUp()
    {
        IsSleeping = false;
        StillTime = 0f;
    }

    /// <summary>Stops the body and lets it sleep until something wakes it.</summary>
    public void Sleep()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        IsSleeping = true;
    }

    internal void SetMotion(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    void IEnabled.OnEnabled()
    {
        IsInWorld = true;
        WrittenVersion = Transform.Version;
        PhysicsWorld.Of(World).AddBody(this);
    }

    void IDisabled.OnDisabled()
    {
        IsInWorld = false;
        PhysicsWorld.Of(World).RemoveBody(this);
    }

    bool Refuse(Vector3 value, string what)
    {
        if (Space.IsFinite(value))
        {
            return false;
        }

        Log.Warning($"{this}: refused a non-finite {what} {value}.");
        return true;
    }
}
