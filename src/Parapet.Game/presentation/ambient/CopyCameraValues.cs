using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// Gives the camera on its object the field of view of another camera after every frame, so an
/// overlay camera keeps in step with the speed effect of the camera it draws over. The lens
/// shift and the clip planes come along: an overlay with a projection of its own would draw its
/// objects beside where the main camera shows them.
/// </summary>
public sealed class CopyCameraValues : Component, IFirstRun, IAfterFrame
{
    public Camera? target;

    Camera? _cam;

    public void OnFirstRun()
    {
        _cam = GetComponent<Camera>();
        if (_cam is null)
        {
            Log.Warning($"{this} has no camera on its object to copy values to.");
        }
    }

    public void OnAfterFrame()
    {
        if (_cam is not null && target is { IsAlive: true })
        {
            _cam.FieldOfView = target.FieldOfView;
            _cam.FieldOfViewOffset = target.FieldOfViewOffset;
            _cam.WideAspect = target.WideAspect;
            _cam.VerticalLensShift = target.VerticalLensShift;
            _cam.NearClip = target.NearClip;
            _cam.FarClip = target.FarClip;
        }
    }
}
