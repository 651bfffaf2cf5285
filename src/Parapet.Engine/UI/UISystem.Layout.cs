/*
 * Turns the canvas hierarchies into two flat arrays, elements for hit testing and drawItems for
 * the renderer, both filled depth first so a later entry lies above an earlier one. Layout sorts
 * the canvases, fits each outermost one to the window and calls Visit, which recurses through the
 * children, handing down the parent's rectangle, the unit-to-pixel mapping and the group state.
 * Hit then scans the elements from the end, and Resolve climbs the Parent indices to the object
 * that takes the click. Indices hold only until the next Layout, so code that needs current
 * rectangles calls Refresh first.
 */
using System.Numerics;

namespace Parapet.Engine.UI;

// The layout pass: one walk over every active canvas hierarchy that computes each element's
// screen rectangle and combined group state, and fills the draw list and the hit-test list.
public sealed partial class UISystem
{
    /// <summary>
    /// Only the first elementCount entries are valid; the array is kept between passes so that a
    /// settled UI allocates nothing.
    /// </summary>
    UIElement[] elements = new UIElement[64];
    UIDrawItem[] drawItems = new UIDrawItem[64];
    int elementCount;
    int drawCount;
    /// <summary>
    /// Goes up by one per Layout and is given to both SetTint and TintFor, which ties a tint to the
    /// pass that set it.
    /// </summary>
    int pass;
    ScreenRect window;

    struct UIElement
    {
        public SceneObject Object;
        /// <summary>
        /// Index of the parent's entry in elements, or -1 for a canvas root; it is below the
        /// entry's own index, as parents are added first.
        /// </summary>
        public int Parent;
        public ScreenRect Screen;
        public bool CatchesPointer;
        public bool BlocksInput;
        public bool Interactable;
        public bool HasClickHandlers;
        public Button? Button;
    }

    // Canvas units to pixels: pixel = unit × Scale + Offset (transform scales stay axis-aligned).
    readonly record struct Mapping(Vector2 Scale, Vector2 Offset)
    {
        public Vector2 Apply(Vector2 p) => p * Scale + Offset;

        /// <summary>
        /// Sorts the mapped corners again because a negative scale swaps them: with scale -2 and
        /// offset 100, x from 0 to 10 maps to 100 and 80 and comes out as 80 with width 20.
        /// </summary>
        public ScreenRect Apply(ScreenRect r)
        {
            var a = Apply(r.Min);
            var b = Apply(r.Max);
            return ScreenRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }

        // Scales by s about a point given in canvas units.
        public Mapping ScaledAbout(Vector2 pivot, Vector2 s) => new(Scale * s, pivot * (Vector2.One - s) * Scale + Offset);
    }

    readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksInput)
    {
        public static readonly GroupState None = new(1f, true, true);

        public GroupState Under(CanvasGroup? group)
        {
            // A disabled group changes nothing, as if it were absent.
            if (group is null || !group.Enabled)
            {
                return this;
            }
            // Nested groups multiply alpha, so 0.5 inside 0.5 gives 0.25, and one false flag
            // switches off everything below it; a group that ignores its parents starts afresh
            // from None.
            var basis = group.IgnoreParentGroups ? None : this;
            return new GroupState(basis.Alpha * group.Alpha, basis.Interactable && group.Interactable, basis.BlocksInput && group.BlocksInput);
        }
    }

    void Layout(int screenWidth, int screenHeight)
    {
        pass++;
        int previousElements = elementCount;
        int previousDraws = drawCount;
        elementCount = 0;
        drawCount = 0;
        window = new ScreenRect(0f, 0f, Math.Max(1f, screenWidth), Math.Max(1f, screenHeight));
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A nested canvas is reached by the walk of the active canvas above it, under that
            // canvas's sort order; starting a walk here too would list its subtree twice.
            if (!canvas.IsActiveAndEnabled || IsNested(canvas))
            {
                continue;
            }
            var (scale, size, screen) = Canvas.Fit(screenWidth, screenHeight, canvas.ReferenceResolution, canvas.MaxAspect);
            canvas.Scale = scale;
            canvas.Size = size;
            canvas.ScreenRect = screen;
            var mapping = new Mapping(new Vector2(scale), screen.Min);
            Visit(canvas.SceneObject, -1, new ScreenRect(0f, 0f, size.X, size.Y), mapping, GroupState.None, canvas.SortOrder, isRoot: true);
        }
        // Drop references to objects that left the UI, so destroyed ones can be collected.
        if (previousElements > elementCount)
        {
            Array.Clear(elements, elementCount, previousElements - elementCount);
        }
        if (previousDraws > drawCount)
        {
            Array.Clear(drawItems, drawCount, previousDraws - drawCount);
        }
    }

    void Visit(SceneObject o, int parent, ScreenRect parentRect, Mapping mapping, GroupState groups, int canvasOrder, bool isRoot)
    {
        // From now on what happens to this object counts as a change of the layout.
        o.Transform.InLayout = true;
        // Skips the children too. The object's UIRect keeps the rectangles of its last visit.
        if (!o.IsAlive || !o.ActiveInHierarchy)
        {
            return;
        }
        var parts = UIParts.Of(o);
        var rect = parts.Rect;
        // A root takes the canvas rectangle whatever its own UIRect says. Otherwise a default
        // UIRect in a parent 800 units wide gets x 350 and width 100.
        var local = isRoot || rect is null ? parentRect : rect.PlaceIn(parentRect);
        var scale = o.Transform.LocalScale;
        if (!isRoot && (scale.X != 1f || scale.Y != 1f))
        {
            var pivot = rect?.Pivot ?? new Vector2(0.5f);
            // Keeps the pivot's pixel fixed: with scale 2, offset 0, pivot 50 and a local scale of
            // 0.5, the new scale is 1 and the offset 50, so the pivot stays at pixel 100.
            mapping = mapping.ScaledAbout(local.Min + local.Size * pivot, new Vector2(scale.X, scale.Y));
        }
        var screen = rect is { FillsScreen: true } ? window : mapping.Apply(local);
        if (rect is not null)
        {
            rect.LayoutRect = local;
            rect.ScreenRect = screen;
        }
        groups = groups.Under(parts.Group);

        // UIParts picks the first graphic without looking at Enabled, so a disabled first one
        // hides any second one.
        var graphic = parts.Graphic is { Enabled: true } g ? g : null;
        var button = parts.Button is { Enabled: true } b ? b : null;
        // The button's state is set before CurrentTint is read, and the tint before AddDrawItem
        // and the children, because TintFor is read as each draw item is made.
        if (button is not null)
        {
            button.IsInteractableInHierarchy = button.Interactable && groups.Interactable;
            button.IsPressed = IsPressedByAPointer(o);
            (button.Target ?? graphic)?.SetTint(button.CurrentTint, pass);
        }

        // Saved before the children move elementCount on; they store it as their Parent.
        int index = elementCount;
        Grow(ref elements, elementCount + 1);
        elements[elementCount++] = new UIElement
        {
            Object = o,
            Parent = parent,
            Screen = screen,
            CatchesPointer = button is not null || (graphic?.CatchesPointer ?? false),
            BlocksInput = groups.BlocksInput,
            Interactable = groups.Interactable,
            HasClickHandlers = parts.HasClickHandlers,
            Button = button,
        };

        if (graphic is not null)
        {
            AddDrawItem(graphic, screen, groups.Alpha, mapping.Scale.Y, canvasOrder);
        }

        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            // Children are placed in local, not screen, so FillsScreen does not move them, and the
            // mapping passed on already holds this object's scale.
            Visit(o.Transform.GetChild(i).SceneObject, index, local, mapping, groups, canvasOrder, isRoot: false);
        }
    }

    void AddDrawItem(Graphic graphic, ScreenRect screen, float alpha, float scale, int canvasOrder)
    {
        var color = graphic.Color * graphic.TintFor(pass);
        color = color with { A = color.A * alpha };
        // The negated test also rejects a NaN alpha. The element is already in the hit-test list,
        // so an invisible one can still catch the pointer.
        if (!(color.A > 0f) || screen.IsEmpty)
        {
            return;
        }
        var rect = screen;
        var uv = new ScreenRect(0f, 0f, 1f, 1f);
        UIDrawKind kind;
        if (graphic is Image image)
        {
            kind = UIDrawKind.Image;
            if (image.FillMethod != FillMethod.None)
            {
                if (image.FillAmount <= 0f)
                {
                    return;
                }
                // Cuts rect and uv to the visible part; the uncut screen still goes into the item
                // as FullRect.
                rect = ImageFill.Linear(screen, image.FillMethod, image.FillOrigin, image.FillAmount, out uv);
            }
        }
        else if (graphic is Text text)
        {
            kind = UIDrawKind.Text;
            if (text.Content.Length == 0)
            {
                return;
            }
        }
        else
        {
            return;
        }
        Grow(ref drawItems, drawCount + 1);
        drawItems[drawCount++] = new UIDrawItem(kind, graphic, rect, screen, uv, color, scale, canvasOrder);
    }

    /// <summary>
    /// What the layout reads from an object's components, found in one pass over them: the first
    /// live one of each UI kind (as GetComponent finds it) and whether any enabled one takes clicks.
    /// </summary>
    readonly record struct UIParts(UIRect? Rect, CanvasGroup? Group, Graphic? Graphic, Button? Button, bool HasClickHandlers)
    {
        public static UIParts Of(SceneObject o)
        {
            UIRect? rect = null;
            CanvasGroup? group = null;
            Graphic? graphic = null;
            Button? button = null;
            bool clicks = false;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is IPointerClick && c.Enabled)
                {
                    clicks = true;
                }
                if (!c.IsAlive)
                {
                    continue;
                }
                switch (c)
                {
                    case UIRect r:
                        rect ??= r;
                        break;
                    case CanvasGroup cg:
                        group ??= cg;
                        break;
                    case Graphic gr:
                        graphic ??= gr;
                        break;
                    case Button b:
                        button ??= b;
                        break;
                }
            }
            return new UIParts(rect, group, graphic, button, clicks);
        }
    }

    // The top-most element under the point that catches the pointer and is allowed to.
    int Hit(Vector2 point)
    {
        // Backwards, because later entries are drawn on top. An element whose groups do not block
        // input is passed over, and the search goes on beneath it.
        for (int i = elementCount - 1; i >= 0; i--)
        {
            ref readonly var e = ref elements[i];
            if (e.CatchesPointer && e.BlocksInput && e.Screen.Contains(point))
            {
                return i;
            }
        }
        return -1;
    }

    // From the hit element up to the nearest object with click handlers; -1 when that object is
    // not interactable (the click is swallowed there, not passed further up) or there is none.
    int Resolve(int index)
    {
        // An index of -1 from Hit skips the loop. If an icon at 7 is hit and its parent at 5 has
        // the click handlers, the result is 5.
        for (int i = index; i >= 0; i = elements[i].Parent)
        {
            ref readonly var e = ref elements[i];
            if (!e.HasClickHandlers)
            {
                continue;
            }
            // The group state dates from the last layout, while the button's own flag is read
            // live.
            bool interactable = e.Interactable && (e.Button is null || e.Button.Interactable);
            return interactable ? i : -1;
        }
        return -1;
    }

    /// <summary>
    /// Gives -1 for an object the last layout did not visit, such as an inactive one.
    /// </summary>
    int IndexOf(SceneObject o)
    {
        for (int i = 0; i < elementCount; i++)
        {
            if (ReferenceEquals(elements[i].Object, o))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Looks at ancestors only; a disabled canvas above does not count, so the inner one is then
    /// laid out on its own.
    /// </summary>
    static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            var outer = t.SceneObject.GetComponent<Canvas>();
            if (outer is not null && outer.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    // Stable, so canvases of equal order keep the order in which they were enabled.
    void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            // The strict comparison stops at an equal order, which keeps the sort stable;
            // List.Sort does not promise that.
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// At least doubles the array, so 65 needed in 64 gives 128. Entries are copied to a new array,
    /// so a ref taken before the call would point into the old one.
    /// </summary>
    static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }
}
