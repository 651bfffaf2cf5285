namespace Parapet.Engine;

/// <summary>A loaded scene: its build index, its name and its root objects.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = [];

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>The index the scene is registered under; -1 for the world's empty first scene.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public ListView<SceneObject> Roots => new(roots);

    internal void AddRoot(SceneObject root)
    {
        if (!roots.Contains(root))
        {
            roots.Add(root);
        }
    }

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    internal int IndexOfRoot(SceneObject root) => roots.IndexOf(root);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
