/*
 * Closes part of the gap to the target's rotation each frame; a target assigned after the first
 * run is followed with a zero offset.
 */
using System.Numerics;
using Parapet.Engine;

/// <summary>Follows a target's rotation with a lag, keeping the Euler offset it had at start.</summary>
public sealed class SmoothRotationFollow : Component, IFirstRun, IFrameUpdate
{
    public Transform? target;
    public float followDuration = 0.01f;

    Vector3 offset;

    public void OnFirstRun()
    {
        if (target is not null)
        {
            offset = Transform.EulerAngles - target.EulerAngles;
        }
    }

    public void OnFrame()
    {
        if (target is null || !target.SceneObject.IsAlive)
        {
            return;
        }
        // At the default 0.01 s, a 1/60 s frame gives 1.67, clamped to 1, so the object snaps to
        // its goal.
        float k = followDuration > 0f ? Space.Clamp01(Time.DeltaTime / followDuration) : 1f;
        var goal = Space.Euler(target.EulerAngles + offset);
        Transform.Rotation = Space.Nlerp(Transform.Rotation, goal, k);
    }
}
