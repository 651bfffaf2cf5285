// The sound hook: the running loop and the wind follow the runner every frame.
public sealed partial class PlayerController
{
    /// <summary>The running loop follows the feet; the wind follows the vertical speed.</summary>
    internal void ApplySoundEffects()
    {
        if (!IsRunning || SoundsManager.Instance is not { } sounds)
        {
            return;
        }
        sounds.SetRunningSoundActive(isGrounded || isWallRunning);
        sounds.SetWindSoundVolume(velocity.Y / WindSpeedDivisor);
    }
}
