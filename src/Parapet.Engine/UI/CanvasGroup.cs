namespace Parapet.Engine.UI;

/// <summary>
/// A group of UI elements faded and switched together: its alpha multiplies the alpha of
/// everything below it, and its interactable and input-blocking flags combine down the hierarchy.
/// </summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Opacity of the group, kept in [0, 1].</summary>
    public float Alpha
    {
        get;
        set => LayoutRevision.Set(ref field, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : field);
    } = 1f;

    /// <summary>Whether buttons inside the group take clicks.</summary>
    public bool Interactable { get; set => LayoutRevision.Set(ref field, value); } = true;

    /// <summary>Whether the group's elements catch pointer input (and so hide what lies below from it).</summary>
    public bool BlocksInput { get; set => LayoutRevision.Set(ref field, value); } = true;

    /// <summary>When set, groups above this one no longer affect it.</summary>
    public bool IgnoreParentGroups { get; set => LayoutRevision.Set(ref field, value); }
}
