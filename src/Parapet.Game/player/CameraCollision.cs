using System.Numerics;
using Parapet.Engine;

/// <summary>
/// Keeps the camera out of solid geometry. The rig places the camera at its offset behind the
/// runner; after everything else has moved this frame, this pulls the camera in along its arm,
/// the line from the runner's head to that place, when something solid stands on the line, and
/// lets it ease back out once the way is clear. Only the distance along the arm changes: the
/// camera's rotation, the rig's offsets and the field of view stay the rig's.
/// </summary>
public sealed class CameraCollision : Component, IEnabled, IAfterFrame
{
    /// <summary>
    /// Room kept around the camera: more than the near plane's half-diagonal at the widest field of
    /// view, so the near plane never cuts into a wall the camera stands beside.
    /// </summary>
    public const float ProbeRadius = 0.3f;

    /// <summary>How quickly, per second, the arm grows back towards its full length once clear.</summary>
    public const float EaseOutRate = 4f;

    /// <summary>The camera never comes closer to the head than this, so the runner still shows.</summary>
    public const float ShortestArm = 0.2f;

    /// <summary>Height of the head above the runner's feet when no rig says where the head is.</summary>
    public const float HeadHeight = 1.6f;

    /// <summary>Layers the camera keeps out of: everything but the runner itself and what ignores queries.</summary>
    public const int SolidMask = ~((1 << Layers.Player) | (1 << Layers.IgnoreRaycast));

    /// <summary>The runner the arm starts from.</summary>
    public Transform? runner;

    /// <summary>The runner's head; the arm starts here when it is set and clear.</summary>
    public Transform? head;

    /// <summary>Centre of the runner's capsule above its feet: clear of geometry whenever the runner is.</summary>
    public float bodyCentreHeight = PlayerFactory.CapsuleHeight / 2f;

    /// <summary>Share of the full arm the camera is at now (1 when nothing is in the way).</summary>
    public float ArmShare { get; private set; } = 1f;

    Vector3 restLocalPosition;
    Vector3 placedLocalPosition;
    bool hasRest;

    public void OnEnabled()
    {
        if (!hasRest)
        {
            restLocalPosition = placedLocalPosition = Transform.LocalPosition;
            hasRest = true;
        }
    }

    public void OnAfterFrame()
    {
        if (runner is null || !runner.SceneObject.IsAlive || Transform.Parent is not { } parent)
        {
            return;
        }
        // Someone else moved the camera (the set-up, a shop view): that is the new resting place.
        if (Transform.LocalPosition != placedLocalPosition)
        {
            restLocalPosition = Transform.LocalPosition;
        }
        var wanted = parent.TransformPoint(restLocalPosition);
        var origin = ArmOrigin();
        var arm = wanted - origin;
        float length = arm.Length();
        if (!(length > ShortestArm))
        {
            Place(restLocalPosition);
            return;
        }
        var direction = arm / length;
        float clear = ClearLength(origin, direction, length);
        float share = clear / length;
        if (share < ArmShare)
        {
            ArmShare = share;
        }
        else
        {
            ArmShare += (share - ArmShare) * Space.Clamp01(Time.UnscaledDeltaTime * EaseOutRate);
            // Close enough to clear: snap the last sliver so the camera comes to rest exactly.
            if (share >= 1f && ArmShare > 0.999f)
            {
                ArmShare = 1f;
            }
        }
        if (ArmShare >= 1f)
        {
            Place(restLocalPosition);
            return;
        }
        // Along the arm in the holder's space, so a full arm is exactly the resting offset.
        var originLocal = parent.InverseTransformPoint(origin);
        Place(originLocal + (restLocalPosition - originLocal) * ArmShare);
    }

    /// <summary>The head, or the middle of the runner's body when the head is inside something (a slide under a pipe).</summary>
    Vector3 ArmOrigin()
    {
        var feet = runner!.Position;
        if (head is null || !head.SceneObject.IsAlive)
        {
            // A new skin brings a new head.
            head = runner.SceneObject.GetComponentInChildren<SkinAttributes>()?.headTop?.Parent;
        }
        var headPoint = head is { } h ? h.Position : feet + new Vector3(0f, HeadHeight, 0f);
        if (!Physics.CheckSphere(headPoint, ProbeRadius, SolidMask, TriggerQuery.Ignore))
        {
            return headPoint;
        }
        return feet + new Vector3(0f, bodyCentreHeight, 0f);
    }

    /// <summary>How far along the arm the camera's room is clear of solid colliders.</summary>
    static float ClearLength(Vector3 origin, Vector3 direction, float length)
    {
        if (Physics.CheckSphere(origin, ProbeRadius, SolidMask, TriggerQuery.Ignore))
        {
            return ShortestArm;
        }
        if (Physics.SphereCast(origin, ProbeRadius, direction, out var hit, length, SolidMask, TriggerQuery.Ignore))
        {
            return Math.Clamp(hit.Distance, ShortestArm, length);
        }
        return length;
    }

    void Place(Vector3 local)
    {
        Transform.LocalPosition = local;
        placedLocalPosition = local;
    }
}
