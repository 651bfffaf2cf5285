using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// A second camera on the runner's camera that draws the runner over the scene, so the runner
/// never sinks into the wall it runs along or vanishes behind a corner. It copies the main
/// camera's values after every frame, the speed effect's field of view included.
/// </summary>
public static class RunnerOverlay
{
    public const string ObjectName = "Runner Overlay Camera";

    public static Camera? Attach(PlayerController? player)
    {
        if (player?.cameraController?.cam is not { } main)
        {
            return null;
        }
        var host = new SceneObject(ObjectName, main.Transform);
        var overlay = host.AddComponent<Camera>();
        overlay.Overlay = true;
        overlay.CullingMask = Layers.MaskOf(Layers.Player);
        host.AddComponent<CopyCameraValues>().target = main;
        return overlay;
    }
}
