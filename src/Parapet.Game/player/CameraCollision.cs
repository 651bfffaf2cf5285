using System.Numerics;
using Parapet.Engine;

/// <summary>
/// Keeps the camera out of solid geometry. The rig places the camera at its offset behind the
/// runner; after everything else has moved this frame, this pulls the camera in along its arm,
/// the line from just over the runner's head to that place, when something solid stands on it, and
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

    /// <summary>An arm shorter than this has nothing to yield.</summary>
    public const float MinimumArm = 0.05f;

    /// <summary>Height of the head above the runner's feet when no rig says where the head is.</summary>
    public const float HeadHeight = 1.6f;

    /// <summary>Layers the camera keeps out of: everything but the runner itself, what ignores queries and loose debris.</summary>
    public const int SolidMask = ~((1 << Layers.Player) | (1 << Layers.IgnoreRaycast) | (1 << GameLayers.Debris));

    /// <summary>How far above the head the arm starts when there is room: a camera pulled in close still looks over the head, not through it.</summary>
    public const float ArmRise = 0.7f;

    /// <summary>The runner the arm starts from.</summary>
    public Transform? runner;

    /// <summary>The runner's head; the arm starts here when it is set and clear.</summary>
    public Transform? head;

    /// <summary>Centre of the runner's capsule above its feet: clear of geometry whenever the runner is.</summary>
    public float bodyCentreHeight = PlayerFactory.CapsuleHeight / 2f;

    /// <summary>Share of the full arm the camera is at now (1 when nothing is in the way).</summary>
    public float ArmShare { get; private set; } = 1f;

    /// <summary>Where the arm started in the last frame (world space).</summary>
    public Vector3 ArmStart { get; private set; }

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
        var (origin, clear, length) = LongestClearArm(wanted);
        ArmStart = origin;
        if (!(length > MinimumArm))
        {
            ArmShare = 1f;
            Place(restLocalPosition);
            return;
        }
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

    /// <summary>
    /// The arm starts just over the head when there is room there, else at the head, else in the
    /// middle of the body (a slide under a pipe); of the starts that are clear, the one that lets
    /// the camera come nearest its resting place wins.
    /// </summary>
    (Vector3 Origin, float Clear, float Length) LongestClearArm(Vector3 wanted)
    {
        var feet = runner!.Position;
        if (head is null || !head.SceneObject.IsAlive)
        {
            // A new skin brings a new head.
            head = runner.SceneObject.GetComponentInChildren<SkinAttributes>()?.headTop?.Parent;
        }
        var headPoint = head is { } h ? h.Position : feet + new Vector3(0f, HeadHeight, 0f);
        var best = (Origin: feet + new Vector3(0f, bodyCentreHeight, 0f), Clear: 0f, Length: 1f);
        bool found = false;
        if (!Physics.Raycast(headPoint, Space.Up, ArmRise + ProbeRadius, SolidMask, TriggerQuery.Ignore))
        {
            Consider(headPoint + new Vector3(0f, ArmRise, 0f), wanted, ref best, ref found);
        }
        Consider(headPoint, wanted, ref best, ref found);
        if (!found)
        {
            Consider(best.Origin, wanted, ref best, ref found);
        }
        return best;
    }

    static void Consider(Vector3 origin, Vector3 wanted, ref (Vector3 Origin, float Clear, float Length) best, ref bool found)
    {
        if (Physics.CheckSphere(origin, ProbeRadius, SolidMask, TriggerQuery.Ignore))
        {
            return;
        }
        var arm = wanted - origin;
        float length = arm.Length();
        float clear = length;
        if (length > MinimumArm && Physics.SphereCast(origin, ProbeRadius, arm / length, out var hit, length, SolidMask, TriggerQuery.Ignore))
        {
            clear = Math.Clamp(hit.Distance, 0f, length);
        }
        // The better start leaves the camera nearer its resting place.
        if (!found || length - clear < best.Length - best.Clear)
        {
            best = (origin, clear, length);
            found = true;
        }
    }

    void Place(Vector3 local)
    {
        Transform.LocalPosition = local;
        placedLocalPosition = local;
    }
}
