using Parapet.Engine;

/// <summary>
/// Keeps the save record's numbers sane: counters stop at the largest int instead of wrapping
/// round to a negative balance, and a stored value outside its range is brought back into it
/// (with a log line) when the record is loaded.
/// </summary>
public static class SaveDataChecks
{
    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held at the ends of the int range instead of wrapping.</summary>
    public static int SaturatingAdd(int value, int amount)
    {
        long sum = (long)value + amount;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>Brings every field of a loaded record into its range; each change is one warning.</summary>
    public static void Clamp(SaveData save)
    {
        save.levelsCompleted = AtLeast(save.levelsCompleted, 0, "levelsCompleted");
        save.coins = AtLeast(save.coins, 0, "coins");
        save.selectedSkin = AtLeast(save.selectedSkin, 0, "selectedSkin");
        save.speedUpgrade = AtLeast(save.speedUpgrade, 1, "speedUpgrade");
        save.jumpUpgrade = AtLeast(save.jumpUpgrade, 1, "jumpUpgrade");
        int droppedTutorials = save.tutorialTypesPlayed.RemoveAll(t => !Enum.IsDefined((TutorialType)t));
        if (droppedTutorials > 0)
        {
            Log.Warning($"The save record's tutorialTypesPlayed held {droppedTutorials} value(s) that name no tutorial; they were dropped.");
        }
        int droppedSkins = save.skinsUnlocked.RemoveAll(s => s < 0);
        if (droppedSkins > 0)
        {
            Log.Warning($"The save record's skinsUnlocked held {droppedSkins} negative index(es); they were dropped.");
        }
        if (!save.skinsUnlocked.Contains(0))
        {
            // The first skin is everyone's from the start.
            save.skinsUnlocked.Insert(0, 0);
            Log.Warning("The save record's skinsUnlocked lacked the first skin; it was added back.");
        }
    }

    static int AtLeast(int value, int least, string field)
    {
        if (value >= least)
        {
            return value;
        }
        Log.Warning($"The save record's {field} was {value}, below its least value {least}; it was set to {least}.");
        return least;
    }
}
