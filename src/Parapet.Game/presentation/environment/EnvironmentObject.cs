using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>Marks level pieces whose renderers take the building look of the level's theme when they start.</summary>
public sealed class EnvironmentObject : Component, IFirstRun
{
    public List<MeshRenderer> renderers = [];

    public void OnFirstRun()
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is { IsAlive: true } renderer)
            {
                EnvironmentManager.ApplyEnvironmentMaterial(renderer);
            }
        }
    }
}
