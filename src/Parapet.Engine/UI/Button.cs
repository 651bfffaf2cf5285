namespace Parapet.Engine.UI;

/// <summary>
/// A clickable element: on a click, while it and its canvas groups are interactable, it calls its
/// listeners in the order they were added. It tints its target graphic (by default the graphic
/// on its own object) while pressed or not interactable. A button catches the pointer over its
/// rectangle even without a graphic.
/// </summary>
public sealed class Button : Component, IPointerClick
{
    readonly List<Action> listeners = [];
    Action[] snapshot = [];
    bool snapshotStale;

    public bool Interactable { get; set => LayoutRevision.Set(ref field, value); } = true;

    /// <summary>The graphic tinted by the button's state; null means the graphic on the button's own object.</summary>
    public Graphic? Target { get; set => LayoutRevision.Set(ref field, value); }

    public Color NormalTint { get; set => LayoutRevision.Set(ref field, value); } = Color.White;

    public Color PressedTint { get; set => LayoutRevision.Set(ref field, value); } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set => LayoutRevision.Set(ref field, value); } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>A pointer went down on the button and is still held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Interactable itself and inside interactable groups, at the last layout.</summary>
    public bool IsInteractableInHierarchy { get; internal set; }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener is null)
        {
            return;
        }
        listeners.Add(listener);
        snapshotStale = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener))
        {
            snapshotStale = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshotStale = true;
    }

    void IPointerClick.OnPointerClick(in PointerClick click) => Invoke();

    /// <summary>Calls the listeners now, as a click would, without a hit test (for code that presses a button itself).</summary>
    public void Invoke()
    {
        if (snapshotStale)
        {
            snapshot = [.. listeners];
            snapshotStale = false;
        }
        // A listener may add or remove listeners; this click still calls the ones it started with.
        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"{this} click listener failed: {e.GetType().Name}: {e.Message}");
                if (IsAttached && World.RethrowHookExceptions)
                {
                    throw;
                }
            }
        }
    }

    internal Color CurrentTint => !IsInteractableInHierarchy ? DisabledTint : IsPressed ? PressedTint : NormalTint;
}
