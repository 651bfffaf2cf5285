using System.Numerics;

namespace Parapet.Engine;

/// <summary>
/// A named recipe that builds a hierarchy of scene objects onto a fresh root. Each template has
/// its own identity, so pools can tell copies of one template from another.
/// </summary>
public sealed class Template
{
    static int nextId;
    readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }

    public int Id { get; }

    internal void BuildOnto(SceneObject root) => build(root);

    public override string ToString() => Name;
}

/// <summary>Marks a scene object as a copy of a template.</summary>
public sealed class TemplateInstance : Component
{
    public Template? Template { get; internal set; }
}

public static class TemplateExtensions
{
    /// <summary>The template a root object was built from, or null.</summary>
    public static Template? SourceTemplate(this SceneObject sceneObject) => sceneObject.GetComponent<TemplateInstance>()?.Template;

    /// <summary>Builds a copy of <paramref name="template"/> in the current world.</summary>
    public static SceneObject Instantiate(this Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Current.Instantiate(template, position, rotation, parent);
}
