using System.Numerics;
using Parapet.Engine;

/// <summary>
/// A rope between two points that the runner rides down. While the runner is inside the rope's
/// volume it hangs by a grip point above its feet: it is pulled onto the rope line (height and
/// sideways only) and slides towards the end point at the base running speed. Near the end the
/// rope lets go, and the runner flies on with the speed it had.
/// </summary>
public sealed class Zipline : InteractableController
{
    /// <summary>Pull onto the rope line, per unit off the line and second of step.</summary>
    public const float PullGain = 30f;

    /// <summary>Within this distance of the end point the rope neither pulls nor steers.</summary>
    public const float ReleaseDistance = 2f;

    /// <summary>Upper end of the rope, where the ride starts.</summary>
    public Transform? startPoint;

    /// <summary>Lower end of the rope, where the ride ends.</summary>
    public Transform? endPoint;

    /// <summary>Grip point relative to the runner's position, in world axes.</summary>
    public Vector3 offset = new(0f, 3f, 0f);

    public override RunMove Move => RunMove.Zipline;

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController) => SetRiding(animationController, true);

    public override void Exit(ref Vector3 velocity, PlayerAnimationController animationController) => SetRiding(animationController, false);

    public override void Stay(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        if (startPoint is null || endPoint is null)
        {
            return;
        }
        var start = startPoint.Position;
        var end = endPoint.Position;
        var grip = animationController.Transform.Position + offset;
        float length = Vector3.Distance(start, end);
        float remaining = Vector3.Distance(grip, end);
        float t = Space.Clamp01(1f - remaining / length);
        if (remaining < ReleaseDistance)
        {
            return;
        }
        // The rope corrects height and sideways position; progress along it comes from the velocity.
        var pull = Vector3.Lerp(start, end, t) - grip;
        animationController.GetComponent<CharacterMover>()?.Move(new Vector3(pull.X, pull.Y, 0f) * Time.FixedDeltaTime * PullGain);

        var along = end - grip;
        float distance = along.Length();
        velocity = distance > 0.00001f ? along / distance * GameSettings.PlayerBaseSpeed : Vector3.Zero;
    }

    static void SetRiding(PlayerAnimationController animationController, bool riding)
    {
        animationController.Zipline(riding);
        PlayerController.Instance?.headBobbing?.SetBool(RunnerGraphs.HeadBobZipline, riding);
    }
}
