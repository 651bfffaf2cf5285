using System.Numerics;
using Parapet.Engine.Audio;
using Parapet.Engine.UI;

namespace Parapet.Engine;

/// <summary>
/// Tweens of the things the game animates. Each starts at once from the current value (or the
/// one given with From) on the scaled clock with the default easing, and its target is the
/// object passed in: the transform, the UI rectangle, the graphic, the canvas group or the source.
/// </summary>
public static class TweenExtensions
{
    public const int DefaultVibrato = 10;
    public const float DefaultElasticity = 1f;

    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Play(transform, new TransformVectorTween(transform, TransformVector.Position, Axes.All, end, duration));

    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Play(transform, new TransformVectorTween(transform, TransformVector.LocalPosition, Axes.All, end, duration));

    public static ValueTween<Vector3> TweenLocalX(this Transform transform, float end, float duration) =>
        Play(transform, new TransformVectorTween(transform, TransformVector.LocalPosition, Axes.X, new Vector3(end, 0f, 0f), duration));

    /// <summary>Moves only the local y; x and z stay free for whatever else moves the transform.</summary>
    public static ValueTween<Vector3> TweenLocalY(this Transform transform, float end, float duration) =>
        Play(transform, new TransformVectorTween(transform, TransformVector.LocalPosition, Axes.Y, new Vector3(0f, end, 0f), duration));

    public static ValueTween<Vector3> TweenLocalZ(this Transform transform, float end, float duration) =>
        Play(transform, new TransformVectorTween(transform, TransformVector.LocalPosition, Axes.Z, new Vector3(0f, 0f, end), duration));

    public static ValueTween<Vector3> TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        Play(transform, new TransformVectorTween(transform, TransformVector.LocalScale, Axes.All, end, duration));

    /// <summary>Turns to a world rotation the shorter way round.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Quaternion end, float duration) =>
        Play(transform, new TransformRotationTween(transform, local: false, end, duration));

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration) =>
        Play(transform, new TransformRotationTween(transform, local: true, end, duration));

    /// <summary>Turns to face <paramref name="worldPoint"/> (up stays up) the shorter way round.</summary>
    public static ValueTween<Quaternion> TweenLookAt(this Transform transform, Vector3 worldPoint, float duration) =>
        transform.TweenRotation(Space.LookRotation(worldPoint - transform.Position, Vector3.UnitY), duration);

    public static PunchTween PunchLocalScale(this Transform transform, Vector3 punch, float duration, int vibrato = DefaultVibrato, float elasticity = DefaultElasticity) =>
        Play(transform, new PunchTween(transform, PunchChannel.LocalScale, punch, duration, vibrato, elasticity));

    public static PunchTween PunchLocalPosition(this Transform transform, Vector3 punch, float duration, int vibrato = DefaultVibrato, float elasticity = DefaultElasticity) =>
        Play(transform, new PunchTween(transform, PunchChannel.LocalPosition, punch, duration, vibrato, elasticity));

    /// <summary>Punches the local rotation by Euler angles in degrees.</summary>
    public static PunchTween PunchLocalRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = DefaultVibrato, float elasticity = DefaultElasticity) =>
        Play(transform, new PunchTween(transform, PunchChannel.LocalRotation, punchDegrees, duration, vibrato, elasticity));

    public static ValueTween<Vector2> TweenAnchoredPosition(this UIRect rect, Vector2 end, float duration) =>
        Play(rect.World, new AnchoredPositionTween(rect, Axes.XY, end, duration));

    public static ValueTween<Vector2> TweenAnchoredX(this UIRect rect, float end, float duration) =>
        Play(rect.World, new AnchoredPositionTween(rect, Axes.X, new Vector2(end, 0f), duration));

    public static ValueTween<Vector2> TweenAnchoredY(this UIRect rect, float end, float duration) =>
        Play(rect.World, new AnchoredPositionTween(rect, Axes.Y, new Vector2(0f, end), duration));

    public static ValueTween<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Play(graphic.World, new GraphicColorTween(graphic, end, duration));

    /// <summary>Fades the graphic's colour alpha only.</summary>
    public static ValueTween<float> TweenAlpha(this Graphic graphic, float end, float duration) =>
        Play(graphic.World, new GraphicAlphaTween(graphic, end, duration));

    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Play(group.World, new CanvasAlphaTween(group, end, duration));

    public static ValueTween<float> TweenVolume(this AudioSource source, float end, float duration) =>
        Play(source.World, new VolumeTween(source, end, duration));

    static T Play<T>(Transform transform, T tween)
        where T : Tween => Play(transform.SceneObject.World, tween);

    static T Play<T>(World world, T tween)
        where T : Tween => TweenRunner.Of(world).Play(tween);
}
