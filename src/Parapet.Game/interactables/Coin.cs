using System.Numerics;
using Parapet.Engine;

/// <summary>A coin (its disc spins on its own): picking it up adds its amount to the level's count and removes it.</summary>
public sealed class Coin : InteractableController
{
    /// <summary>Coins added to the level's count on pickup.</summary>
    public int amount = 100;

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        if (!IsAlive)
        {
            // Already picked up earlier in this frame; it goes at the end of the frame.
            return;
        }
        var save = SaveDataManager.SaveData;
        save.coinsCollectedInLevel = SaveDataChecks.SaturatingAdd(save.coinsCollectedInLevel, amount);
        GameUI.Instance?.UpdateCoinsCollected();
        SoundsManager.Instance?.PlayCoinSound();
        SceneObject.Destroy();
    }
}
