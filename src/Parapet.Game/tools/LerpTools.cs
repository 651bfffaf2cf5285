using System.Numerics;
using Parapet.Engine;

namespace KestroTools;

/// <summary>
/// Interpolation helpers: an inverse lerp between vectors by the mean of their components, and
/// lerps along an array of keys by a position in key units (1.5 lies halfway between keys 1 and 2).
/// Positions at or past the last key give the last key; an empty array gives the default value.
/// </summary>
public static class LerpTools
{
    const float KeyEndMargin = 1e-6f;

    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 t)
    {
        float ma = (a.X + a.Y + a.Z) / 3f;
        float mb = (b.X + b.Y + b.Z) / 3f;
        float mt = (t.X + t.Y + t.Z) / 3f;
        float top = MathF.Max(ma, mb);
        if (mt > top)
        {
            // Above the range: mirrored back below its top.
            mt -= 2f * (mt - top);
        }
        if (ma == mb)
        {
            return 0f;
        }
        return Space.Clamp01((mt - ma) / (mb - ma));
    }

    public static Parapet.Engine.Color ColorLerpArray(Parapet.Engine.Color[] colorsArray, float t) =>
        TryLocate(colorsArray, t, out int i, out float f, out var last) ? Parapet.Engine.Color.Lerp(colorsArray[i], colorsArray[i + 1], f) : last;

    public static Vector3 Vector3LerpArray(Vector3[] vectorArray, float t) =>
        TryLocate(vectorArray, t, out int i, out float f, out var last) ? Vector3.Lerp(vectorArray[i], vectorArray[i + 1], f) : last;

    public static Vector2 Vector2LerpArray(Vector2[] vectorArray, float t) =>
        TryLocate(vectorArray, t, out int i, out float f, out var last) ? Vector2.Lerp(vectorArray[i], vectorArray[i + 1], f) : last;

    /// <summary>Rotations go the shorter way between neighbouring keys.</summary>
    public static Quaternion RotationLerpArray(Quaternion[] rotationArray, float t) =>
        TryLocate(rotationArray, t, out int i, out float f, out var last) ? Space.Nlerp(rotationArray[i], rotationArray[i + 1], f) : last;

    /// <summary>The plain-float form (its name is shared with the 2D form).</summary>
    public static float Vector2LerpArray(float[] floatArray, float t) =>
        TryLocate(floatArray, t, out int i, out float f, out var last) ? floatArray[i] + (floatArray[i + 1] - floatArray[i]) * f : last;

    /// <summary>
    /// Finds key <paramref name="i"/> and the fraction <paramref name="f"/> towards the next key; false
    /// when there is no next key, with <paramref name="last"/> holding the last key (or the default).
    /// </summary>
    static bool TryLocate<T>(T[] keys, float t, out int i, out float f, out T last)
        where T : struct
    {
        i = 0;
        f = 0f;
        int n = keys?.Length ?? 0;
        if (n == 0)
        {
            Log.Error($"Cannot interpolate along an empty array of {typeof(T).Name}.");
            last = default;
            return false;
        }
        last = keys![n - 1];
        float p = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, n - KeyEndMargin);
        i = (int)p;
        f = Space.Clamp01(p % 1f);
        return i + 1 < n;
    }
}
