/*
 * Binds the tween machinery to concrete properties of transforms, UI elements and audio sources.
 * Each class supplies Read for the current value, Write to store a new one and TargetAlive, which
 * Tween.Seek checks before each step so that a tween of a destroyed object kills itself. Duration,
 * end value and target go to the base class; the target is the reference by which TweenRunner
 * finds tweens to complete or kill.
 */
using System.Numerics;
using Parapet.Engine.Audio;
using Parapet.Engine.UI;

namespace Parapet.Engine;

/// <summary>Which components of a vector a tween writes; the others keep whatever they are given meanwhile.</summary>
[Flags]
public enum Axes
{
    /// <summary>
    /// Single bits, so a mask can be tested one component at a time.
    /// </summary>
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    All = X | Y | Z,
}

/// <summary>
/// Both switches in TransformVectorTween treat LocalScale as the default arm, so a new member needs
/// its own case in each or it will animate the scale.
/// </summary>
internal enum TransformVector
{
    Position,
    LocalPosition,
    LocalScale,
}

/// <summary>
/// With a partial mask the unused components of end are only fillers: TweenLocalY passes (0, end,
/// 0), and Write discards the zeros.
/// </summary>
internal sealed class TransformVectorTween(Transform transform, TransformVector channel, Axes axes, Vector3 end, float duration)
    : Vector3Tween(transform, end, duration)
{
    private protected override bool TargetAlive => transform.SceneObject.IsAlive;

    private protected override Vector3 Read() => channel switch
    {
        TransformVector.Position => transform.Position,
        TransformVector.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };

    private protected override void Write(Vector3 value)
    {
        if (axes != Axes.All)
        {
            // Reads afresh at each write, so tweens of x and y can run on one transform together.
            // With a Y mask, value (0, 4, 0) over a current (3, 2, 7) writes (3, 4, 7).
            var now = Read();
            value = new Vector3(
                (axes & Axes.X) != 0 ? value.X : now.X,
                (axes & Axes.Y) != 0 ? value.Y : now.Y,
                (axes & Axes.Z) != 0 ? value.Z : now.Z);
        }
        switch (channel)
        {
            case TransformVector.Position:
                transform.Position = value;
                break;
            case TransformVector.LocalPosition:
                transform.LocalPosition = value;
                break;
            default:
                transform.LocalScale = value;
                break;
        }
    }
}

internal sealed class TransformRotationTween(Transform transform, bool local, Quaternion end, float duration)
    : RotationTween(transform, end, duration)
{
    private protected override bool TargetAlive => transform.SceneObject.IsAlive;

    /// <summary>
    /// Must use the same space as Write; otherwise the start value under a rotated parent would
    /// belong to another space and the object would jump.
    /// </summary>
    private protected override Quaternion Read() => local ? transform.LocalRotation : transform.Rotation;

    private protected override void Write(Quaternion value)
    {
        if (local)
        {
            transform.LocalRotation = value;
        }
        else
        {
            transform.Rotation = value;
        }
    }
}

internal sealed class AnchoredPositionTween(UIRect rect, Axes axes, Vector2 end, float duration)
    : Vector2Tween(rect, end, duration)
{
    private protected override bool TargetAlive => rect.IsAlive;

    private protected override Vector2 Read() => rect.AnchoredPosition;

    private protected override void Write(Vector2 value)
    {
        // Merges for every mask, since XY simply takes both from value. The Z bit has no effect
        // here.
        var now = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2((axes & Axes.X) != 0 ? value.X : now.X, (axes & Axes.Y) != 0 ? value.Y : now.Y);
    }
}

/// <summary>
/// Writes alpha along with red, green and blue, so beside a GraphicAlphaTween on the same graphic,
/// whichever writes later in the frame decides the alpha.
/// </summary>
internal sealed class GraphicColorTween(Graphic graphic, Color end, float duration)
    : ColorTween(graphic, end, duration)
{
    private protected override bool TargetAlive => graphic.IsAlive;

    private protected override Color Read() => graphic.Color;

    private protected override void Write(Color value) => graphic.Color = value;
}

/// <summary>Fades a graphic's colour alpha and leaves its red, green and blue to whoever sets them.</summary>
internal sealed class GraphicAlphaTween(Graphic graphic, float end, float duration)
    : FloatTween(graphic, end, duration)
{
    private protected override bool TargetAlive => graphic.IsAlive;

    private protected override float Read() => graphic.Color.A;

    private protected override void Write(float value) => graphic.Color = graphic.Color.WithAlpha(value);
}

/// <summary>
/// The target is the group itself, so killing or completing the tweens of a graphic inside it
/// leaves this fade running.
/// </summary>
internal sealed class CanvasAlphaTween(CanvasGroup group, float end, float duration)
    : FloatTween(group, end, duration)
{
    private protected override bool TargetAlive => group.IsAlive;

    private protected override float Read() => group.Alpha;

    private protected override void Write(float value) => group.Alpha = value;
}

/// <summary>
/// Found by its source, not by the transform of the object that carries it.
/// </summary>
internal sealed class VolumeTween(AudioSource source, float end, float duration)
    : FloatTween(source, end, duration)
{
    private protected override bool TargetAlive => source.IsAlive;

    private protected override float Read() => source.Volume;

    private protected override void Write(float value) => source.Volume = value;
}

/// <summary>Any float reached through a getter and a setter, for values without a kind of their own.</summary>
internal sealed class DelegateFloatTween(object? target, Func<float> getter, Action<float> setter, float end, float duration)
    : FloatTween(target, end, duration)
{
    /// <summary>
    /// Only a Component can report its own end. With a null or other target the tween counts as
    /// alive, so getter and setter must stay usable until it finishes or is killed.
    /// </summary>
    private protected override bool TargetAlive => Target is not Component c || c.IsAlive;

    private protected override float Read() => getter();

    private protected override void Write(float value) => setter(value);
}
