using System.Numerics;
using Parapet.Engine;

// Movement: input, gravity, thrust, the ground test, the speed cap and the move itself.
public sealed partial class PlayerController
{
    /// <summary>Reads the drag only while a run goes on; otherwise there is no steering input.</summary>
    internal void ManageInput()
    {
        if (IsRunning && input is not null)
        {
            input.Update();
            inputVector = input.GetInput() * GameSettings.Sensitivity;
        }
        else
        {
            inputVector = Vector3.Zero;
        }
    }

    internal void ManageGravity()
    {
        if (isGrounded)
        {
            // A downward speed left from a landing is absorbed by the direction correction; a jump's rise stays.
            if (velocity.Y >= 0f && velocity.Y <= GroundedRiseLimit)
            {
                velocity.Y = GroundedPressSpeed;
            }
            return;
        }
        float extraShare = Space.Clamp01(extraSpeed / GameSettings.MaxExtraSpeed);
        velocity.Y += Time.DeltaTime * (GameSettings.Gravity + GameSettings.MaxExtraGravity * extraShare) * MotionFactor;
    }

    internal void ApplyMovement()
    {
        lastPosition = Transform.Position;
        float step = Time.FixedDeltaTime;
        if (IsRunning)
        {
            // Not re-normalised: looking up or down thrusts less.
            var flatView = new Vector3(forwardView.X, 0f, forwardView.Z);
            velocity += flatView * GameSettings.PlayerBaseAcceleration * step;
        }
        isGrounded = TestGround();
        ApplyMovementClamping();
        controller?.Move(velocity * step * MotionFactor);
        CorrectDirection(Transform.Position - lastPosition);
    }

    internal bool TestGround()
    {
        var physics = PhysicsWorld.Of(World);
        var feet = groundCheck?.Position ?? Transform.Position;
        int notPlayer = ~Layers.MaskOf(Layers.Player);
        if (physics.CheckSphere(feet, GroundCheckRadius, notPlayer))
        {
            return true;
        }
        var origin = Transform.Position + new Vector3(0f, GroundRayLift, 0f);
        return physics.Raycast(origin, Space.Down, out var hit, float.PositiveInfinity, Layers.DefaultRaycastMask)
            && hit.Distance >= 0f && hit.Distance <= GroundRayReach;
    }

    /// <summary>Holds the horizontal speed near the base speed plus the extra speed allowance.</summary>
    internal void ApplyMovementClamping()
    {
        float step = Time.FixedDeltaTime;
        float baseSpeed = GameSettings.PlayerBaseSpeed;
        var horizontal = new Vector3(velocity.X, 0f, velocity.Z);
        extraSpeed = Math.Clamp(extraSpeed, 0f, GameSettings.MaxExtraSpeed);
        if (Time.GameTime > lastExtraSpeedPushTime + ExtraSpeedHoldSeconds)
        {
            extraSpeed = MathF.Max(0f, extraSpeed - GameSettings.ExtraSpeedFadeTime * step);
        }
        float speed = horizontal.Length();
        if (speed <= extraSpeed + baseSpeed)
        {
            return;
        }
        // Pulled towards the base speed, not the allowance, and harder the faster it goes.
        var target = horizontal / speed * baseSpeed;
        float k = Space.Clamp01(step * (SpeedCapPull * velocity.Length() / baseSpeed) * GameSettings.PlayerBaseAcceleration);
        velocity.X += (target.X - velocity.X) * k;
        velocity.Z += (target.Z - velocity.Z) * k;
    }

    /// <summary>
    /// Turns the velocity a quarter of the way towards where the body really went, keeping its
    /// length, so slopes, walls and landings convert speed instead of eating it.
    /// </summary>
    internal void CorrectDirection(Vector3 moved)
    {
        var turn = Space.FromToRotation(velocity, moved);
        // Angles read in [0, 360): a small turn to the negative side reads large and is corrected.
        if (Space.ToEuler(turn).Length() > DirectionCorrectionMinDegrees)
        {
            velocity += (Space.Rotate(turn, velocity) - velocity) * DirectionCorrectionShare;
        }
    }
}
