namespace Parapet.Engine;

/// <summary>Authored assets (templates, data records, clips) registered by name for loading at run time.</summary>
public sealed class Resources
{
    readonly Dictionary<string, List<object>> byName = new(StringComparer.Ordinal);
    readonly List<(string Name, object Asset)> all = [];

    public void Register(string name, object asset)
    {
        if (!byName.TryGetValue(name, out var list))
        {
            list = [];
            byName[name] = list;
        }
        list.Add(asset);
        all.Add((name, asset));
    }

    /// <summary>The first asset of type <typeparamref name="T"/> registered under <paramref name="name"/>, or null.</summary>
    public T? Load<T>(string name)
        where T : class
    {
        if (byName.TryGetValue(name, out var list))
        {
            foreach (var asset in list)
            {
                if (asset is T match)
                {
                    return match;
                }
            }
        }
        return null;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> whose name starts with <paramref name="folder"/> ("" for all).</summary>
    public List<T> LoadAll<T>(string folder = "")
        where T : class
    {
        var results = new List<T>();
        string prefix = folder.Length == 0 || folder.EndsWith('/') ? folder : folder + "/";
        foreach (var (name, asset) in all)
        {
            if (asset is T match && (prefix.Length == 0 || name.StartsWith(prefix, StringComparison.Ordinal)))
            {
                results.Add(match);
            }
        }
        return results;
    }

    public IEnumerable<string> Names => byName.Keys;
}
