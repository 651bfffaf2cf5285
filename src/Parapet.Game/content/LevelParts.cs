using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>How a level part takes part in physics.</summary>
public enum Solidity
{
    /// <summary>Only drawn.</summary>
    None,

    /// <summary>Drawn, and a box collider of its size blocks the runner and props.</summary>
    Solid,
}

/// <summary>
/// Makes the scene objects level pieces are built of: a unit shape scaled to size, drawn with a
/// shared material and, for solid parts, a box collider that scales with it. Static parts are
/// marked so the renderer merges them by material.
/// </summary>
public static class LevelParts
{
    public static SceneObject Group(string name, Transform? parent = null) => new(name, parent);

    /// <summary>A part centred on <paramref name="center"/> (world space) with edge lengths <paramref name="size"/>.</summary>
    public static SceneObject Block(Transform parent, string name, Mesh mesh, Material material, Vector3 center, Vector3 size,
        Quaternion rotation, Solidity solidity = Solidity.Solid, bool isStatic = true)
    {
        var part = new SceneObject(name, parent);
        part.Transform.SetPositionAndRotation(center, rotation);
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.IsStatic = isStatic;
        if (solidity == Solidity.Solid)
        {
            part.AddComponent<BoxCollider>();
        }
        return part;
    }

    public static SceneObject Block(Transform parent, string name, Mesh mesh, Material material, Vector3 center, Vector3 size,
        Solidity solidity = Solidity.Solid, bool isStatic = true) =>
        Block(parent, name, mesh, material, center, size, Quaternion.Identity, solidity, isStatic);

    /// <summary>A drawn part placed in its parent's space (for parts of a moving object such as a coin or a prop).</summary>
    public static SceneObject LocalVisual(Transform parent, string name, Mesh mesh, Material material, Vector3 localCenter, Vector3 size,
        Quaternion localRotation)
    {
        var part = new SceneObject(name, parent);
        part.Transform.SetLocalPositionAndRotation(localCenter, localRotation);
        part.Transform.LocalScale = size;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    /// <summary>An undrawn trigger volume centred on <paramref name="center"/>.</summary>
    public static SceneObject TriggerVolume(Transform parent, string name, Vector3 center, Vector3 size, Quaternion rotation)
    {
        var zone = new SceneObject(name, parent);
        zone.Transform.SetPositionAndRotation(center, rotation);
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return zone;
    }

    /// <summary>A cylinder whose axis runs from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static SceneObject Rod(Transform parent, string name, Mesh mesh, Material material, Vector3 a, Vector3 b, float diameter,
        Solidity solidity)
    {
        var axis = b - a;
        float length = axis.Length();
        var rotation = Space.FromToRotation(Vector3.UnitY, axis / length);
        return Block(parent, name, mesh, material, (a + b) * 0.5f, new Vector3(diameter, length, diameter), rotation, solidity);
    }
}
