/*
 * Blends the pulls of the four corners of the unit cell around a point into one smooth value,
 * using corner hashes from a table built once. That table is not written afterwards, so the same
 * coordinates give the same result. The field repeats every 256 units along both axes, and
 * whole-number coordinates give exactly 0.5, because each corner's contribution is then zero or
 * has no weight.
 */
namespace Parapet.Engine;

/// <summary>Two-dimensional gradient noise, smooth and repeatable, with values in [0, 1].</summary>
public static class Noise
{
    static readonly byte[] Permutation = BuildPermutation();

    public static float Perlin(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return 0.5f;
        }
        // The mask wraps negative cells too: x = -0.25 floors to -1, which becomes 255, while xf
        // is 0.75.
        int xi = (int)MathF.Floor(x) & 255;
        int yi = (int)MathF.Floor(y) & 255;
        float xf = x - MathF.Floor(x);
        float yf = y - MathF.Floor(y);
        float u = Fade(xf);
        float v = Fade(yf);

        var p = Permutation;
        int aa = p[p[xi] + yi];
        int ab = p[p[xi] + yi + 1];
        int ba = p[p[xi + 1] + yi];
        int bb = p[p[xi + 1] + yi + 1];

        float x1 = Lerp(Gradient(aa, xf, yf), Gradient(ba, xf - 1, yf), u);
        float x2 = Lerp(Gradient(ab, xf, yf - 1), Gradient(bb, xf - 1, yf - 1), u);
        // The raw value lies in about [-0.71, 0.71]; scale it to fill [0, 1].
        float n = Lerp(x1, x2, v) * 0.7071f + 0.5f;
        return Math.Clamp(n, 0f, 1f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    static byte[] BuildPermutation()
    {
        // Holds the 256-entry order twice, so the largest lookup, 255 + 255 + 1 = 511, stays in
        // range without wrapping.
        var table = new byte[512];
        var order = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            order[i] = (byte)i;
        }
        // A fixed seed keeps the noise field the same on every run and machine.
        var shuffle = new Random(20161);
        for (int i = 255; i > 0; i--)
        {
            int j = shuffle.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < 512; i++)
        {
            table[i] = order[i & 255];
        }
        return table;
    }
}
