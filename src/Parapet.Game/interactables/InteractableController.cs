using System.Numerics;
using Parapet.Engine;

/// <summary>
/// A piece of the level that acts on the runner while the runner's collider touches its trigger
/// volume. The runner hands every contact to all interactables on the touched object, in
/// component order, with its own velocity by reference: writing it changes the runner's motion.
/// The animation controller is also the way to the runner, whose controller sits beside it.
/// </summary>
public abstract class InteractableController : Component
{
    /// <summary>The move this piece stands for in the runner's tally; most pieces are none.</summary>
    public virtual RunMove Move => RunMove.None;

    public virtual void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
    {
    }

    public virtual void Stay(ref Vector3 velocity, PlayerAnimationController animationController)
    {
    }

    public virtual void Exit(ref Vector3 velocity, PlayerAnimationController animationController)
    {
    }
}
