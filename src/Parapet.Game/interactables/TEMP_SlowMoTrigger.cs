using System.Numerics;
using KestroTools;
using Parapet.Engine;

/// <summary>
/// A slow-motion zone: entering it eases the whole game down to <see cref="timeScale"/>, holds
/// it there for a moment of real time and eases it back to normal speed. The physics step
/// shrinks with the time scale so motion stays smooth.
/// </summary>
/// <remarks>
/// The ride back ends at time scale 1 with a 0.02 s physics step, not the level's 1/60 s; the
/// next level's start restores that. Each entry runs its own sequence to its end, also after the
/// runner has left the zone; a scene load drops it.
/// </remarks>
public sealed class TEMP_SlowMoTrigger : InteractableController
{
    /// <summary>Physics step per unit of time scale while the game speed is changed here.</summary>
    public const float FixedStepPerTimeScale = 0.02f;

    /// <summary>The time scale at the bottom of the slow-down.</summary>
    public float timeScale = 0.5f;

    /// <summary>Real seconds the slow time scale is held.</summary>
    public float duration = 0.2f;

    /// <summary>Real seconds from normal speed down to <see cref="timeScale"/>.</summary>
    public float fadeInTime = 0.1f;

    /// <summary>Real seconds back up to normal speed.</summary>
    public float fadeOutTime = 0.5f;

    public override RunMove Move => RunMove.SlowMotion;

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        float bottom = timeScale;
        SequenceBuilder.Sequence()
            .Timer(fadeInTime, t => SetTimeScale(1f + (bottom - 1f) * t), TimerIterationMode.DeltaUnscaled)
            .WaitForSeconds(duration, true)
            .Timer(fadeOutTime, t => SetTimeScale(bottom + (1f - bottom) * t), TimerIterationMode.DeltaUnscaled)
            .Run();
    }

    public static void SetTimeScale(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = scale * FixedStepPerTimeScale;
    }
}
