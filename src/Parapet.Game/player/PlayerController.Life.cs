using KestroTools;
using Parapet.Engine;

// Death and revive: the two ends of a lost run.
public sealed partial class PlayerController
{
    /// <summary>Tips the body over and freezes its animations; the velocity is left to drift.</summary>
    public void Die()
    {
        isDead = true;
        Tweens.Complete(Transform);
        var angles = Transform.EulerAngles;
        Transform.TweenRotation(Space.Euler(angles.X, angles.Y, DeathTiltDegrees), DeathTiltSeconds);
        SetAnimatorsEnabled(false);
    }

    /// <summary>
    /// Puts the runner back, upright and still, at the last safe place and ramps time from slow
    /// motion back to normal over two real seconds.
    /// </summary>
    public void Revive()
    {
        Tweens.Complete(Transform);
        isDead = false;
        SetAnimatorsEnabled(true);
        if (animationController?.animator is { } animator)
        {
            animator.Speed = 1f;
        }
        if (headBobbing is not null)
        {
            headBobbing.Speed = 1f;
        }
        cameraForward = ReviveViewDirection;
        velocity = default;
        Transform.EulerAngles = default;

        // No collisions on the way to the safe place; they come back with the first step of the ramp.
        SetMoverCollisions(false);
        Transform.Position = lastSafeBuildingPosition;

        SequenceBuilder.Sequence()
            .Append(() =>
            {
                SetTimeScale(ReviveStartTimeScale);
                SetMoverCollisions(true);
            })
            .Timer(ReviveRampSeconds, t => SetTimeScale(ReviveStartTimeScale + (1f - ReviveStartTimeScale) * t * t),
                TimerIterationMode.DeltaUnscaled)
            .Run();
    }

    static void SetTimeScale(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = FixedStepPerTimeScale * scale;
    }

    void SetAnimatorsEnabled(bool enabled)
    {
        if (animationController?.animator is { } animator)
        {
            animator.Enabled = enabled;
        }
        if (headBobbing is not null)
        {
            headBobbing.Enabled = enabled;
        }
    }

    void SetMoverCollisions(bool on)
    {
        if (controller is null)
        {
            return;
        }
        controller.DetectCollisions = on;
        controller.Enabled = on;
    }
}
