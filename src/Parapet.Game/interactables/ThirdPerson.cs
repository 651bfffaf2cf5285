using System.Numerics;

/// <summary>A zone in which the camera is asked to show the runner from behind, and back to the head on leaving.</summary>
public sealed class ThirdPerson : InteractableController
{
    /// <summary>Seconds for the switch to the third-person view.</summary>
    public float enterDuration = 0.3f;

    /// <summary>Seconds for the switch back to the head view.</summary>
    public float exitDuration = 1f;

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController) =>
        animationController.GetComponent<PlayerController>()?.MoveCameraTo3rdPerson(enterDuration);

    public override void Exit(ref Vector3 velocity, PlayerAnimationController animationController) =>
        animationController.GetComponent<PlayerController>()?.MoveCameraToHead(exitDuration);
}
