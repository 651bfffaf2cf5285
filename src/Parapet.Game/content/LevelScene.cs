using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// Builds a level scene: the game manager, the level's tuning, the level itself, the runner and
/// the screens. A level file that can't be read or played gives a clear log line and a plain
/// stretch of roofs in its place, so the game goes on.
/// </summary>
public static class LevelScene
{
    /// <summary>Where the level sign hovers relative to the runner's start, in the start's facing.</summary>
    public static readonly Vector3 SignOffset = new(0f, 2.6f, 9f);

    /// <summary>How far along the course the sign travels with the runner before it stays put.</summary>
    public const float SignStopDistance = 16f;

    /// <summary>Registers the start-up scene and every shipped level's scene with the world.</summary>
    public static void RegisterScenes(World world)
    {
        StartupScene.Register(world, LevelCatalog.BuildIndices);
        for (int i = 0; i < LevelCatalog.Count; i++)
        {
            int levelNumber = i + 1;
            world.Scenes.Register(LevelCatalog.BuildIndexOf(levelNumber), "Level " + levelNumber, _ => Build(world, levelNumber));
        }
    }

    public static BuiltLevel Build(World world, int levelNumber) =>
        Build(world, LevelCatalog.Load(levelNumber), LevelCatalog.FileOf(levelNumber));

    /// <summary>Builds <paramref name="data"/>; <paramref name="checkedReport"/> is the validator's report on it when the caller already checked it.</summary>
    public static BuiltLevel Build(World world, LevelData? data, string source, LevelReport? checkedReport = null)
    {
        var report = data is null ? null : checkedReport ?? LevelValidator.Validate(data, source);
        if (data is null || report is null || !report.IsPlayable)
        {
            Log.Error($"Level {source} can't be played; a plain stretch of roofs stands in for it.");
            data = FallbackLevel.Create();
            report = LevelValidator.Validate(data, FallbackLevel.Source);
        }

        new SceneObject(world, "GameManager").AddComponent<GameManager>().glassShatterEffect = GlassShatterEffect.Template;
        var tuning = LevelTuning.Resolve(data.Settings);
        new SceneObject(world, "GameSettings").AddComponent<GameSettings>().Apply(tuning);

        var level = LevelBuilder.Build(world, data, report);
        level.Root.AddComponent<LevelInfo>().Level = level;
        level.Root.AddComponent<StallWatch>();
        var runner = PlayerFactory.Build(world, level.StartPosition, level.StartRotation, DesktopInput.Shared);
        EnvironmentKit.Build(world, level, runner);
        RunnerOverlay.Attach(runner);
        BuildLevelSign(world, level);
        GameSounds.Build(world);
        LevelScreens.Build(world);
        return level;
    }

    /// <summary>The "Level N" sign hovering ahead of the start; it travels with the runner up to a point, then fades as the runner reaches it.</summary>
    static void BuildLevelSign(World world, BuiltLevel level)
    {
        var sign = new SceneObject(world, "Level Sign");
        sign.Transform.Position = level.StartPosition + Vector3.Transform(SignOffset, level.StartRotation);
        var text = sign.AddComponent<WorldText>();
        text.FontSize = 1.1f;
        text.Bold = true;
        text.Color = new Color(1f, 0.97f, 0.9f);
        sign.AddComponent<LevelTextAnimator>().targetZPos = level.StartPosition.Z + SignStopDistance;
    }
}

/// <summary>Keeps what the current level's build made (its route for the autopilot, its finish, its counts).</summary>
public sealed class LevelInfo : Component, ICreated, IDestroyed
{
    public static LevelInfo? Current { get; private set; }

    public BuiltLevel? Level { get; set; }

    public void OnCreated() => Current = this;

    public void OnDestroyed()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }
}
