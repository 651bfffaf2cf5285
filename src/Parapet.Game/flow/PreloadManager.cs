using Nimbrel;
using Parapet.Engine;

/// <summary>Lives in the start-up scene: starts the services, then loads the player's level.</summary>
public sealed class PreloadManager : Component, IFirstRun
{
    public void OnFirstRun()
    {
        Orvane.Initialize();
        int levelsCompleted = SaveDataManager.SaveData.levelsCompleted;
        var holder = ScenesHolder.Instance;
        if (holder is null)
        {
            Log.Error("The start-up scene has no ScenesHolder; no level can be loaded.");
            return;
        }
        World.Scenes.Load(holder.GetLevel(levelsCompleted));
    }
}
