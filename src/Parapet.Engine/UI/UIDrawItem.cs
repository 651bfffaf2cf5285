namespace Parapet.Engine.UI;

public enum UIDrawKind
{
    Image,
    Text,
}

/// <summary>
/// One thing to draw this frame, in draw order. <see cref="Rect"/> is in screen pixels (origin
/// bottom left, y up; <see cref="ScreenRect.ToTopLeft"/> converts), already scaled; for a linear
/// fill it is the visible part and <see cref="Uv"/> the matching part of the sprite (fractions,
/// 0,0 bottom left). <see cref="Color"/> is the graphic's colour with the button tint and the
/// groups' alpha applied. <see cref="Scale"/> turns canvas units into pixels here (for text sizes).
/// </summary>
public readonly struct UIDrawItem
{
    internal UIDrawItem(UIDrawKind kind, Graphic graphic, ScreenRect rect, ScreenRect fullRect, ScreenRect uv, Color color, float scale, int canvasOrder)
    {
        Kind = kind;
        Graphic = graphic;
        Rect = rect;
        FullRect = fullRect;
        Uv = uv;
        Color = color;
        Scale = scale;
        CanvasOrder = canvasOrder;
    }

    public UIDrawKind Kind { get; }

    public Graphic Graphic { get; }

    /// <summary>The image, when <see cref="Kind"/> is <see cref="UIDrawKind.Image"/>.</summary>
    public Image? Image => Graphic as Image;

    /// <summary>The text, when <see cref="Kind"/> is <see cref="UIDrawKind.Text"/>.</summary>
    public Text? Text => Graphic as Text;

    public ScreenRect Rect { get; }

    /// <summary>The element's whole rectangle (a radial fill is cut from it with <see cref="ImageFill.Radial"/>).</summary>
    public ScreenRect FullRect { get; }

    public ScreenRect Uv { get; }

    public Color Color { get; }

    public float Scale { get; }

    /// <summary>The sort order of the canvas the item belongs to.</summary>
    public int CanvasOrder { get; }

    /// <summary>The colour of a run of this item's text: the run's tag colour (its alpha times the item's) or the item's colour.</summary>
    public Color RunColor(in TextRun run) => run.HasColor ? run.Color with { A = run.Color.A * Color.A } : Color;

    /// <summary>The pixel size of a run of this item's text.</summary>
    public float RunPixelSize(in TextRun run) => (run.Size > 0f ? run.Size : ((Text)Graphic).FontSize) * Scale;
}
