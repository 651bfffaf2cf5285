using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>What the runner and the head followers need to know of a character model (on its root).</summary>
public sealed class SkinAttributes : Component
{
    /// <summary>The object that casts the head's shadow; hidden on the runner so the view is not shaded by its own head.</summary>
    public SceneObject? headShadowCaster;

    public Material? headMaterial;

    /// <summary>The model's body renderer; it gets the head material as its second material.</summary>
    public MeshRenderer? renderer;

    /// <summary>A point on top of the head.</summary>
    public Transform? headTop;
}
