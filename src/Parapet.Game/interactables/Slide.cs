using System.Numerics;
using Parapet.Engine;

/// <summary>
/// A slide: under a pipe (short) or along glass (long). The runner slides with its animation,
/// the camera drops under the pipe or rises over the glass, and a sound plays. It is also what
/// the runner's landing check looks for: a landing on a slide gets no landing reaction.
/// </summary>
/// <remarks>
/// After a short slide the head-bob rig, whose clips set the holder's height whenever no tween
/// moves it, brings the camera back. A long slide holds the raised camera while the runner is on
/// the glass and eases it back to where it was when the runner leaves, so the rig takes over
/// without a jump.
/// </remarks>
public sealed class Slide : InteractableController, ICreated, IDestroyed
{
    public const float LongSlideRise = 2f;
    public const float LongSlideSeconds = 2f;
    public const float ShortSlideDrop = 1f;
    public const float ShortSlideSeconds = 0.5f;
    public const float LongSlidePitch = 50f;
    public const float AfterLongSlidePitch = 40f;

    /// <summary>Longest a long slide holds the raised camera; a slide longer than this lets the rig take over.</summary>
    public const float LongSlideHoldSeconds = 60f;

    public const float LongSlideReturnSeconds = 0.5f;

    /// <summary>False for a slide under a pipe, true for a long slide on glass.</summary>
    public bool isLongSlide;

    /// <summary>The camera holder's height when the runner came onto the glass.</summary>
    float holderRestY;

    public override RunMove Move => RunMove.Slide;

    public void OnCreated() => Of(World).Add(this);

    public void OnDestroyed() => Of(World).Remove(this);

    /// <summary>
    /// Whether a live slide stands on <paramref name="sceneObject"/> or on an active object below
    /// it, as a search of its children would find; asked of the few slides there are instead of
    /// the whole hierarchy, so a landing costs the same on any size of level.
    /// </summary>
    public static bool AnyAtOrUnder(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInHierarchy)
        {
            return false;
        }
        foreach (var slide in Of(sceneObject.World))
        {
            if (!slide.IsAlive || !slide.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            for (var t = slide.Transform; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t, sceneObject.Transform))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The world's slides that have come to life and are not yet destroyed.</summary>
    static List<Slide> Of(World world) => world.Service(static _ => new Slides()).All;

    sealed class Slides
    {
        public readonly List<Slide> All = [];
    }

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
                holderRestY = y;
                float raised = y + LongSlideRise;
                holder.TweenLocalY(raised, LongSlideSeconds).SetEase(Ease.InOutQuint)
                    .OnComplete(() => holder.TweenLocalY(raised, LongSlideHoldSeconds));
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
            if (player.cameraHolder is { } holder)
            {
                Tweens.Kill(holder);
                holder.TweenLocalY(holderRestY, LongSlideReturnSeconds).SetEase(Ease.InOutQuint);
            }
        }
    }
}
