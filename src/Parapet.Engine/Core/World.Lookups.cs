using System.Numerics;

namespace Parapet.Engine;

// Making objects from templates and finding them by name.
public sealed partial class World
{
    /// <summary>Builds a copy of <paramref name="template"/> at a world position and rotation.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = new SceneObject(this, template.Name, parent);
        using (Construct())
        {
            root.Transform.SetPositionAndRotation(position, rotation);
            root.AddComponent<TemplateInstance>().Template = template;
            template.BuildOnto(root);
        }
        return root;
    }

    /// <summary>The first active object with this name in the loaded scenes, depth first, or null.</summary>
    public SceneObject? FindObject(string name) => FindIn(Scenes.Active, name) ?? FindIn(Scenes.Survivors, name);

    static SceneObject? FindIn(Scene scene, string name)
    {
        foreach (var root in scene.Roots)
        {
            var found = FindBelow(root, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    static SceneObject? FindBelow(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var found = FindBelow(o.Transform.GetChild(i).SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
