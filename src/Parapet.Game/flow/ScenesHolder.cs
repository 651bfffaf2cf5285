using Parapet.Engine;

/// <summary>
/// The authored play order of the level scenes (their build indices), mapping the level counter
/// onto it and starting over from the first entry after the last.
/// </summary>
public sealed class ScenesHolder : Component, ICreated
{
    public static ScenesHolder? Instance { get; private set; }

    /// <summary>Build indices of the level scenes in play order; at least one entry.</summary>
    public int[] levels = [1];

    /// <summary>
    /// How far the level numbers shown to the player run ahead of the save record's counter. 0 in
    /// normal play; a level chosen on the command line sets it so that its number shows, and the
    /// levels after it count on from there.
    /// </summary>
    public int shownLevelOffset;

    /// <summary>The number the player sees for the level being played: the sign, the title and the bar all show it.</summary>
    public static int ShownLevelNumber
    {
        get
        {
            int counter = SaveDataManager.SaveData.levelsCompleted + 1;
            return Instance is { IsAlive: true } holder ? counter + holder.shownLevelOffset : counter;
        }
    }

    public void OnCreated()
    {
        // The newest holder wins: a start-up scene loaded again replaces the old one.
        if (Instance is not null && Instance.IsAlive && !ReferenceEquals(Instance, this))
        {
            Instance.SceneObject.Destroy();
        }
        Instance = this;
        Transform.SetParent(null);
        SceneObject.SurvivesSceneLoads = true;
    }

    public int GetLevel(int index)
    {
        Log.Info("Loading Level Index: " + index);
        Log.Info("Array Length: " + levels.Length);
        if (levels.Length == 0)
        {
            Log.Error("The level list is empty; staying on the start-up scene.");
            return 0;
        }
        int i = index % levels.Length;
        if (i < 0)
        {
            // A negative counter can only come from a damaged record; wrap it into the list
            // instead of reading outside it.
            i += levels.Length;
        }
        return levels[i];
    }

    public int NextLevel()
    {
        int active = World.Scenes.ActiveBuildIndex;
        int p = Array.IndexOf(levels, active);
        return GetLevel(p + 1);
    }
}
