using System.Numerics;

namespace Parapet.Engine.UI;

/// <summary>
/// The geometry of partly filled images, shared by the renderer and the tests: the visible part
/// of a linear fill as a rectangle, and of a radial fill as a fan polygon.
/// </summary>
public static class ImageFill
{
    /// <summary>Enough points for any radial fill: the centre, the start, four corners and the end.</summary>
    public const int MaxRadialPoints = 7;

    /// <summary>
    /// The visible part of a horizontal or vertical fill: the cropped rectangle, and in
    /// <paramref name="uv"/> the same part as fractions of the full rectangle (0,0 bottom left).
    /// Other methods return the whole rectangle.
    /// </summary>
    public static ScreenRect Linear(ScreenRect rect, FillMethod method, FillOrigin origin, float amount, out ScreenRect uv)
    {
        amount = Space.Clamp01(amount);
        uv = new ScreenRect(0f, 0f, 1f, 1f);
        switch (method)
        {
            case FillMethod.Horizontal:
                bool fromRight = origin == FillOrigin.Right;
                uv = new ScreenRect(fromRight ? 1f - amount : 0f, 0f, amount, 1f);
                break;
            case FillMethod.Vertical:
                bool fromTop = origin == FillOrigin.Top;
                uv = new ScreenRect(0f, fromTop ? 1f - amount : 0f, 1f, amount);
                break;
            default:
                return rect;
        }
        return new ScreenRect(rect.X + uv.X * rect.Width, rect.Y + uv.Y * rect.Height, uv.Width * rect.Width, uv.Height * rect.Height);
    }

    /// <summary>
    /// The visible part of a radial fill as a fan: the centre first, then the outline from the
    /// start direction through <paramref name="amount"/> of a turn (measured on the rectangle
    /// mapped to a square, so an eighth of a turn from the top reaches a corner). Writes into
    /// <paramref name="points"/> (at least <see cref="MaxRadialPoints"/> long) and returns how
    /// many points it wrote; 0 when nothing shows.
    /// </summary>
    public static int Radial(ScreenRect rect, FillOrigin origin, bool clockwise, float amount, Span<Vector2> points)
    {
        amount = Space.Clamp01(amount);
        if (amount <= 0f || points.Length < MaxRadialPoints)
        {
            return 0;
        }
        // Angles in eighths of a turn; 0 is up, growing clockwise. Corners sit at the odd eighths.
        float start = origin switch
        {
            FillOrigin.Top => 0f,
            FillOrigin.Right => 2f,
            FillOrigin.Bottom => 4f,
            _ => 6f,
        };
        float sweep = amount * 8f;
        float direction = clockwise ? 1f : -1f;
        int n = 0;
        points[n++] = rect.Center;
        points[n++] = OnOutline(rect, start);
        // The corners strictly inside the sweep, in sweep order.
        float firstCorner = clockwise ? MathF.Floor((start - 1f) / 2f) * 2f + 3f : MathF.Ceiling((start + 1f) / 2f) * 2f - 3f;
        for (float c = firstCorner; (c - start) * direction < sweep; c += 2f * direction)
        {
            if ((c - start) * direction > 0f)
            {
                points[n++] = OnOutline(rect, c);
            }
        }
        points[n++] = OnOutline(rect, start + sweep * direction);
        return n;
    }

    /// <summary>The outline point at an angle in eighths of a turn (0 up, clockwise), on the rectangle seen as a square.</summary>
    static Vector2 OnOutline(ScreenRect rect, float eighths)
    {
        float radians = eighths * (MathF.PI / 4f);
        float x = MathF.Sin(radians);
        float y = MathF.Cos(radians);
        float k = 1f / MathF.Max(MathF.Abs(x), MathF.Abs(y));
        var unit = new Vector2(x * k, y * k); // on the square [-1, 1]²
        return rect.PointAt((unit + Vector2.One) * 0.5f);
    }
}
