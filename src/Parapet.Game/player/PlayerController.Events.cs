// The start and result handlers: the run starts its clips and sound, a result slows the animators.
public sealed partial class PlayerController
{
    void GameEvents_OnStartGame()
    {
        headBobbing?.SetTrigger(RunClipName);
        animationController?.animator?.SetTrigger(RunClipName);
        disableRotation = false;
        if (SaveDataManager.SaveData.sounds)
        {
            SoundsManager.Instance?.PlayRunnningSound();
        }
    }

    void GameEvents_OnResults(bool win)
    {
        if (animationController?.animator is { } animator)
        {
            animator.Speed = ResultAnimatorSpeed;
        }
        if (headBobbing is not null)
        {
            headBobbing.Speed = ResultAnimatorSpeed;
        }
        if (win)
        {
            animationController?.Celebrate();
        }
    }
}
