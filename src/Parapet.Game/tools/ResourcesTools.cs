using System.Numerics;
using Parapet.Engine;

namespace KestroTools;

/// <summary>An asset in a <see cref="ResourcesTools"/> list, under the name it is looked up by.</summary>
public readonly record struct ResourceEntry(string Name, object Asset);

/// <summary>
/// Holds an authored list of assets and fetches them by type and name: an asset of the requested
/// type itself, or the requested component of a template (or scene object) in the list. The first
/// holder used through <see cref="Instance"/> serves every later scene; later holders remove themselves.
/// </summary>
public sealed class ResourcesTools : Component, ICreated
{
    static ResourcesTools? instance;

    /// <summary>The authored assets, in lookup order.</summary>
    public readonly List<ResourceEntry> resources = [];

    // Templates are recipes; their components exist only on a built copy, so each template listed
    // gets one dormant copy (under an inactive object: its hooks never run) the first time a
    // component is asked of it.
    readonly Dictionary<Template, SceneObject?> prototypes = [];
    SceneObject? prototypeShelf;

    /// <summary>The holder in use; found in the loaded scenes on first use. Null (and an error) when there is none.</summary>
    public static ResourcesTools? Instance
    {
        get
        {
            if (!ToolsHost.IsLive(instance))
            {
                instance = ToolsHost.FindInLoadedScenes<ResourcesTools>();
                if (instance is null)
                {
                    Log.Error("No ResourcesTools was setup in scene and it's being called.");
                }
            }
            return instance;
        }
    }

    public void Add(string name, object asset) => resources.Add(new ResourceEntry(name, asset));

    /// <summary>Lists a template under its own name.</summary>
    public void Add(Template template) => Add(template.Name, template);

    /// <summary>Lists a scene object under its own name.</summary>
    public void Add(SceneObject sceneObject) => Add(sceneObject.Name, sceneObject);

    /// <summary>Every entry named <paramref name="objectsName"/> ("" for all) that converts to <typeparamref name="T"/>, in list order.</summary>
    public static List<T> LoadAll<T>(string objectsName)
        where T : class
    {
        var results = new List<T>();
        var holder = Instance;
        if (holder is null)
        {
            return results;
        }
        foreach (var entry in holder.resources)
        {
            if ((string.IsNullOrEmpty(objectsName) || string.Equals(entry.Name, objectsName, StringComparison.Ordinal))
                && holder.Convert<T>(entry.Asset) is { } converted)
            {
                results.Add(converted);
            }
        }
        return results;
    }

    /// <summary>The first entry named <paramref name="objectName"/> that converts to <typeparamref name="T"/>, or null.</summary>
    public static T? Load<T>(string objectName)
        where T : class
    {
        var all = LoadAll<T>(objectName);
        return all.Count > 0 ? all[0] : null;
    }

    public void OnCreated()
    {
        Transform.SetParent(null, keepWorldPosition: true);
        if (ToolsHost.IsLive(instance) && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy();
            return;
        }
        SceneObject.SurvivesSceneLoads = true;
    }

    T? Convert<T>(object asset)
        where T : class
    {
        if (CouldBeComponent(typeof(T)))
        {
            var sceneObject = asset as SceneObject ?? (asset is Template template ? PrototypeOf(template) : null);
            if (sceneObject is not null && sceneObject.GetComponent<T>() is { } component)
            {
                return component;
            }
        }
        return asset as T;
    }

    static bool CouldBeComponent(Type type) => type.IsInterface || typeof(Component).IsAssignableFrom(type);

    SceneObject? PrototypeOf(Template template)
    {
        if (prototypes.TryGetValue(template, out var prototype))
        {
            return prototype;
        }
        if (prototypeShelf is null || !prototypeShelf.IsAlive)
        {
            prototypeShelf = new SceneObject(World, "Prototypes", Transform);
            prototypeShelf.SetActive(false);
        }
        var shelf = prototypeShelf.Transform;
        int before = shelf.ChildCount;
        try
        {
            prototype = World.Instantiate(template, Vector3.Zero, Quaternion.Identity, shelf);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            prototype = null;
            // Leave no half-built copy behind.
            for (int i = shelf.ChildCount - 1; i >= before; i--)
            {
                shelf.GetChild(i).SceneObject.Destroy();
            }
        }
        prototypes[template] = prototype;
        return prototype;
    }
}
