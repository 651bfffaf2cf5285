using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>Marks the ground: the renderer on this object takes the ground material of the level's theme when it starts.</summary>
public sealed class GroundEnvironmentObject : Component, IFirstRun
{
    public void OnFirstRun()
    {
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            EnvironmentManager.ApplyGroundMaterial(renderer);
        }
    }
}
