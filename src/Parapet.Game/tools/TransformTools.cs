using System.Globalization;
using Parapet.Engine;

namespace KestroTools;

/// <summary>
/// Finds components in a hierarchy by name with a small query language: "Name" matches exactly,
/// "~Name" matches a part of the name, and "Name:parent&lt;Query" / "Name:p&lt;Query" or
/// "Name:child&lt;Query" / "Name:c&lt;Query" also require an ancestor or a descendant matching
/// Query (which may chain further). Inactive objects are searched too; the origin itself never
/// matches. The component type may also be <see cref="Transform"/> or <see cref="SceneObject"/>.
/// </summary>
public static class TransformTools
{
    // Tried in this order where several could match at one position.
    static readonly string[] Markers = [":parent<", ":p<", ":child<", ":c<"];

    /// <summary>The origin used when a lookup is given none.</summary>
    public static Transform? defaultParent { get; private set; }

    public static void SetDefaultParent(Transform? origin) => defaultParent = origin;

    /// <summary>The first match among <paramref name="origin"/> and its descendants, depth first.</summary>
    public static T? GetChild<T>(Transform? origin, string name)
        where T : class => First<T>(origin, name, descendants: true);

    /// <summary>Every match among <paramref name="origin"/> and its descendants, depth first.</summary>
    public static List<T> GetChildren<T>(Transform? origin, string name)
        where T : class => All<T>(origin, name, descendants: true);

    /// <summary>The first match among <paramref name="origin"/> and its ancestors, nearest first.</summary>
    public static T? GetParent<T>(Transform? origin, string name)
        where T : class => First<T>(origin, name, descendants: false);

    /// <summary>Every match among <paramref name="origin"/> and its ancestors, nearest first.</summary>
    public static List<T> GetParents<T>(Transform? origin, string name)
        where T : class => All<T>(origin, name, descendants: false);

    static T? First<T>(Transform? origin, string name, bool descendants)
        where T : class
    {
        var matches = Search<T>(origin, name, descendants, firstOnly: true);
        return matches.Count > 0 ? matches[0] : null;
    }

    static List<T> All<T>(Transform? origin, string name, bool descendants)
        where T : class => Search<T>(origin, name, descendants, firstOnly: false);

    static List<T> Search<T>(Transform? origin, string query, bool descendants, bool firstOnly)
        where T : class
    {
        var matches = new List<T>();
        string childName = "", parentName = "", name = query;
        bool contains = false;
        ManageRequirements(ref childName, ref parentName, ref contains, ref name);

        origin ??= defaultParent;
        if (origin is null)
        {
            Log.Error($"TransformTools can't look for ({query}): no origin was given and no default parent is set.");
            return matches;
        }

        var candidates = new List<(T Item, Transform Transform)>();
        if (descendants)
        {
            CollectBelow(origin, candidates);
        }
        else
        {
            for (var t = origin; t is not null; t = t.Parent)
            {
                Collect(t, candidates);
            }
        }

        foreach (var (item, transform) in candidates)
        {
            if (Matches(transform, origin, name, contains, parentName, childName))
            {
                matches.Add(item);
                if (firstOnly)
                {
                    break;
                }
            }
        }
        return matches;
    }

    static bool Matches(Transform candidate, Transform origin, string? name, bool contains, string parentName, string childName)
    {
        if (ReferenceEquals(candidate, origin))
        {
            return false;
        }
        if (!string.IsNullOrEmpty(name))
        {
            string objectName = candidate.SceneObject.Name;
            bool nameMatches = contains ? objectName.Contains(name, StringComparison.Ordinal) : string.Equals(objectName, name, StringComparison.Ordinal);
            if (!nameMatches)
            {
                return false;
            }
        }
        if (parentName.Length > 0 && GetParent<Transform>(candidate, parentName) is null)
        {
            return false;
        }
        return childName.Length == 0 || GetChild<Transform>(candidate, childName) is not null;
    }

    static void CollectBelow<T>(Transform t, List<(T, Transform)> into)
        where T : class
    {
        Collect(t, into);
        for (int i = 0; i < t.ChildCount; i++)
        {
            CollectBelow(t.GetChild(i), into);
        }
    }

    static void Collect<T>(Transform t, List<(T, Transform)> into)
        where T : class
    {
        var o = t.SceneObject;
        if (!o.IsAlive)
        {
            return;
        }
        if (t is T transform)
        {
            into.Add((transform, t));
            return;
        }
        if (o is T sceneObject)
        {
            into.Add((sceneObject, t));
            return;
        }
        foreach (var c in o.Components)
        {
            if (c is T match && c.IsAlive)
            {
                into.Add((match, t));
            }
        }
    }

    /// <summary>Parses the query held in <paramref name="name"/> into its name, match kind and sub-query.</summary>
    static void ManageRequirements(ref string childName, ref string parentName, ref bool contains, ref string name)
    {
        string query = name;
        if (query is null)
        {
            Log.Error(string.Format(
                CultureInfo.InvariantCulture,
                "EXCEPTION:{0}\nTransfromTools has failed to continue at\nName: ({1})\nChild Name: ({2})\nParent Name: ({3})",
                "No query text was given.", query, childName, parentName));
            return;
        }

        int split = FirstMarker(query);
        string first = split < 0 ? query : query[..split];
        contains = first.StartsWith('~');
        string bare = first.Replace("~", "", StringComparison.Ordinal);
        if (split >= 0)
        {
            // The prefix is rebuilt from the bare name, so a "~" inside the name shifts it and no
            // marker is recognised: the sub-query is then dropped.
            string prefix = (contains ? "~" : "") + bare;
            string rest = query[prefix.Length..];
            foreach (var marker in Markers)
            {
                if (rest.StartsWith(marker, StringComparison.Ordinal))
                {
                    string sub = query[(prefix.Length + marker.Length)..];
                    if (marker[1] == 'p')
                    {
                        parentName = sub;
                    }
                    else
                    {
                        childName = sub;
                    }
                    break;
                }
            }
        }
        name = bare;
    }

    static int FirstMarker(string query)
    {
        for (int i = 0; i < query.Length; i++)
        {
            foreach (var marker in Markers)
            {
                if (query.AsSpan(i).StartsWith(marker, StringComparison.Ordinal))
                {
                    return i;
                }
            }
        }
        return -1;
    }
}
