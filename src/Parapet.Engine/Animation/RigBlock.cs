using System.Numerics;

namespace Parapet.Engine.Animation;

/// <summary>
/// Marks a scene object as one box of a blocky model: a unit cube scaled by the object's
/// transform, in one colour. The renderer draws these; the rig builder places them on its bones.
/// </summary>
public sealed class RigBlock : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Which part of a skin's palette the block takes its colour from.</summary>
    public RigPart Part { get; set; }

    /// <summary>The box's size in metres (its transform's local scale).</summary>
    public Vector3 Size => Transform.LocalScale;
}

/// <summary>The colour groups of a humanoid skin.</summary>
public enum RigPart
{
    Skin,
    Shirt,
    Trousers,
    Shoes,
    Hair,
}
