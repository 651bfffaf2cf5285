using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The coin counter of the HUD: a panel in the top-right corner holding the coin icon and the
/// number. The panel grows to the left with the number's digits and the number shrinks once the
/// panel has reached its widest, so at any count up to the largest the number stays inside the
/// panel and clear of its icon and of the percentage in the middle.
/// </summary>
public sealed class CoinCounter : Component
{
    /// <summary>Advance of one digit as a share of the font size: the shipped face's digits are all 0.571 em wide; this leaves room for its rasterised advance.</summary>
    public const float DigitAdvance = 0.6f;

    /// <summary>Height of a line of text as a share of the font size.</summary>
    public const float LineHeight = 1f;

    public const float Height = 110f;
    public const float Padding = 26f;
    public const float IconSize = 70f;
    public const float Gap = 16f;
    public const float FontSize = 72f;

    /// <summary>The widest the panel gets, in canvas units: from the right margin to the edge of the percentage's box.</summary>
    public const float MaxWidth = 340f;

    /// <summary>The number's pop never grows it past what the panel holds, and never past this.</summary>
    public const float MaxPopScale = 3f;

    public UIRect? panel;
    public UIRect? icon;
    public Text? number;

    /// <summary>The panel's, icon's and number's rectangles and the number's font size for a count, in the panel's space.</summary>
    public readonly record struct Layout(float PanelWidth, Vector2 IconCenter, float NumberWidth, float NumberCenterX, float FontSize, float PopScale);

    /// <summary>Where everything goes for <paramref name="count"/> coins (negative counts show their sign too).</summary>
    public static Layout For(int count)
    {
        int characters = Characters(count);
        float fixedWidth = Padding + IconSize + Gap + Padding;
        float size = MathF.Min(FontSize, (MaxWidth - fixedWidth) / (characters * DigitAdvance));
        float numberWidth = characters * DigitAdvance * size;
        float panelWidth = fixedWidth + numberWidth;
        float numberCenter = panelWidth - Padding - numberWidth / 2f;
        // The number pops about its centre; it may grow into the padding and the gap, no further.
        float room = MathF.Min(Gap, Padding);
        float pop = MathF.Min(MaxPopScale, MathF.Min((numberWidth + 2f * room) / numberWidth, (Height - 8f) / (size * LineHeight)));
        return new Layout(panelWidth, new Vector2(Padding + IconSize / 2f, Height / 2f), numberWidth, numberCenter, size, pop);
    }

    /// <summary>Lays the counter out for <paramref name="count"/>; returns how far the number may pop.</summary>
    public float Fit(int count)
    {
        var layout = For(count);
        if (panel is not null)
        {
            panel.SizeDelta = new Vector2(layout.PanelWidth, Height);
        }
        if (icon is not null)
        {
            icon.AnchorMin = icon.AnchorMax = Vector2.Zero;
            icon.Pivot = new Vector2(0.5f);
            icon.AnchoredPosition = layout.IconCenter;
            icon.SizeDelta = new Vector2(IconSize);
        }
        if (number is not null)
        {
            var rect = number.GetComponent<UIRect>();
            if (rect is not null)
            {
                rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
                rect.Pivot = new Vector2(0.5f);
                rect.AnchoredPosition = new Vector2(layout.NumberCenterX, Height / 2f);
                rect.SizeDelta = new Vector2(layout.NumberWidth, layout.FontSize * LineHeight);
            }
            number.FontSize = layout.FontSize;
            number.Alignment = TextAlignment.Center;
            number.Wrap = false;
        }
        return layout.PopScale;
    }

    static int Characters(int count)
    {
        int n = count < 0 ? 2 : 1;
        for (long v = Math.Abs((long)count); v >= 10; v /= 10)
        {
            n++;
        }
        return n;
    }
}
