namespace Parapet.Engine.UI;

/// <summary>Something a UI element draws (an <see cref="Image"/> or a <see cref="Text"/>).</summary>
public abstract class Graphic : Component
{
    int tintFrame = -1;
    Color tint = Color.White;

    public Color Color { get; set => LayoutRevision.Set(ref field, value); } = Color.White;

    /// <summary>Whether the element catches pointer input over its rectangle (and hides what lies below from it).</summary>
    public bool CatchesPointer { get; set => LayoutRevision.Set(ref field, value); } = true;

    // A button tints its target graphic for the layout pass that set it; other passes see white.
    internal void SetTint(Color value, int pass)
    {
        tint = value;
        tintFrame = pass;
    }

    internal Color TintFor(int pass) => tintFrame == pass ? tint : Color.White;
}
