using Parapet.Engine;

/// <summary>The tuning values of one level, authored in its level data.</summary>
public sealed record GameTuning
{
    public float playerBaseSpeed { get; init; } = 5f;
    public float maxExtraSpeed { get; init; } = 15f;
    public float maxExtraGravity { get; init; } = -20f;
    public float extraSpeedFadeTime { get; init; } = 2f;
    public float playerBaseAcceleration { get; init; } = 5f;
    public float sensitivity { get; init; } = 5f;
    public float cameraSmoothness { get; init; } = 5f;
    public float gravity { get; init; } = -10f;
    public float cameraHorizontalLimit { get; init; } = 80f;
    public float cameraVerticalLimit { get; init; } = 50f;
}

/// <summary>
/// Per-scene tuning of movement, gravity and the view, read through static accessors by the
/// player, the zipline and the chaser.
/// </summary>
public sealed class GameSettings : Component, ICreated
{
    float playerBaseSpeed = 5f;
    float maxExtraSpeed = 15f;
    float maxExtraGravity = -20f;
    float extraSpeedFadeTime = 2f;
    float playerBaseAcceleration = 5f;
    float sensitivity = 5f;
    float cameraSmoothness = 5f;
    float gravity = -10f;
    float cameraHorizontalLimit = 80f;
    float cameraVerticalLimit = 50f;

    public static GameSettings? Instance { get; private set; }

    static GameSettings Current => Instance ?? throw new InvalidOperationException("The level has no GameSettings.");

    public static float PlayerBaseSpeed => Current.playerBaseSpeed;

    public static float MaxExtraSpeed => Current.maxExtraSpeed;

    public static float MaxExtraGravity => Current.maxExtraGravity;

    public static float ExtraSpeedFadeTime => Current.extraSpeedFadeTime;

    public static float PlayerBaseAcceleration => Current.playerBaseAcceleration;

    public static float Sensitivity => Current.sensitivity;

    public static float CameraSmoothness => Current.cameraSmoothness;

    public static float Gravity => Current.gravity;

    public static float CameraHorizontalLimit => Current.cameraHorizontalLimit;

    public static float CameraVerticalLimit => Current.cameraVerticalLimit;

    /// <summary>An entry point for tuning code; nothing in the game calls it.</summary>
    public static void SetPlayerBaseAcceleration(float value) => Current.playerBaseAcceleration = value;

    public void OnCreated() => Instance = this;

    /// <summary>Takes the authored values of a level.</summary>
    public void Apply(GameTuning tuning)
    {
        playerBaseSpeed = tuning.playerBaseSpeed;
        maxExtraSpeed = tuning.maxExtraSpeed;
        maxExtraGravity = tuning.maxExtraGravity;
        extraSpeedFadeTime = tuning.extraSpeedFadeTime;
        playerBaseAcceleration = tuning.playerBaseAcceleration;
        sensitivity = tuning.sensitivity;
        cameraSmoothness = tuning.cameraSmoothness;
        gravity = tuning.gravity;
        cameraHorizontalLimit = tuning.cameraHorizontalLimit;
        cameraVerticalLimit = tuning.cameraVerticalLimit;
    }
}
