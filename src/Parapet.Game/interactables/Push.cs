using System.Numerics;

/// <summary>A push pad: raises the runner's speed allowance and restarts its run animation.</summary>
public sealed class Push : InteractableController
{
    /// <summary>Extra speed given to the runner, units per second.</summary>
    public float speedGain = 5f;

    public override RunMove Move => RunMove.Push;

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        animationController.GetComponent<PlayerController>()?.AddSpeed(speedGain);
        animationController.Run();
    }
}
