using System.Numerics;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.Raylib;

/// <summary>
/// The texel rectangles of a square depth map that a frame's moving shadow casters can have
/// written: each caster's bounds as the sun sees them, a texel wider on every side for rounding,
/// and rectangles that touch merged into one, so the next frame puts back only those.
/// </summary>
internal sealed class DirtyRectangles
{
    Rect[] rects = new Rect[16];
    int count;

    /// <summary>The rectangles the last <see cref="Measure"/> found.</summary>
    public ReadOnlySpan<Rect> Current => rects.AsSpan(0, count);

    /// <summary>Nothing is dirty (the whole map has just been put back).</summary>
    public void Forget() => count = 0;

    /// <summary>
    /// Finds the rectangles of a <paramref name="size"/>-texel map that <paramref name="casters"/>
    /// cover when drawn through <paramref name="viewProjection"/> (GL clip space, row vectors).
    /// </summary>
    public void Measure(List<DrawItem> casters, in Matrix4x4 viewProjection, int size)
    {
        Forget();
        for (int i = 0; i < casters.Count; i++)
        {
            var item = casters[i];
            Include(item.Geometry.Bounds, item.Model * viewProjection, size);
        }
    }

    /// <summary>Notes the texels a box in model space covers (nothing when it misses the map).</summary>
    public void Include(Aabb bounds, in Matrix4x4 modelToClip, int size)
    {
        if (Footprint(bounds, modelToClip, size) is { } rect)
        {
            Add(rect);
        }
    }

    /// <summary>The texels a box in model space covers, or null when it misses the map.</summary>
    internal static Rect? Footprint(Aabb bounds, in Matrix4x4 modelToClip, int size)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? bounds.Min.X : bounds.Max.X, (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            // An orthographic box: w stays 1, clip x and y are the map's coordinates from -1 to 1.
            var clip = Vector3.Transform(p, modelToClip);
            minX = MathF.Min(minX, clip.X);
            maxX = MathF.Max(maxX, clip.X);
            minY = MathF.Min(minY, clip.Y);
            maxY = MathF.Max(maxY, clip.Y);
        }
        int x0 = Math.Max(0, (int)MathF.Floor((minX * 0.5f + 0.5f) * size) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor((minY * 0.5f + 0.5f) * size) - 1);
        int x1 = Math.Min(size, (int)MathF.Ceiling((maxX * 0.5f + 0.5f) * size) + 1);
        int y1 = Math.Min(size, (int)MathF.Ceiling((maxY * 0.5f + 0.5f) * size) + 1);
        // NaN bounds fail both tests and come out as a miss.
        return x0 < x1 && y0 < y1 ? new Rect(x0, y0, x1, y1) : null;
    }

    void Add(Rect rect)
    {
        // A rectangle that touches one already noted grows it; the grown one may now touch others.
        for (int i = 0; i < count; i++)
        {
            if (rects[i].Touches(rect))
            {
                rect = rects[i].Union(rect);
                rects[i] = rects[--count];
                i = -1;
            }
        }
        if (count == rects.Length)
        {
            Array.Resize(ref rects, count * 2);
        }
        rects[count++] = rect;
    }

    /// <summary>Texels [X0, X1) × [Y0, Y1).</summary>
    internal readonly record struct Rect(int X0, int Y0, int X1, int Y1)
    {
        public bool Touches(Rect o) => X0 <= o.X1 && o.X0 <= X1 && Y0 <= o.Y1 && o.Y0 <= Y1;

        public Rect Union(Rect o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }
}
