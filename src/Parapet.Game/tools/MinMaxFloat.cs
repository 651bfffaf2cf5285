using Parapet.Engine;

namespace KestroTools;

/// <summary>A range of floats held as two values; nothing requires <see cref="min"/> ≤ <see cref="max"/>.</summary>
public struct MinMaxFloat(float min, float max)
{
    public float min = min;
    public float max = max;

    /// <summary>A random float between the two values, both ends included.</summary>
    public readonly float Random => Rng.Shared.Range(min, max);

    public readonly float Distance => max - min;

    public readonly float Lerp(float t) => min + (max - min) * Space.Clamp01(t);

    /// <summary>How far along the range <paramref name="t"/> lies, in [0, 1]; 0 for an empty range.</summary>
    public readonly float InverseLerp(float t) => min == max ? 0f : Space.Clamp01((t - min) / (max - min));

    public static MinMaxFloat operator +(MinMaxFloat range, (float First, float Second) shift) => new(range.min + shift.First, range.max + shift.Second);

    public static MinMaxFloat operator -(MinMaxFloat range, (float First, float Second) shift) => new(range.min - shift.First, range.max - shift.Second);

    public static MinMaxFloat operator +(MinMaxFloat a, MinMaxFloat b) => new(a.min + b.min, a.max + b.max);

    public static MinMaxFloat operator -(MinMaxFloat a, MinMaxFloat b) => new(a.min - b.min, a.max - b.max);

    public override readonly string ToString() => $"({min}, {max})";
}
