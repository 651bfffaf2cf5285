using System.Numerics;

namespace Parapet.Engine;

/// <summary>What a punch shakes.</summary>
public enum PunchChannel
{
    LocalPosition,
    LocalScale,
    /// <summary>The punch vector is Euler angles in degrees, turned on top of the resting local rotation.</summary>
    LocalRotation,
}

/// <summary>
/// A kick away from rest that swings back and settles where it started. The value first moves
/// towards rest + punch, then swings about rest in shrinking lobes (<see cref="Vibrato"/> swings
/// out in all); the swings to the other side of rest are scaled by <see cref="Elasticity"/>
/// (0: never past rest, 1: as far as the swings out). Time runs faster at the start and slows
/// towards the end, so the kick is sharp and the settling soft. The value is exactly at rest at
/// the end, also when the punch is completed early.
/// </summary>
public sealed class PunchTween : Tween
{
    readonly Transform transform;
    readonly PunchChannel channel;
    Vector3 restPosition;
    Vector3 restScale;
    Quaternion restRotation = Quaternion.Identity;

    internal PunchTween(Transform transform, PunchChannel channel, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(transform, duration)
    {
        this.transform = transform;
        this.channel = channel;
        Punch = Space.IsFinite(punch) ? punch : Vector3.Zero;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = float.IsFinite(elasticity) ? Space.Clamp01(elasticity) : 0f;
        // The curve is the punch's own shape; an easing would only distort it.
        Ease = Ease.Linear;
    }

    public Vector3 Punch { get; }

    public int Vibrato { get; }

    public float Elasticity { get; }

    public PunchChannel Channel => channel;

    /// <summary>The offset from rest at progress <paramref name="t"/> in [0, 1], as a fraction of the punch vector.</summary>
    public static float Shape(float t, int vibrato, float elasticity)
    {
        t = Space.Clamp01(t);
        int lobes = 2 * Math.Max(1, vibrato) - 1;
        float u = 1f - (1f - t) * (1f - t);
        float phase = u * lobes;
        int lobe = Math.Min((int)phase, lobes - 1);
        float amplitude = (lobes - lobe) / (float)lobes;
        if ((lobe & 1) == 1)
        {
            amplitude *= -elasticity;
        }
        return amplitude * MathF.Sin(MathF.PI * (phase - lobe));
    }

    private protected override bool TargetAlive => transform.SceneObject.IsAlive;

    private protected override void Begin()
    {
        restPosition = transform.LocalPosition;
        restScale = transform.LocalScale;
        restRotation = transform.LocalRotation;
    }

    private protected override void Render(float seconds) => Show(Punch * Shape(seconds / Duration, Vibrato, Elasticity));

    private protected override void Finish(bool withCallbacks) => Show(Vector3.Zero);

    void Show(Vector3 offset)
    {
        switch (channel)
        {
            case PunchChannel.LocalPosition:
                transform.LocalPosition = restPosition + offset;
                break;
            case PunchChannel.LocalScale:
                transform.LocalScale = restScale + offset;
                break;
            default:
                transform.LocalRotation = offset == Vector3.Zero ? restRotation : restRotation * Space.Euler(offset);
                break;
        }
    }
}
