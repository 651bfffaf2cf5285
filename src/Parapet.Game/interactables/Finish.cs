using System.Numerics;
using Parapet.Engine;

/// <summary>The level's end: touching it wins the run; the HUD measures progress to its depth.</summary>
public sealed class Finish : InteractableController, ICreated, IDestroyed
{
    /// <summary>The finish of the current level.</summary>
    public static Finish? Instance { get; private set; }

    public void OnCreated() => Instance = this;

    public void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController) =>
        GameManager.Instance?.Finish(true);
}
