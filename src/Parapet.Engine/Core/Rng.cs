namespace Parapet.Engine;

/// <summary>A random generator with the ranges game code expects (float ranges include both ends).</summary>
public sealed class RandomSource(int seed)
{
    const int FractionSteps = 1 << 24;

    Random random = new(seed);

    public RandomSource()
        : this(Random.Shared.Next())
    {
    }

    /// <summary>A uniform fraction in [0, 1], both ends included.</summary>
    public float Value => (float)(random.Next(FractionSteps + 1) / (double)FractionSteps);

    /// <summary>A uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    public void Reseed(int seed) => random = new Random(seed);
}

/// <summary>The shared random generator of the process; tests reseed it for repeatable runs.</summary>
public static class Rng
{
    public static RandomSource Shared { get; } = new();
}
