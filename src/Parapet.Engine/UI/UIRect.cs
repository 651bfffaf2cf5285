using System.Numerics;

namespace Parapet.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. The anchors are fractions of the
/// parent (min corner, max corner); the element's size is the anchors' span plus
/// <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> moves the element's pivot away from
/// the anchors' reference point (the anchors' span at the pivot fraction). All in canvas units.
/// An object without one fills its parent's rectangle. The transform's local scale scales the
/// element and its children about the pivot (tweened pops and punches use this).
/// </summary>
public sealed class UIRect : Component
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin
    {
        get;
        set => LayoutRevision.Set(ref field, Checked(value, field, nameof(AnchorMin)));
    } = Half;

    public Vector2 AnchorMax
    {
        get;
        set => LayoutRevision.Set(ref field, Checked(value, field, nameof(AnchorMax)));
    } = Half;

    /// <summary>The point the element is placed and scaled by, as a fraction of its own size.</summary>
    public Vector2 Pivot
    {
        get;
        set => LayoutRevision.Set(ref field, Checked(value, field, nameof(Pivot)));
    } = Half;

    public Vector2 AnchoredPosition
    {
        get;
        set => LayoutRevision.Set(ref field, Checked(value, field, nameof(AnchoredPosition)));
    }

    public Vector2 SizeDelta
    {
        get;
        set => LayoutRevision.Set(ref field, Checked(value, field, nameof(SizeDelta)));
    } = new(100f, 100f);

    /// <summary>
    /// Covers the whole window rather than its place in the parent: a shade behind a dialog
    /// reaches past the sides of a canvas narrower than the window. Its children are still placed
    /// in the rectangle the anchors give.
    /// </summary>
    public bool FillsScreen
    {
        get;
        set => LayoutRevision.Set(ref field, value);
    }

    /// <summary>The element's rectangle in canvas units at the last layout (before transform scale).</summary>
    public ScreenRect LayoutRect { get; internal set; }

    /// <summary>The element's rectangle on the screen in pixels at the last layout, scale included.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>The element's size in canvas units at the last layout.</summary>
    public Vector2 Size => LayoutRect.Size;

    /// <summary>Fills the parent, inset by nothing.</summary>
    public UIRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchored at one point of the parent (with the pivot there too), with a fixed size.</summary>
    public UIRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>This element's rectangle inside <paramref name="parent"/>.</summary>
    public ScreenRect PlaceIn(ScreenRect parent) => Layout(parent, AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);

    public static ScreenRect Layout(ScreenRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var min = parent.Min + parent.Size * anchorMin;
        var max = parent.Min + parent.Size * anchorMax;
        var size = max - min + sizeDelta;
        var pivotPoint = min + (max - min) * pivot + anchoredPosition;
        var origin = pivotPoint - size * pivot;
        return new ScreenRect(origin.X, origin.Y, size.X, size.Y);
    }

    Vector2 Checked(Vector2 value, Vector2 old, string what)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y))
        {
            return value;
        }
        Log.Error($"Refused a non-finite {what} for \"{(IsAttached ? Name : "UI element")}\".");
        return old;
    }
}
