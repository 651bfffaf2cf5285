/*
 * Turns linear progress into eased progress through one stateless function, Evaluate, which picks
 * a formula by Ease value. The power curves share the Power and InOutPower helpers, and the bounce
 * curves are all mirrored or halved forms of OutBounce. Every InOut curve passes through 0.5 at t
 * = 0.5, so a change to one half must still meet the other there.
 */
namespace Parapet.Engine;

/// <summary>Named easing curves: how a tween's progress through its duration maps to progress through its values.</summary>
public enum Ease
{
    /// <summary>
    /// Values count up from 0 in this order, so Linear is default(Ease), and inserting a member
    /// shifts the values of those after it.
    /// </summary>
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>Evaluates the <see cref="Ease"/> curves; each maps 0 to 0 and 1 to 1 (back and elastic curves overshoot between).</summary>
public static class Easing
{
    /// <summary>The curve of every tween that names none: quick start, soft landing.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// Sets how far the back curves leave the range: InBack dips to about -0.1 near t = 0.42, and
    /// OutBack mirrors it with a peak of about 1.1.
    /// </summary>
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// Larger because InOutBack halves each side: the dip is about -0.2 before halving, so about
    /// -0.1 remains.
    /// </summary>
    const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t, so the sine completes a cycle every 0.3 of progress.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Radians per unit of 20t. At t = 0.5 the angle is (10 - 11.125) * 2π / 4.5 = -π/2, where both
    /// halves give 0.5.
    /// </summary>
    const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value of progress <paramref name="t"/>, which is clamped to [0, 1] first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Space.Clamp01(t);
        // Exact ends need this shortcut: the InExpo formula gives 2^-10, about 0.001, at t = 0,
        // and a tween would start slightly off its start value.
        if (t == 0f || t == 1f)
        {
            return t;
        }
        // A value outside the enum falls to the last arm and behaves as Linear instead of
        // throwing.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI * 0.5f),
            Ease.OutSine => MathF.Sin(t * MathF.PI * 0.5f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f,
            Ease.InQuad => Power(t, 2),
            Ease.OutQuad => 1f - Power(1f - t, 2),
            Ease.InOutQuad => InOutPower(t, 2),
            Ease.InCubic => Power(t, 3),
            Ease.OutCubic => 1f - Power(1f - t, 3),
            Ease.InOutCubic => InOutPower(t, 3),
            Ease.InQuart => Power(t, 4),
            Ease.OutQuart => 1f - Power(1f - t, 4),
            Ease.InOutQuart => InOutPower(t, 4),
            Ease.InQuint => Power(t, 5),
            Ease.OutQuint => 1f - Power(1f - t, 5),
            Ease.InOutQuint => InOutPower(t, 5),
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                : (MathF.Sqrt(1f - Power(-2f * t + 2f, 2)) + 1f) * 0.5f,
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Power(t - 1f, 3) + BackOvershoot * Power(t - 1f, 2),
            Ease.InOutBack => t < 0.5f
                ? Power(2f * t, 2) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) * 0.5f
                : (Power(2f * t - 2f, 2) * ((BackOvershootInOut + 1f) * (t * 2f - 2f) + BackOvershootInOut) + 2f) * 0.5f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) * 0.5f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) * 0.5f + 1f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f,
            _ => t,
        };
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1. A negative x keeps its sign for odd n,
    /// which OutBack relies on with t - 1.
    /// </summary>
    static float Power(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++)
        {
            r *= x;
        }
        return r;
    }

    /// <summary>
    /// The factor 2^(n-1) makes both halves reach 0.5 in the middle. For n = 2, t = 0.25 gives 2 *
    /// 0.0625 = 0.125 and t = 0.75 gives 1 - 0.25 * 0.5 = 0.875.
    /// </summary>
    static float InOutPower(float t, int n) =>
        t < 0.5f ? Power(2f, n - 1) * Power(t, n) : 1f - Power(-2f * t + 2f, n) * 0.5f;

    static float OutBounce(float t)
    {
        // Equals d squared, so the first arc reaches exactly 1 at t = 1 / d.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            // Centres t on the arc's lowest point, and the constant added is its height there. For
            // t = 0.5 the shifted t is about -0.045, giving 0.0156 + 0.75 = 0.7656.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
