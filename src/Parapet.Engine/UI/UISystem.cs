using System.Numerics;
using System.Runtime.InteropServices;
using Parapet.Engine.Rendering;

namespace Parapet.Engine.UI;

/// <summary>
/// A world's UI: its canvases and world-space texts, the layout pass, pointer hit testing and
/// click dispatch. Clicks dispatch in step 1 of the frame, right after the input model has read
/// the devices, so every update later in the frame sees their effects. The renderer calls
/// <see cref="Refresh"/> when it draws (step 6) and reads <see cref="DrawItems"/>.
/// </summary>
public sealed partial class UISystem : IInputSystem
{
    const int MousePointer = -1;

    readonly World world;
    readonly InputModel input;
    readonly List<Canvas> canvases = [];
    readonly List<WorldText> worldTexts = [];
    readonly PointerTrack[] pointers = new PointerTrack[InputFrame.MaxContacts + 1];
    bool stale = true;
    int laidRevision;
    int laidWidth;
    int laidHeight;

    UISystem(World world)
    {
        this.world = world;
        input = InputModel.For(world);
        world.AddInputSystem(this);
    }

    struct PointerTrack
    {
        public bool InUse;
        public int Id;
        public SceneObject? Pressed;
        public bool Over;
    }

    public static UISystem For(World world) => world.Service(static w => new UISystem(w));

    public static UISystem Current => For(World.Current);

    /// <summary>The enabled screen-space canvases, in draw order after the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The enabled world-space texts (in no particular order).</summary>
    public ReadOnlySpan<WorldText> WorldTexts => CollectionsMarshal.AsSpan(worldTexts);

    /// <summary>What to draw this frame, in draw order, as of the last <see cref="Refresh"/>.</summary>
    public ReadOnlySpan<UIDrawItem> DrawItems => drawItems.AsSpan(0, drawCount);

    /// <summary>
    /// Brings the layout of every canvas, the draw list and the hit test data up to date with the
    /// UI and the screen size: laid out again only when something the layout reads has changed
    /// since the last time. Allocates nothing once the lists have grown to the UI's size.
    /// </summary>
    public void Refresh()
    {
        int width = Math.Max(1, Screen.Width);
        int height = Math.Max(1, Screen.Height);
        int revision = LayoutRevision.Value;
        if (!stale && revision == laidRevision && width == laidWidth && height == laidHeight)
        {
            return;
        }
        Layout(width, height);
        stale = false;
        laidRevision = revision;
        laidWidth = width;
        laidHeight = height;
    }

    /// <summary>How many times the layout has run (for tests of when it runs).</summary>
    internal int LayoutCount => pass;

    /// <summary>The top-most element under <paramref name="screenPoint"/> that catches the pointer, or null.</summary>
    public SceneObject? HitTest(Vector2 screenPoint)
    {
        Refresh();
        int hit = Hit(screenPoint);
        return hit < 0 ? null : elements[hit].Object;
    }

    /// <summary>The object that would take a click at <paramref name="screenPoint"/>, or null (nothing there, or not interactable).</summary>
    public SceneObject? ClickTargetAt(Vector2 screenPoint)
    {
        Refresh();
        return TargetAt(screenPoint);
    }

    /// <summary>
    /// Clicks at a screen point now, through the same hit test as the pointer. Returns the object
    /// whose click handlers ran, or null when the click reached nothing interactable.
    /// </summary>
    public SceneObject? ClickAt(Vector2 screenPoint, int pointerId = MousePointer)
    {
        Refresh();
        var target = TargetAt(screenPoint);
        if (target is not null)
        {
            Dispatch(target, screenPoint, pointerId);
        }
        return target;
    }

    /// <summary>
    /// Clicks the centre of <paramref name="button"/> through the hit test, as a player would.
    /// False when the button is hidden, covered or not interactable there.
    /// </summary>
    public bool Click(Button button)
    {
        if (!button.IsActiveAndEnabled)
        {
            return false;
        }
        Refresh();
        int index = IndexOf(button.SceneObject);
        if (index < 0)
        {
            return false;
        }
        var centre = elements[index].Screen.Center;
        int target = Resolve(Hit(centre));
        if (target < 0 || !ReferenceEquals(elements[target].Object, button.SceneObject))
        {
            return false;
        }
        Dispatch(button.SceneObject, centre, MousePointer);
        return true;
    }

    // The layout is brought up to date here only when a pointer needs a hit test (a press, or a
    // press being followed): otherwise the one who reads it next (the renderer, a click) lays it
    // out, once for the frame, after the frame's tweens have moved the UI.
    void IInputSystem.InputStep()
    {
        Track(MousePointer, input.PointerPosition, input.PointerDown, input.PointerHeld, input.PointerUp, cancelled: false);
        var touches = input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            Track(t.Id, t.Position, t.Phase == TouchPhase.Began, t.IsDown, t.Phase == TouchPhase.Ended, t.Phase == TouchPhase.Cancelled);
        }
        ForgetLiftedFingers(touches);
        for (int i = 0; i < elementCount; i++)
        {
            if (elements[i].Button is { } button)
            {
                bool pressed = IsPressedByAPointer(elements[i].Object);
                // The press tint is drawn from the layout.
                stale |= pressed != button.IsPressed;
                button.IsPressed = pressed;
            }
        }
    }

    // Press on an element, release over the same element: that is a click.
    void Track(int id, Vector2 position, bool down, bool held, bool up, bool cancelled)
    {
        int slot = SlotOf(id);
        if (slot < 0)
        {
            return;
        }
        ref var track = ref pointers[slot];
        if (down)
        {
            track.Pressed = TargetAt(position);
        }
        if (track.Pressed is null)
        {
            track.Over = false;
            return;
        }
        track.Over = (held || up) && ReferenceEquals(TargetAt(position), track.Pressed);
        if (cancelled)
        {
            track.Pressed = null;
            track.Over = false;
            return;
        }
        if (up)
        {
            var pressed = track.Pressed;
            bool over = track.Over;
            track.Pressed = null;
            track.Over = false;
            if (over)
            {
                Dispatch(pressed, position, id);
            }
        }
    }

    int SlotOf(int id)
    {
        int free = -1;
        for (int i = 0; i < pointers.Length; i++)
        {
            if (pointers[i].InUse && pointers[i].Id == id)
            {
                return i;
            }
            if (!pointers[i].InUse && free < 0)
            {
                free = i;
            }
        }
        if (free >= 0)
        {
            pointers[free] = new PointerTrack { InUse = true, Id = id };
        }
        return free;
    }

    void ForgetLiftedFingers(ReadOnlySpan<Touch> touches)
    {
        for (int i = 0; i < pointers.Length; i++)
        {
            ref var track = ref pointers[i];
            if (!track.InUse || track.Id == MousePointer)
            {
                continue;
            }
            bool down = false;
            foreach (var t in touches)
            {
                down |= t.Id == track.Id && t.IsDown;
            }
            if (!down)
            {
                track = default;
            }
        }
    }

    bool IsPressedByAPointer(SceneObject o)
    {
        foreach (ref readonly var track in pointers.AsSpan())
        {
            if (track.InUse && track.Over && ReferenceEquals(track.Pressed, o))
            {
                return true;
            }
        }
        return false;
    }

    void Dispatch(SceneObject target, Vector2 position, int pointerId)
    {
        stale = true;
        var click = new PointerClick(position, pointerId);
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is IPointerClick handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    handler.OnPointerClick(click);
                }
                catch (Exception e)
                {
                    Log.Error($"{components[i]} click failed: {e.GetType().Name}: {e.Message}");
                    if (world.RethrowHookExceptions)
                    {
                        throw;
                    }
                }
            }
        }
    }

    // Against the current layout: laid out again if the UI has changed or a click handler may have changed it.
    SceneObject? TargetAt(Vector2 screenPoint)
    {
        Refresh();
        int target = Resolve(Hit(screenPoint));
        return target < 0 ? null : elements[target].Object;
    }

    internal void AddCanvas(Canvas canvas)
    {
        canvases.Add(canvas);
        stale = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        canvases.Remove(canvas);
        stale = true;
    }

    internal void AddWorldText(WorldText text) => worldTexts.Add(text);

    internal void RemoveWorldText(WorldText text) => worldTexts.Remove(text);
}
