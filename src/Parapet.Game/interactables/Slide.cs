using System.Numerics;
using Parapet.Engine;

/// <summary>
/// A slide: under a pipe (short) or along glass (long). The runner slides with its animation,
/// the camera drops under the pipe or rises over the glass, and a sound plays. It is also what
/// the runner's landing check looks for: a landing on a slide gets no landing reaction.
/// </summary>
/// <remarks>
/// The camera holder is brought back by the head-bob rig, whose clips set its height again once
/// the slide's tween has ended.
/// </remarks>
public sealed class Slide : InteractableController
{
    public const float LongSlideRise = 2f;
    public const float LongSlideSeconds = 2f;
    public const float ShortSlideDrop = 1f;
    public const float ShortSlideSeconds = 0.5f;
    public const float LongSlidePitch = 50f;
    public const float AfterLongSlidePitch = 40f;

    /// <summary>False for a slide under a pipe, true for a long slide on glass.</summary>
    public bool isLongSlide;

    public override RunMove Move => RunMove.Slide;

    public override void Enter(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        animationController.Slide(true);
        var player = animationController.GetComponent<PlayerController>();
        player?.headBobbing?.SetBool(RunnerGraphs.HeadBobSlide, true);
        if (player?.cameraHolder is { } holder)
        {
            Tweens.Complete(holder, withCallbacks: false);
            float y = holder.LocalPosition.Y;
            if (isLongSlide)
            {
                player.cameraEulerOffset.X = LongSlidePitch;
                holder.TweenLocalY(y + LongSlideRise, LongSlideSeconds).SetEase(Ease.InOutQuint);
            }
            else
            {
                holder.TweenLocalY(y - ShortSlideDrop, ShortSlideSeconds).SetEase(Ease.InOutQuint);
            }
        }
        else if (isLongSlide && player is not null)
        {
            player.cameraEulerOffset.X = LongSlidePitch;
        }
        if (isLongSlide)
        {
            SoundsManager.Instance?.PlaySlideOnGlassSound();
        }
        else
        {
            SoundsManager.Instance?.PlaySlideUnderPipeSound();
        }
    }

    public override void Exit(ref Vector3 velocity, PlayerAnimationController animationController)
    {
        animationController.Slide(false);
        var player = animationController.GetComponent<PlayerController>();
        player?.headBobbing?.SetBool(RunnerGraphs.HeadBobSlide, false);
        if (!isLongSlide)
        {
            return;
        }
        SoundsManager.Instance?.StopSlideOnGlassSound();
        if (player is not null)
        {
            player.cameraEulerOffset.X = AfterLongSlidePitch;
        }
    }
}
