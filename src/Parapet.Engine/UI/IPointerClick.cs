using System.Numerics;

namespace Parapet.Engine.UI;

/// <summary>A click on a UI element: where (pixels, origin bottom left, y up) and by which pointer (-1 the mouse, else a finger id).</summary>
public readonly record struct PointerClick(Vector2 Position, int PointerId);

/// <summary>
/// Implemented by components that react to clicks on their UI element. A click goes to the
/// nearest object, from the top-most element under the pointer up through its parents, that
/// carries such a component, and then to every such component on it in component order, but
/// only while that object is interactable (its canvas groups, and its button if it has one).
/// </summary>
public interface IPointerClick
{
    void OnPointerClick(in PointerClick click);
}
