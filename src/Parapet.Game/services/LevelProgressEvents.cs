using System.Globalization;
using Nimbrel;
using Parapet.Engine;
using Parapet.Sdk.Analytics;

/// <summary>
/// Reports each run of a level to analytics as progression events: start when the run starts,
/// complete (with the level's coins as the score) or fail at its result. The level is named
/// "Level_N" by its number in the level list.
/// </summary>
public sealed class LevelProgressEvents : Component, ICreated, IDestroyed
{
    public const string ObjectName = "Level Progress Events";

    sealed class Session
    {
        public LevelProgressEvents? Instance;
    }

    bool subscribed;

    public void OnCreated()
    {
        var session = World.Service(static _ => new Session());
        if (session.Instance is { IsAlive: true })
        {
            // One reporter per app run, or every event would be counted twice.
            SceneObject.Destroy();
            return;
        }
        session.Instance = this;
        subscribed = true;
        GameEvents.OnStart += GameEvents_OnStart;
        GameEvents.OnResults += GameEvents_OnResults;
    }

    public void OnDestroyed()
    {
        if (subscribed)
        {
            subscribed = false;
            GameEvents.OnStart -= GameEvents_OnStart;
            GameEvents.OnResults -= GameEvents_OnResults;
        }
    }

    /// <summary>"Level_N" for the level scene that is loaded; null outside a level.</summary>
    public static string? CurrentLevelName()
    {
        int level = LevelCatalog.LevelNumberOf(World.Current.Scenes.ActiveBuildIndex);
        return level > 0 ? "Level_" + level.ToString(CultureInfo.InvariantCulture) : null;
    }

    void GameEvents_OnStart()
    {
        if (CurrentLevelName() is { } level)
        {
            Orvane.Analytics.NewDesignEvent(ProgressionStatus.Start, level);
        }
    }

    void GameEvents_OnResults(bool win)
    {
        if (CurrentLevelName() is not { } level)
        {
            return;
        }
        if (win)
        {
            Orvane.Analytics.NewDesignEvent(ProgressionStatus.Complete, level, SaveDataManager.SaveData.coinsCollectedInLevel);
        }
        else
        {
            Orvane.Analytics.NewDesignEvent(ProgressionStatus.Fail, level);
        }
    }
}
