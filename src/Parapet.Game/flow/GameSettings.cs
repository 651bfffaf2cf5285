using Parapet.Engine;

/// <summary>
/// Per-scene tuning of movement, gravity and the view, read through static accessors by the
/// player, the zipline and the chaser. The values, their defaults and their rules are declared
/// once, in <see cref="LevelTuning"/>.
/// </summary>
public sealed class GameSettings : Component, ICreated
{
    LevelTuning tuning = LevelTuning.Defaults;

    public static GameSettings? Instance { get; private set; }

    static GameSettings Current => Instance ?? throw new InvalidOperationException("The level has no GameSettings.");

    public static float PlayerBaseSpeed => Current.tuning.PlayerBaseSpeed;

    public static float MaxExtraSpeed => Current.tuning.MaxExtraSpeed;

    public static float MaxExtraGravity => Current.tuning.MaxExtraGravity;

    public static float ExtraSpeedFadeTime => Current.tuning.ExtraSpeedFadeTime;

    public static float PlayerBaseAcceleration => Current.tuning.PlayerBaseAcceleration;

    public static float Sensitivity => Current.tuning.Sensitivity;

    public static float CameraSmoothness => Current.tuning.CameraSmoothness;

    public static float Gravity => Current.tuning.Gravity;

    public static float CameraHorizontalLimit => Current.tuning.CameraHorizontalLimit;

    public static float CameraVerticalLimit => Current.tuning.CameraVerticalLimit;

    /// <summary>The level's whole tuning.</summary>
    public LevelTuning Tuning => tuning;

    /// <summary>An entry point for tuning code; nothing in the game calls it.</summary>
    public static void SetPlayerBaseAcceleration(float value) => Current.tuning = Current.tuning with { PlayerBaseAcceleration = value };

    public void OnCreated() => Instance = this;

    /// <summary>Takes the authored values of a level.</summary>
    public void Apply(LevelTuning levelTuning) => tuning = levelTuning;
}
