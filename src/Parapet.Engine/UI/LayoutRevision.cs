namespace Parapet.Engine.UI;

/// <summary>
/// Counts changes to anything the UI layout reads: the UI components' properties and, for
/// objects the layout has visited, their transforms, activity, components and place in the
/// hierarchy. The layout runs again only when the count has moved (or the screen size has).
/// One count for every world: a change in one only costs another world a layout.
/// </summary>
internal static class LayoutRevision
{
    static int value;

    public static int Value => Volatile.Read(ref value);

    public static void Touch() => Interlocked.Increment(ref value);

    /// <summary>Sets <paramref name="field"/> and counts a change when the value differs.</summary>
    public static void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Touch();
        }
    }
}
