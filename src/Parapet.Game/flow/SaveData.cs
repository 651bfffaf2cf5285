using Parapet.Engine;

/// <summary>
/// The player's whole progress. Field order is the order of the keys in the stored JSON;
/// <see cref="coinsCollectedInLevel"/> lives only in memory.
/// </summary>
public sealed class SaveData
{
    public int levelsCompleted;
    public int coins;
    public int selectedSkin;
    public List<int> tutorialTypesPlayed = [];
    public List<int> skinsUnlocked = [0];

    [NotPersisted]
    public int coinsCollectedInLevel;

    public bool sounds = true;
    public int speedUpgrade = 1;
    public int jumpUpgrade = 1;
    public bool vibrations = true;

    public void ResetTemporaryData() => coinsCollectedInLevel = 0;
}
