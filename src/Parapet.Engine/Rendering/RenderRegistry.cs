namespace Parapet.Engine.Rendering;

/// <summary>
/// What a world has to draw: the enabled renderers, cameras and lights. Components enter on
/// enable and leave on disable, so the renderer never walks the scene hierarchy.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>The enabled renderers marked static, which the backend may merge.</summary>
    public RegisteredList<MeshRenderer> StaticRenderers { get; } = new();

    /// <summary>
    /// The enabled renderers not marked static. Kept apart so that a frame visits only what may
    /// move, however many static pieces a level has.
    /// </summary>
    public RegisteredList<MeshRenderer> MovingRenderers { get; } = new();

    /// <summary>How many renderers are enabled, static or not.</summary>
    public int RendererCount => StaticRenderers.Count + MovingRenderers.Count;

    public RegisteredList<Camera> Cameras { get; } = new();

    public RegisteredList<Light> Lights { get; } = new();

    /// <summary>Bumped whenever the set of static renderers or the shape or look of one changes.</summary>
    public int StaticVersion { get; internal set; }

    public static RenderRegistry For(World world) => world.Service(static _ => new RenderRegistry());

    public static RenderRegistry Current => For(World.Current);
}

/// <summary>An item that remembers its slot in a <see cref="RegisteredList{T}"/>.</summary>
public interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>A list with constant-time add and remove (the last item fills the hole); order is not kept.</summary>
public sealed class RegisteredList<T> : IReadOnlyList<T>
    where T : class, IRegistered
{
    readonly List<T> items = [];

    public int Count => items.Count;

    public T this[int index] => items[index];

    public IEnumerator<T> GetEnumerator() => items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    internal void Add(T item)
    {
        if (item.RegistryIndex >= 0)
        {
            return;
        }
        item.RegistryIndex = items.Count;
        items.Add(item);
    }

    internal void Remove(T item)
    {
        int index = item.RegistryIndex;
        if (index < 0 || index >= items.Count || !ReferenceEquals(items[index], item))
        {
            return;
        }
        var last = items[^1];
        items[index] = last;
        last.RegistryIndex = index;
        items.RemoveAt(items.Count - 1);
        item.RegistryIndex = -1;
    }
}
