using KestroTools;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>Fades the panel it sits on in or out (0.1 s of game time), for buttons that open and close it.</summary>
public sealed class CanvasGroupExtensions : Component
{
    public const float FadeSeconds = 0.1f;

    public void ToggleCanvasGroup(bool state)
    {
        if (GetComponent<CanvasGroup>() is not { } group)
        {
            Log.Warning($"{SceneObject.Name} has no canvas group to fade.");
            return;
        }
        group.ToggleCanvasFade(state, FadeSeconds);
    }
}
