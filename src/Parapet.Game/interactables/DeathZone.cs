using System.Numerics;

/// <summary>Falling into it loses the run (nothing happens once the run has ended).</summary>
public sealed class DeathZone : InteractableController
{
    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        animationController.GetComponent<PlayerController>()?.tally.Lose(RunTally.LostByFall);
        GameManager.Instance?.Finish(false);
    }
}
