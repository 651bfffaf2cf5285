using System.Numerics;
using Parapet.Engine;

/// <summary>One collider the runner's mover hit during a move, as the contact logic reads it.</summary>
public readonly record struct PlayerContact(
    Collider? Collider,
    SceneObject HitObject,
    Vector3 Point,
    Vector3 MoveDirection,
    Vector3 MoverVelocity,
    bool MoverGrounded);

// Collisions and landing: what a mover hit does to extra speed, the safe place, the landing
// reaction, the run animation and loose bodies; and the hand-over of trigger contacts to the
// level's interactables.
public sealed partial class PlayerController : IMoverHit, ITriggerEnter, ITriggerStay, ITriggerExit
{
    void IMoverHit.OnMoverHit(in MoverHit hit) => OnContact(new PlayerContact(
        hit.Collider, hit.Collider.SceneObject, hit.Point, hit.MoveDirection, hit.Mover.Velocity, hit.Mover.IsGrounded));

    /// <summary>The contact handler: runs for every collider the mover hits during a move.</summary>
    internal void OnContact(in PlayerContact hit)
    {
        var localVelocity = Transform.InverseTransformDirection(hit.MoverVelocity);
        if (localVelocity.Z < ExtraSpeedKeepForwardSpeed)
        {
            extraSpeed = 0f;
        }

        var position = Transform.Position;
        if (MathF.Abs(hit.Point.Y - position.Y) < SafeContactMaxHeightDifference
            && MathF.Abs(hit.MoverVelocity.Y) < SafeContactMaxVerticalSpeed
            && IsRunning)
        {
            lastSafeBuildingPosition = position + SafePositionLift - Transform.Forward * SafePositionBackOff;
        }

        Land(hit);

        var animator = animationController?.animator;
        if (IsRunning && animator is not null && animator.CurrentClipName(0) != RunClipName
            && hit.MoverGrounded && isGrounded)
        {
            animator.SetTrigger(RunClipName);
        }

        Shove(hit);
    }

    internal void Land(in PlayerContact hit)
    {
        float fall = hit.MoverVelocity.Y;
        if (!(fall < LandingMinFallSpeed))
        {
            return;
        }
        if (!(Time.GameTime > lastLandTime + LandingCooldownSeconds))
        {
            return;
        }
        var landedOn = hit.HitObject.Transform.Parent?.SceneObject ?? hit.HitObject;
        if (Slide.AnyAtOrUnder(landedOn) || landedOn.GetComponentInParent<Slide>() is not null)
        {
            return;
        }
        if (isDead)
        {
            return;
        }
        lastLandTime = Time.GameTime;
        LandingEffects.Play(this, fall);

        if (SaveDataManager.SaveData.sounds)
        {
            SoundsManager.Instance?.PlayLandSound(fall / LandingVolumeDivisor);
        }
        if (DoCheckRoll(fall))
        {
            return;
        }
        if (cameraHolder is not null)
        {
            Tweens.Complete(cameraHolder);
            float y0 = cameraHolder.LocalPosition.Y;
            float dip = Math.Clamp(fall / LandingDipDivisor, LandingDipDeepest, 0f);
            DipCamera(cameraHolder, y0 + dip);
        }
        animationController?.animator?.SetTrigger(PlayerAnimationController.LandTrigger);
    }

    /// <summary>A hard enough landing becomes a roll.</summary>
    public bool DoCheckRoll(float velocity)
    {
        if (velocity < RollFallSpeed)
        {
            animationController?.Roll();
            return true;
        }
        return false;
    }

    /// <summary>Loose bodies take on the runner's velocity, unless it comes down on them steeply.</summary>
    static void Shove(in PlayerContact hit)
    {
        var body = hit.Collider?.AttachedBody;
        if (body is null || body.IsKinematic)
        {
            return;
        }
        var push = hit.MoveDirection.Y > ShoveMinMoveDirectionY ? hit.MoverVelocity : Vector3.Zero;
        body.AddVelocityChangeAtPoint(push, hit.Point);
    }

    void ITriggerEnter.OnTriggerEntered(Collider other) => Dispatch(other, TriggerPhase.Enter);

    void ITriggerStay.OnTriggerInside(Collider other) => Dispatch(other, TriggerPhase.Stay);

    void ITriggerExit.OnTriggerExited(Collider other) => Dispatch(other, TriggerPhase.Exit);

    enum TriggerPhase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Hands a trigger contact to every interactable on the touched object, in component order.</summary>
    void Dispatch(Collider other, TriggerPhase phase)
    {
        var touched = other.SceneObject;
        if (touched.GetComponent<InteractableController>() is null || isDead || animationController is null)
        {
            return;
        }
        interactables.Clear();
        touched.GetComponents(interactables);
        foreach (var interactable in interactables)
        {
            switch (phase)
            {
                case TriggerPhase.Enter:
                    tally.Count(interactable.Move);
                    interactable.Enter(ref velocity, animationController);
                    break;
                case TriggerPhase.Stay:
                    interactable.Stay(ref velocity, animationController);
                    break;
                default:
                    interactable.Exit(ref velocity, animationController);
                    break;
            }
        }
        interactables.Clear();
    }
}
