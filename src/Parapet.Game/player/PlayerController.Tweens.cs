using System.Numerics;
using Parapet.Engine;

// The runner's own recurring tweens: the camera's dip on landing, the body's slide onto a wall and
// back, the model's squash on a hard landing. Each is made once, when the runner is dressed, and
// replayed from then on, so landings and wall runs allocate nothing.
public sealed partial class PlayerController
{
    ValueTween<Vector3>? landingDip;
    ValueTween<Vector3>? bodySlide;
    ValueTween<Vector3>? modelSquash;

    /// <summary>Dips the camera holder to the local height <paramref name="y"/>.</summary>
    public void DipCamera(Transform holder, float y) =>
        landingDip = Animates(landingDip, holder)
            ? landingDip!.Replay(new Vector3(0f, y, 0f))
            : holder.TweenLocalY(y, LandingDipSeconds).SetEase(Ease.OutSine);

    /// <summary>Slides the body model sideways to the local x <paramref name="x"/> (onto a wall's side or back).</summary>
    public void SlideBody(Transform body, float x) =>
        bodySlide = Animates(bodySlide, body)
            ? bodySlide!.Replay(new Vector3(x, 0f, 0f))
            : body.TweenLocalX(x, WallRun.BodySlideSeconds);

    /// <summary>Springs the model back to the local scale <paramref name="rest"/> after a squash.</summary>
    public void UnsquashModel(Transform model, Vector3 rest) =>
        modelSquash = Animates(modelSquash, model)
            ? modelSquash!.Replay(rest)
            : model.TweenLocalScale(rest, LandingEffects.SquashSeconds).SetEase(Ease.OutBack);

    /// <summary>Makes the tweens ahead for the holder and the model the runner has now; made and completed at once, they move nothing.</summary>
    void MakeKeptTweens()
    {
        if (cameraHolder is { } holder)
        {
            DipCamera(holder, holder.LocalPosition.Y);
            landingDip!.Complete();
        }
        if (animationController?.animator?.Transform is { } model)
        {
            SlideBody(model, model.LocalPosition.X);
            bodySlide!.Complete();
            UnsquashModel(model, model.LocalScale);
            modelSquash!.Complete();
        }
    }

    static bool Animates(ValueTween<Vector3>? kept, Transform target) => kept is not null && ReferenceEquals(kept.Target, target);
}
