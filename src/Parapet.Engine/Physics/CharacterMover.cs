using System.Numerics;
using Parapet.Engine.Collision;

namespace Parapet.Engine;

/// <summary>
/// An upright capsule that moves by collide-and-slide: <see cref="Move"/> takes a displacement
/// and goes as far as the solids allow, sliding along walls, along the crease of two, stopping
/// at three, and stepping up ledges no taller than <see cref="StepOffset"/>. Every collider it
/// touches on the way is reported to the <see cref="IMoverHit"/> components of its object.
/// Other movers, queries and trigger volumes see the capsule as this object's collider.
/// </summary>
/// <remarks>
/// The capsule stays upright and unscaled whatever its object's rotation and scale; its centre
/// is an offset in world axes from the object's position. It keeps a gap of about
/// <see cref="SkinWidth"/> from what it touches, and anything within that gap counts as touched.
/// A mover that is switched off, or whose <see cref="DetectCollisions"/> is off, moves freely.
/// </remarks>
public sealed class CharacterMover : Collider
{
    float radius = 0.5f;
    float height = 2f;
    float skinWidth = 0.02f;
    float stepOffset = 0.3f;
    float slopeLimit = 45f;
    readonly MoveRecord record = new();
    readonly MoveRecord stepRecord = new();
    readonly List<IMoverHit> receivers = [];
    Collider?[] touched = new Collider?[8];
    bool reporting;

    public CharacterMover() => Center = new Vector3(0f, 1f, 0f);

    public float Radius
    {
        get => radius;
        set => SetPositive(ref radius, value, nameof(Radius));
    }

    /// <summary>Tip-to-tip height; at least twice the radius is used.</summary>
    public float Height
    {
        get => height;
        set => SetPositive(ref height, value, nameof(Height));
    }

    /// <summary>The gap kept to what the capsule touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => SetPositive(ref skinWidth, value, nameof(SkinWidth));
    }

    /// <summary>Tallest ledge climbed without a jump; 0 for none.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"{this}: refused step offset {value}; it must be finite and 0 or more.");
                return;
            }

            stepOffset = value;
        }
    }

    /// <summary>Steepest slope, in degrees from flat, that counts as ground and can be walked up.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"{this}: refused slope limit {value}.");
                return;
            }

            slopeLimit = Math.Clamp(value, 0f, 89f);
        }
    }

    /// <summary>When off, moves pass through everything and touch nothing.</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Whether the last move touched walkable ground below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>
    /// Velocity of the last move: the distance really moved over the step time. Hit reports
    /// of a move still read the velocity of the move before it, the speed the mover arrived with.
    /// </summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>A character mover is never a trigger volume.</summary>
    public override bool IsTrigger
    {
        get => false;
        set
        {
            if (value)
            {
                Log.Warning($"{this}: a character mover cannot be a trigger volume.");
            }
        }
    }

    /// <summary>Lower and upper centres of the capsule's round ends, for the object at <paramref name="position"/>.</summary>
    public (Vector3 Bottom, Vector3 Top) Ends(Vector3 position)
    {
        float half = MathF.Max(0f, MathF.Max(height, 2f * radius) * 0.5f - radius);
        Vector3 middle = position + Center;
        return (middle - new Vector3(0f, half, 0f), middle + new Vector3(0f, half, 0f));
    }

    /// <summary>
    /// Moves by <paramref name="displacement"/> as far as the solids allow, sliding and stepping;
    /// reports what it touched and updates <see cref="IsGrounded"/>, <see cref="Velocity"/> and
    /// <see cref="CollisionFlags"/>. A non-finite displacement is refused and moves nothing.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!Space.IsFinite(displacement))
        {
            Log.Warning($"{this}: refused a move by a non-finite displacement {displacement}.");
            return CollisionFlags;
        }

        if (reporting)
        {
            Log.Warning($"{this}: refused a move from inside its own hit report.");
            return CollisionFlags;
        }

        if (!IsAlive)
        {
            return CollisionFlags.None;
        }

        Vector3 start = Transform.Position;
        Vector3 end;
        bool collide = DetectCollisions && IsActiveAndEnabled && Slot >= 0 && Physics is not null;
        if (!collide)
        {
            end = start + displacement;
            Transform.Position = end;
            record.Reset();
        }
        else
        {
            PhysicsWorld world = Physics!;
            world.EnsureSynced();
            Vector3 from = world.Depenetrate(this, start);
            var settings = new MoveSettings
            {
                StepOffset = stepOffset,
                Skin = skinWidth,
                FeetOffset = Center.Y - MathF.Max(height, 2f * radius) * 0.5f,
                AxisOffset = new Vector3(Center.X, 0f, Center.Z),
                MinGroundNormalY = MathF.Max(MathF.Cos(slopeLimit * Space.DegToRad), 0.02f),
                StartedGrounded = IsGrounded,
            };
            var trace = new PhysicsWorld.MoverTrace(world, this);
            end = SlideMove.Move(ref trace, from, displacement, settings, record, stepRecord);
            Transform.Position = end;
            world.MoverMoved(this);
        }

        CollisionFlags = record.Flags;
        IsGrounded = record.TouchedGround && (record.Flags & CollisionFlags.Below) != 0;
        Report();
        float dt = World.Clock.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return CollisionFlags;
    }

    internal override Shape ComputeShape(Transform transform)
    {
        (Vector3 bottom, Vector3 top) = Ends(transform.Position);
        return Shape.Capsule(bottom, top, radius);
    }

    void Report()
    {
        if (record.Count == 0 || Physics is null)
        {
            return;
        }

        receivers.Clear();
        SceneObject.GetComponents(receivers);
        if (receivers.Count == 0)
        {
            return;
        }

        // Resolved before any handler runs: a handler may switch colliders off and free their slots.
        if (touched.Length < record.Count)
        {
            touched = new Collider?[record.Count * 2];
        }

        for (int i = 0; i < record.Count; i++)
        {
            touched[i] = Physics.ColliderAt(record[i].Id);
        }

        reporting = true;
        try
        {
            for (int i = 0; i < record.Count; i++)
            {
                ref readonly MoveContact contact = ref record[i];
                Collider? other = touched[i];
                if (other is null)
                {
                    continue;
                }

                var hit = new MoverHit(this, other, contact.Point, contact.Normal, contact.Direction, contact.Travelled);
                for (int r = 0; r < receivers.Count; r++)
                {
                    if (receivers[r] is Component { IsActiveAndEnabled: true } receiver)
                    {
                        Physics.Deliver(receiver, receivers[r], hit);
                    }
                }
            }
        }
        finally
        {
            reporting = false;
            receivers.Clear();
            Array.Clear(touched);
        }
    }

    void SetPositive(ref float field, float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            Log.Warning($"{this}: refused {name} {value}; it must be finite and above 0.");
            return;
        }

        field = value;
        ShapeChanged();
    }
}
