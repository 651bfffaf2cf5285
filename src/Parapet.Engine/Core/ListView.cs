using System.Collections;

namespace Parapet.Engine;

/// <summary>
/// A read-only view of a list that the engine owns. <c>foreach</c> over it uses the list's own
/// struct enumerator, so walking an object's components or a scene's roots every frame
/// allocates nothing (an <see cref="IReadOnlyList{T}"/> would box its enumerator each time).
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
