using Parapet.Engine;

namespace KestroTools;

public static partial class ExtensionMethods
{
    internal const string WeightsMismatchError = "Make sure weights match up with elements count";
    internal const string NothingChosenError = "No element has been chosen in weighted random picking";

    /// <summary>An item drawn uniformly by the shared random generator.</summary>
    public static T GetRandomItem<T>(this IList<T> list) => Pick(list, Rng.Shared);

    /// <summary>An item drawn uniformly by a new generator seeded with <paramref name="seed"/>: equal seeds give equal picks.</summary>
    public static T GetRandomItem<T>(this IList<T> list, int seed) => Pick(list, new RandomSource(seed));

    /// <summary>An item drawn with the chance of its weight; null (the type's default) when none is chosen.</summary>
    public static T? GetWeightedRandom<T>(this List<T> source, List<double> weights) =>
        PickWeighted<T>(source, weights, Rng.Shared.Value);

    public static T? GetWeightedRandom<T>(this T[] source, double[] weights) =>
        PickWeighted<T>(source, weights, Rng.Shared.Value);

    /// <summary>Swaps two items in place and returns the same list.</summary>
    public static List<T> Swap<T>(this List<T> list, int a, int b)
    {
        if ((uint)a >= (uint)list.Count || (uint)b >= (uint)list.Count)
        {
            Log.Error($"Cannot swap items {a} and {b} of a list of {list.Count}.");
            return list;
        }
        (list[a], list[b]) = (list[b], list[a]);
        return list;
    }

    static T Pick<T>(IList<T> list, RandomSource random)
    {
        if (list.Count == 0)
        {
            Log.Error($"Cannot pick a random item from an empty list of {typeof(T).Name}.");
            return default!;
        }
        return list[random.Range(0, list.Count)];
    }

    /// <summary>
    /// The first item whose running weight total exceeds (strictly) <paramref name="draw"/> × the sum
    /// of all weights. Items without a weight of their own are never picked.
    /// </summary>
    internal static T? PickWeighted<T>(IReadOnlyList<T> source, IReadOnlyList<double> weights, double draw)
    {
        if (weights.Count != source.Count)
        {
            Log.Error(WeightsMismatchError);
        }
        double sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
        }
        double threshold = sum * draw;
        double total = 0;
        int walk = Math.Min(source.Count, weights.Count);
        for (int i = 0; i < walk; i++)
        {
            total += weights[i];
            if (threshold < total)
            {
                return source[i];
            }
        }
        Log.Error(NothingChosenError);
        return default;
    }
}
