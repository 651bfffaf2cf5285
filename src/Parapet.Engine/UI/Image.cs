namespace Parapet.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole image shows.</summary>
    None,

    /// <summary>A part of the width shows, growing from <see cref="Image.FillOrigin"/> (left or right).</summary>
    Horizontal,

    /// <summary>A part of the height shows, growing from <see cref="Image.FillOrigin"/> (bottom or top).</summary>
    Vertical,

    /// <summary>A pie slice around the centre shows, starting at <see cref="Image.FillOrigin"/>.</summary>
    Radial,
}

public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>A coloured rectangle, optionally showing a sprite, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set => LayoutRevision.Set(ref field, value); }

    public FillMethod FillMethod { get; set => LayoutRevision.Set(ref field, value); }

    /// <summary>How much of the image shows when filled, kept in [0, 1].</summary>
    public float FillAmount
    {
        get;
        set => LayoutRevision.Set(ref field, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : field);
    } = 1f;

    /// <summary>The edge a linear fill grows from, or the direction a radial fill starts at.</summary>
    public FillOrigin FillOrigin { get; set => LayoutRevision.Set(ref field, value); }

    /// <summary>Direction of a radial fill.</summary>
    public bool Clockwise { get; set => LayoutRevision.Set(ref field, value); } = true;
}
