using Parapet.Engine;

namespace KestroTools;

/// <summary>A range of ints held as two values; nothing requires <see cref="min"/> ≤ <see cref="max"/>.</summary>
public struct MinMaxInt(int min, int max)
{
    public int min = min;
    public int max = max;

    /// <summary>
    /// A random int from <see cref="min"/> up to, not including, <see cref="max"/>; <see cref="min"/>
    /// for an empty range. A reversed range counts down from <see cref="min"/> towards <see cref="max"/>.
    /// </summary>
    public readonly int Random
    {
        get
        {
            if (min <= max)
            {
                return Rng.Shared.Range(min, max);
            }
            long span = (long)min - max;
            return (int)(min - Rng.Shared.Range(0, (int)Math.Min(span, int.MaxValue)));
        }
    }

    public readonly int Distance => max - min;

    /// <summary>The point at fraction <paramref name="t"/> (clamped to [0, 1]), worked out in floats and cut towards zero.</summary>
    public readonly int Lerp(float t) => (int)(min + (max - min) * Space.Clamp01(t));

    public static MinMaxInt operator +(MinMaxInt range, (int First, int Second) shift) => new(range.min + shift.First, range.max + shift.Second);

    public static MinMaxInt operator -(MinMaxInt range, (int First, int Second) shift) => new(range.min - shift.First, range.max - shift.Second);

    public static MinMaxInt operator +(MinMaxInt a, MinMaxInt b) => new(a.min + b.min, a.max + b.max);

    public static MinMaxInt operator -(MinMaxInt a, MinMaxInt b) => new(a.min - b.min, a.max - b.max);

    public override readonly string ToString() => $"({min}, {max})";
}
