using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;
using Parapet.Sdk.Overlays;

/// <summary>
/// Keyboard and gamepad focus for the level's menus. The focus moves over the buttons of the
/// topmost open panel (the last active, interactable panel on the level's canvas) in reading
/// order, top to bottom and left to right; Space, Enter or the pad's lower button press the
/// focused one as a click would. A ring around the focused button shows where it is.
/// </summary>
public sealed class MenuFocus : Component, ICreated, IDestroyed, IFrameUpdate
{
    public const string RingName = "Focus Ring";
    const float RingPadding = 28f;
    const float RingThickness = 10f;
    const float OutlineThickness = 4f;
    const float RowTolerance = 8f;

    /// <summary>Panels open a few deep at most; older presses are long done with.</summary>
    const int MaxRemembered = 16;

    static readonly Color RingColor = new(1f, 0.86f, 0.25f);
    static readonly Color OutlineColor = UiKit.Ink;

    public static MenuFocus? Instance { get; private set; }

    readonly List<Button> candidates = [];
    readonly List<Button> scratch = [];
    readonly List<Button> pressed = [];
    SceneObject? ring;
    Transform? focusFirstPending;
    bool carryFocus;

    public Button? Focused { get; private set; }

    /// <summary>The panel the keys work on as of the last look: the topmost open one, or a question open over it.</summary>
    public SceneObject? Scope { get; private set; }

    public void OnCreated() => Instance = this;

    public void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Puts the focus on the first button of the panel that opens, once it is the top panel: a
    /// panel that fades in only becomes one when it starts to show.
    /// </summary>
    public void FocusFirstIn(Transform panel) => focusFirstPending = panel;

    public void OnFrame()
    {
        bool next = MenuKeys.Next();
        bool previous = MenuKeys.Previous();
        bool press = MenuKeys.Pressed();
        // Steering keys drive the runner during a run; the menus take them only when no run goes on.
        bool running = GameManager.gameState == GameState.Running;
        if (running)
        {
            OnRunFrame(press);
            return;
        }
        if (!next && !previous && !press && focusFirstPending is null && Focused is null && !carryFocus)
        {
            return;
        }
        CollectCandidates();
        if (Focused is not null && !candidates.Contains(Focused))
        {
            // The focused button's panel closed or another opened over it: a player on the keys goes
            // on from the button that opened what shows now, else from its way forward, or from
            // those of what shows once it has faded in.
            Focus(null);
            carryFocus = true;
        }
        if (carryFocus && candidates.Count > 0)
        {
            carryFocus = false;
            Focus(Reopened() ?? FirstChoice());
        }
        if (focusFirstPending is { } pending)
        {
            if (!pending.SceneObject.IsAlive || !pending.SceneObject.ActiveInHierarchy)
            {
                focusFirstPending = null;
            }
            else if (Scope is { } scope && scope.Transform.IsChildOf(pending) && candidates.Count > 0)
            {
                focusFirstPending = null;
                Focus(FirstChoice());
                return;
            }
        }
        if (candidates.Count == 0)
        {
            return;
        }
        if (next || previous)
        {
            int i = Focused is null ? (next ? -1 : 0) : candidates.IndexOf(Focused);
            int n = candidates.Count;
            Focus(candidates[((next ? i + 1 : i - 1) % n + n) % n]);
        }
        else if (press)
        {
            // The first press shows where the focus is; the next one presses.
            if (Focused is null)
            {
                Focus(FirstChoice());
            }
            else
            {
                // Remembered so the focus comes back to it when what it opens closes again.
                if (pressed.Count == MaxRemembered)
                {
                    pressed.RemoveAt(0);
                }
                pressed.Add(Focused);
                Focused.Invoke();
            }
        }
    }

    /// <summary>The latest pressed button that shows again (the one that opened the panel just closed), if any.</summary>
    Button? Reopened()
    {
        for (int i = pressed.Count - 1; i >= 0; i--)
        {
            var button = pressed[i];
            if (!button.SceneObject.IsAlive)
            {
                pressed.RemoveAt(i);
            }
            else if (candidates.Contains(button))
            {
                // What it opened has closed, so every press made in there is done with too.
                pressed.RemoveRange(i, pressed.Count - i);
                return button;
            }
        }
        return null;
    }

    /// <summary>Where the keys start on the panel that shows: its way forward if it marks one, else its first button.</summary>
    Button FirstChoice()
    {
        foreach (var button in candidates)
        {
            if (button.GetComponent<MainButton>() is not null)
            {
                return button;
            }
        }
        return candidates[0];
    }

    /// <summary>
    /// During a run the focus is only ever on a button that waits for the player (a hint's "got
    /// it"), shown as soon as it appears, so a player on the keys or the pad sees what Enter does.
    /// </summary>
    void OnRunFrame(bool press)
    {
        carryFocus = false;
        if (RunPromptButton.Showing is { IsAlive: true, Interactable: true })
        {
            // Whether its panel lets it be pressed is worked out by the layout, which runs when read.
            UISystem.For(World).Refresh();
        }
        var prompt = RunPromptButton.Showing is { IsAlive: true, Interactable: true, IsInteractableInHierarchy: true } shown
            && shown.SceneObject.ActiveInHierarchy ? shown : null;
        if (!ReferenceEquals(Focused, prompt))
        {
            Focus(prompt);
        }
        if (prompt is not null && press)
        {
            prompt.Invoke();
        }
    }

    /// <summary>
    /// Presses the way back out of the top panel (its close, back or "not now" button), as Esc
    /// and the pad's East button do; false when that panel has none, such as a question that
    /// must be answered or a screen with only a way forward.
    /// </summary>
    public bool PressBack()
    {
        CollectCandidates();
        foreach (var button in candidates)
        {
            if (IsWayBack(button))
            {
                button.Invoke();
                return true;
            }
        }
        return false;
    }

    /// <summary>The game's own back buttons carry a mark; the services' screens are known by their buttons' names.</summary>
    static bool IsWayBack(Button button) =>
        button.GetComponent<BackButton>() is not null || button.Name is ReviewDialog.NotNowButtonName or AdOverlay.CloseButtonName;

    void CollectCandidates()
    {
        candidates.Clear();
        // The rectangles must be those of the panels as they stand now, not at the last draw.
        UISystem.For(World).Refresh();
        var scope = TopPanel();
        Scope = scope;
        if (scope is null)
        {
            return;
        }
        // A question asked over a panel (a confirmation) is a panel of its own on top of it.
        while (LastOpenGroup(scope) is { } inner)
        {
            scope = inner;
        }
        Scope = scope;
        scratch.Clear();
        scope.GetComponentsInChildren(scratch);
        foreach (var button in scratch)
        {
            // The on-screen pause button has its keys (Esc, P, Start); focusing it would only stand in the way of the panel's buttons.
            if (button.Name == PauseMenu.PauseButton)
            {
                continue;
            }
            if (button.Interactable && button.IsInteractableInHierarchy && Visible(button) && button.GetComponent<UIRect>() is { ScreenRect.IsEmpty: false })
            {
                candidates.Add(button);
            }
        }
        candidates.Sort(ReadingOrder);
    }

    /// <summary>
    /// Where the focus may go: a modal screen on a canvas drawn above the level's (a consent
    /// panel, an ad, a prompt: anything that covers the screen and catches the pointer), else
    /// the last child of the level's canvas that shows an interactable panel.
    /// </summary>
    SceneObject? TopPanel()
    {
        var canvases = UISystem.For(World).Canvases;
        var own = GetComponent<Canvas>();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (ReferenceEquals(canvas, own))
            {
                break;
            }
            if (ModalCover(canvas.SceneObject, canvas.ScreenRect) is { } cover)
            {
                return cover;
            }
        }
        var root = Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy && child.GetComponent<CanvasGroup>() is { Interactable: true, Alpha: > 0.01f })
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>The object under <paramref name="o"/> holding a pointer-catching graphic that covers the screen, if any.</summary>
    static SceneObject? ModalCover(SceneObject o, ScreenRect screen)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.GetComponent<Graphic>() is { Enabled: true, CatchesPointer: true } && o.GetComponent<UIRect>() is { } rect
            && rect.ScreenRect.Width >= screen.Width - 1f && rect.ScreenRect.Height >= screen.Height - 1f)
        {
            return o.Transform.Parent?.SceneObject ?? o;
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            if (ModalCover(o.Transform.GetChild(i).SceneObject, screen) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Not faded out: every canvas group above the button lets it show.</summary>
    static bool Visible(Button button)
    {
        for (var t = button.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f })
            {
                return false;
            }
        }
        return true;
    }

    static SceneObject? LastOpenGroup(SceneObject panel)
    {
        for (int i = panel.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = panel.Transform.GetChild(i).SceneObject;
            if (child.ActiveInHierarchy && child.GetComponent<CanvasGroup>() is { Interactable: true, Alpha: > 0.01f })
            {
                return child;
            }
        }
        return null;
    }

    static int ReadingOrder(Button a, Button b)
    {
        var ca = a.GetComponent<UIRect>()!.ScreenRect.Center;
        var cb = b.GetComponent<UIRect>()!.ScreenRect.Center;
        // y is up: higher on the screen comes first; a row reads left to right.
        if (MathF.Abs(ca.Y - cb.Y) > RowTolerance)
        {
            return cb.Y.CompareTo(ca.Y);
        }
        return ca.X.CompareTo(cb.X);
    }

    void Focus(Button? button)
    {
        Focused = button;
        var ringObject = Ring();
        if (button is null)
        {
            ringObject.SetActive(false);
            ringObject.Transform.SetParent(Transform, keepWorldPosition: false);
            return;
        }
        ringObject.Transform.SetParent(button.Transform, keepWorldPosition: false);
        ringObject.SetActive(true);
    }

    SceneObject Ring()
    {
        if (ring is not null && ring.IsAlive)
        {
            return ring;
        }
        ring = new SceneObject(RingName, Transform);
        var rect = ring.AddComponent<UIRect>().Stretch();
        rect.SizeDelta = new Vector2(RingPadding, RingPadding);
        Frame(ring.Transform, RingThickness, RingColor);
        // A dark line round the outside keeps the ring clear on the light cards (consent, ads, questions).
        var outline = new SceneObject("Outline", ring.Transform);
        outline.AddComponent<UIRect>().Stretch().SizeDelta = new Vector2(OutlineThickness * 2f, OutlineThickness * 2f);
        Frame(outline.Transform, OutlineThickness, OutlineColor);
        ring.SetActive(false);
        return ring;
    }

    /// <summary>Four bands of <paramref name="thickness"/> along the inside of <paramref name="parent"/>'s rectangle.</summary>
    static void Frame(Transform parent, float thickness, Color color)
    {
        Edge(parent, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, thickness), color);
        Edge(parent, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, thickness), color);
        Edge(parent, Vector2.Zero, new Vector2(0f, 1f), new Vector2(thickness, 0f), color);
        Edge(parent, new Vector2(1f, 0f), Vector2.One, new Vector2(thickness, 0f), color);
    }

    static void Edge(Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Color color)
    {
        var edge = new SceneObject("Edge", parent);
        var rect = edge.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = (anchorMin + anchorMax) * 0.5f;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = size;
        var image = edge.AddComponent<Image>();
        image.Color = color;
        image.CatchesPointer = false;
    }
}
