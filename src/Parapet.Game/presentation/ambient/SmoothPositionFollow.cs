using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Follows a target's position with a lag, keeping the offset it had when the target was found.
/// With no target set it attaches to the head of the runner's current skin, searching every frame
/// until the skin model exists (and again after a skin change destroys the old head).
/// </summary>
public sealed class SmoothPositionFollow : Component, IFirstRun, IFrameUpdate
{
    public Transform? target;
    public float followDuration = 0.1f;
    public float cameraClipFixDuration = 0.1f;

    Vector3 offset;
    Camera? thirdPersonCamera;

    /// <summary>The camera on the first child, if any (kept for camera rigs that carry one).</summary>
    public Camera? ThirdPersonCamera => thirdPersonCamera;

    public void OnFirstRun()
    {
        if (target is not null)
        {
            offset = Transform.Position - target.Position;
        }
        if (Transform.ChildCount > 0)
        {
            thirdPersonCamera = Transform.GetChild(0).SceneObject.GetComponent<Camera>();
        }
    }

    public void OnFrame()
    {
        if ((target is null || !target.SceneObject.IsAlive) && FindRunnerHead() is { } head)
        {
            target = head;
            offset = Transform.Position - head.Position;
        }
        if (target is null || !target.SceneObject.IsAlive)
        {
            return;
        }
        float k = followDuration > 0f ? Space.Clamp01(Time.DeltaTime / followDuration) : 1f;
        var position = Transform.Position;
        Transform.Position = position + (target.Position + offset - position) * k;
    }

    static Transform? FindRunnerHead()
    {
        var animator = PlayerController.Instance?.animationController?.animator;
        if (animator is null || !animator.IsAlive)
        {
            return null;
        }
        return animator.SceneObject.GetComponent<SkinAttributes>()?.headTop;
    }
}
