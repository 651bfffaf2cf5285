using System.Numerics;
using Parapet.Engine;

/// <summary>A spinning coin: picking it up adds its amount to the level's count and removes it.</summary>
public sealed class Coin : InteractableController, IFrameUpdate
{
    public const float SpinDegreesPerSecond = 180f;

    /// <summary>Coins added to the level's count on pickup.</summary>
    public int amount = 100;

    public void OnFrame()
    {
        // About the world's vertical axis, whatever way the coin is tilted.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpinDegreesPerSecond * Time.DeltaTime * Space.DegToRad);
        Transform.Rotation = Quaternion.Normalize(spin * Transform.Rotation);
    }

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        if (!IsAlive)
        {
            // Already picked up earlier in this frame; it goes at the end of the frame.
            return;
        }
        SaveDataManager.SaveData.coinsCollectedInLevel += amount;
        GameUI.Instance?.UpdateCoinsCollected();
        SoundsManager.Instance?.PlayCoinSound();
        SceneObject.Destroy();
    }
}
