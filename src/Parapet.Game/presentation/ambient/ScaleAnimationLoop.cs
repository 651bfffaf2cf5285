using KestroTools;
using Parapet.Engine;

/// <summary>
/// A uniform scale that pulses between two limits; with speed 1 a full pulse takes 4 s and it
/// starts mid-range, growing, each time the component is enabled. In the world (not on a UI
/// element) it waits while the main camera can't make it out, and comes back in phase.
/// </summary>
public sealed class ScaleAnimationLoop : Component, IEnabled, INearFrameUpdate
{
    public MinMaxFloat scaleLimits = new(1f, 2f);
    public float speed = 1f;

    float startTime;
    bool? inWorld;

    public void OnEnabled()
    {
        startTime = Time.GameTime;
        inWorld = null;
        AmbientView.Focus(World);
    }

    public void OnNearFrame()
    {
        // Decided on the first frame, once whatever built the object has put it in its place.
        inWorld ??= GetComponentInParent<Parapet.Engine.UI.Canvas>() is null;
        var world = World;
        if (inWorld.Value && !AmbientView.Sees(world, Transform))
        {
            return;
        }
        float s = ScaleAt(world.Clock.GameTime - startTime);
        Transform.LocalScale = new System.Numerics.Vector3(s, s, s);
    }

    /// <summary>The scale <paramref name="elapsed"/> seconds after the pulse started.</summary>
    public float ScaleAt(float elapsed)
    {
        float wave = (MathF.Sin(elapsed * speed * MathF.PI / 2f) + 1f) / 2f;
        return scaleLimits.min + (scaleLimits.max - scaleLimits.min) * wave;
    }
}
