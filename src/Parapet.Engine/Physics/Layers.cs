namespace Parapet.Engine;

/// <summary>
/// Named layers (0 to 31) and the 32-bit masks built from them. A scene object's
/// <see cref="SceneObject.Layer"/> selects its layer; queries take a mask of the layers they see.
/// Three layers are built in: <see cref="Default"/>, <see cref="IgnoreRaycast"/> (left out of the
/// default ray-cast mask) and <see cref="Player"/> (the runner's own colliders). The rest can be
/// named by the project.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 1;
    public const int Player = 2;

    /// <summary>Every layer.</summary>
    public const int AllMask = ~0;

    /// <summary>Every layer but <see cref="IgnoreRaycast"/>: what ray casts see unless told otherwise.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    static readonly string[] Names = CreateNames();

    /// <summary>The mask holding just <paramref name="layer"/> (0 for a layer outside 0 to 31).</summary>
    public static int MaskOf(int layer) => layer is >= 0 and < Count ? 1 << layer : 0;

    /// <summary>Whether <paramref name="mask"/> includes <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => (mask & MaskOf(layer)) != 0;

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (int i = 0; i < Count; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed one or one outside 0 to 31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing and are logged.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
            {
                Log.Warning($"No layer is named \"{name}\"; it adds nothing to the mask.");
                continue;
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>Names a free layer (3 to 31); the built-in layers keep their names.</summary>
    public static bool SetName(int layer, string name)
    {
        if (layer is <= Player or >= Count || string.IsNullOrWhiteSpace(name))
        {
            Log.Warning($"Refused to name layer {layer} \"{name}\": only layers {Player + 1} to {Count - 1} can be named, with a non-empty name.");
            return false;
        }

        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            Log.Warning($"Refused to name layer {layer} \"{name}\": layer {existing} already has that name.");
            return false;
        }

        Names[layer] = name;
        return true;
    }

    static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "IgnoreRaycast";
        names[Player] = "Player";
        return names;
    }
}
