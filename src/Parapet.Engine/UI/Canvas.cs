using System.Numerics;

namespace Parapet.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Its elements are laid out in canvas units of a portrait
/// reference (1080 × 1920) that is scaled to the window by its height. A window wider than
/// <see cref="MaxAspect"/> gets the canvas centred at that aspect, so a landscape window shows
/// the portrait layout in the middle instead of stretching it across.
/// </summary>
public sealed class Canvas : Component, IEnabled, IDisabled
{
    public const float DefaultReferenceWidth = 1080f;
    public const float DefaultReferenceHeight = 1920f;

    public Vector2 ReferenceResolution
    {
        get;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                Log.Error($"Refused reference resolution {value} for canvas \"{Name}\".");
                return;
            }
            LayoutRevision.Set(ref field, value);
        }
    } = new(DefaultReferenceWidth, DefaultReferenceHeight);

    /// <summary>The widest the canvas gets, as width over height; 0 or less lets it fill any window. Defaults to the reference's aspect.</summary>
    public float MaxAspect { get; set => LayoutRevision.Set(ref field, value); } = DefaultReferenceWidth / DefaultReferenceHeight;

    /// <summary>Canvases draw in ascending order (ties in the order they were enabled); higher ones take clicks first.</summary>
    public int SortOrder { get; set => LayoutRevision.Set(ref field, value); }

    /// <summary>Pixels per canvas unit at the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units at the last layout.</summary>
    public Vector2 Size { get; internal set; } = new(DefaultReferenceWidth, DefaultReferenceHeight);

    /// <summary>Where the canvas sits on the screen, in pixels, at the last layout.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>
    /// The canvas placement for a screen: scale by height, width in canvas units capped by the
    /// maximum aspect, centred horizontally.
    /// </summary>
    public static (float Scale, Vector2 Size, ScreenRect Screen) Fit(float screenWidth, float screenHeight, Vector2 reference, float maxAspect)
    {
        screenWidth = Math.Max(1f, screenWidth);
        screenHeight = Math.Max(1f, screenHeight);
        float scale = screenHeight / reference.Y;
        float width = screenWidth / scale;
        if (maxAspect > 0f && width > reference.Y * maxAspect)
        {
            width = reference.Y * maxAspect;
        }
        float pixelWidth = width * scale;
        var screen = new ScreenRect((screenWidth - pixelWidth) * 0.5f, 0f, pixelWidth, screenHeight);
        return (scale, new Vector2(width, reference.Y), screen);
    }

    void IEnabled.OnEnabled() => UISystem.For(World).AddCanvas(this);

    void IDisabled.OnDisabled() => UISystem.For(World).RemoveCanvas(this);
}
