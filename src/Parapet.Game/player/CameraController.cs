using Parapet.Engine;
using Parapet.Engine.Rendering;

/// <summary>
/// The game's camera: widens the field of view with the runner's extra speed, and to the widest
/// whenever the runner is in the air.
/// </summary>
public sealed class CameraController : Component, ICreated, IEnabled, IFrameUpdate, IDestroyed
{
    public static CameraController? Instance { get; private set; }

    /// <summary>Vertical field of view, degrees, on the ground without extra speed.</summary>
    public float speedMinFOV = 100f;

    /// <summary>Vertical field of view, degrees, at full extra speed or in the air.</summary>
    public float speedMaxFOV = 120f;

    /// <summary>Rate, per second, at which the field of view approaches its target.</summary>
    public float FOVSmoothing = 5f;

    public Camera? cam;

    /// <summary>The runner's extra speed, written by the runner every frame.</summary>
    public float extraSpeed;

    public void OnCreated() => Instance = this;

    public void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void OnEnabled() => cam ??= GetComponent<Camera>();

    public void ApplySpeedEffect(float extraSpeed) => this.extraSpeed = extraSpeed;

    /// <summary>The field of view this frame heads for.</summary>
    public float TargetFieldOfView
    {
        get
        {
            var player = PlayerController.Instance;
            float t = player is null || player.IsGrounded() ? extraSpeed / GameSettings.MaxExtraSpeed : 1f;
            return speedMinFOV + (speedMaxFOV - speedMinFOV) * Space.Clamp01(t);
        }
    }

    public void OnFrame()
    {
        if (cam is null)
        {
            return;
        }
        float f = cam.FieldOfView;
        float k = Space.Clamp01(Time.DeltaTime * FOVSmoothing);
        cam.FieldOfView = f + (TargetFieldOfView - f) * k;
    }
}
