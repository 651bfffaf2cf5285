using System.Numerics;
using Parapet.Engine;

/// <summary>
/// A jump pad: adds an impulse to the runner's velocity and plays a flip. It is also the jump a
/// wall launches the runner with, and firing under a wall switches that wall's run off.
/// </summary>
public sealed class Jump : InteractableController
{
    public const float CooldownSeconds = 0.5f;

    /// <summary>The flip to play; -1 leaves the choice to chance.</summary>
    public int forceFlipIndex = -1;

    /// <summary>Size of the impulse, units per second.</summary>
    public float jumpForce = 10f;

    /// <summary>Direction of the impulse in world axes; only its direction counts.</summary>
    public Vector3 direction = Vector3.UnitY;

    float lastJumpTime;

    public override RunMove Move => RunMove.JumpPad;

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        if (Time.GameTime < lastJumpTime + CooldownSeconds)
        {
            return;
        }
        lastJumpTime = Time.GameTime;
        if (GetComponentInParent<WallRun>() is { } wall)
        {
            wall.disabled = true;
        }
        float length = direction.Length();
        if (length > 0.00001f)
        {
            velocity += direction / length * jumpForce;
        }
        animationController.Jump(forceFlipIndex);
        SoundsManager.Instance?.PlayJumpSound();
    }
}
