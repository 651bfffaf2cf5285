/// <summary>
/// The ten movement and view values a level authors for its <c>GameSettings</c>, resolved
/// against the game's defaults: a value the file leaves out, or one the validator rejects,
/// keeps its default.
/// </summary>
public readonly record struct LevelTuning(
    float PlayerBaseSpeed,
    float MaxExtraSpeed,
    float MaxExtraGravity,
    float ExtraSpeedFadeTime,
    float PlayerBaseAcceleration,
    float Sensitivity,
    float CameraSmoothness,
    float Gravity,
    float CameraHorizontalLimit,
    float CameraVerticalLimit)
{
    public static readonly LevelTuning Defaults = new(5f, 15f, -20f, 2f, 5f, 5f, 5f, -10f, 80f, 50f);

    public static LevelTuning Resolve(LevelSettingsData? settings)
    {
        var d = Defaults;
        if (settings is null)
        {
            return d;
        }
        return new LevelTuning(
            Pick("playerBaseSpeed", settings.PlayerBaseSpeed, d.PlayerBaseSpeed),
            Pick("maxExtraSpeed", settings.MaxExtraSpeed, d.MaxExtraSpeed),
            Pick("maxExtraGravity", settings.MaxExtraGravity, d.MaxExtraGravity),
            Pick("extraSpeedFadeTime", settings.ExtraSpeedFadeTime, d.ExtraSpeedFadeTime),
            Pick("playerBaseAcceleration", settings.PlayerBaseAcceleration, d.PlayerBaseAcceleration),
            Pick("sensitivity", settings.Sensitivity, d.Sensitivity),
            Pick("cameraSmoothness", settings.CameraSmoothness, d.CameraSmoothness),
            Pick("gravity", settings.Gravity, d.Gravity),
            Pick("cameraHorizontalLimit", settings.CameraHorizontalLimit, d.CameraHorizontalLimit),
            Pick("cameraVerticalLimit", settings.CameraVerticalLimit, d.CameraVerticalLimit));
    }

    /// <summary>The values in the form the level's <c>GameSettings</c> takes them.</summary>
    public GameTuning ToGameTuning() => new()
    {
        playerBaseSpeed = PlayerBaseSpeed,
        maxExtraSpeed = MaxExtraSpeed,
        maxExtraGravity = MaxExtraGravity,
        extraSpeedFadeTime = ExtraSpeedFadeTime,
        playerBaseAcceleration = PlayerBaseAcceleration,
        sensitivity = Sensitivity,
        cameraSmoothness = CameraSmoothness,
        gravity = Gravity,
        cameraHorizontalLimit = CameraHorizontalLimit,
        cameraVerticalLimit = CameraVerticalLimit,
    };

    /// <summary>The authored values by their names in the file, for checks and messages.</summary>
    public static IEnumerable<(string Name, float? Value)> Entries(LevelSettingsData s)
    {
        yield return ("playerBaseSpeed", s.PlayerBaseSpeed);
        yield return ("maxExtraSpeed", s.MaxExtraSpeed);
        yield return ("maxExtraGravity", s.MaxExtraGravity);
        yield return ("extraSpeedFadeTime", s.ExtraSpeedFadeTime);
        yield return ("playerBaseAcceleration", s.PlayerBaseAcceleration);
        yield return ("sensitivity", s.Sensitivity);
        yield return ("cameraSmoothness", s.CameraSmoothness);
        yield return ("gravity", s.Gravity);
        yield return ("cameraHorizontalLimit", s.CameraHorizontalLimit);
        yield return ("cameraVerticalLimit", s.CameraVerticalLimit);
    }

    static float Pick(string name, float? authored, float fallback) =>
        authored is float v && LevelValidator.IsUsableSetting(name, v, out _) ? v : fallback;
}
