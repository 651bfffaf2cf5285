using Parapet.Engine;

namespace Parapet;

/// <summary>Starts a new player without destroying the old record: it moves aside in the store.</summary>
public static class ProgressReset
{
    public const string KeptKey = "SaveData.reset";

    public static void Apply(KeyValueStore store)
    {
        if (!store.HasKey(SaveDataManager.StoreKey))
        {
            return;
        }
        store.SetString(KeptKey, store.GetString(SaveDataManager.StoreKey));
        store.DeleteKey(SaveDataManager.StoreKey);
        store.Save();
        Log.Info($"Progress reset; the previous record is kept under \"{KeptKey}\".");
    }
}
