namespace Parapet.Engine.Animation;

/// <summary>
/// Marks one box of a blocky model (drawn by the <see cref="Rendering.MeshRenderer"/> beside it,
/// a unit cube scaled by the object's transform) with the palette part it is painted from.
/// </summary>
public sealed class RigBlock : Component
{
    public RigPart Part { get; set; }

    /// <summary>The box's size in metres (its transform's local scale).</summary>
    public System.Numerics.Vector3 Size => Transform.LocalScale;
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
