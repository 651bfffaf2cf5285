using Parapet.Engine;

/// <summary>Why the coin balance changed.</summary>
public enum CoinChange
{
    LevelWon,
    MultiplyBonus,
    SpeedUpgrade,
    JumpUpgrade,
    Skin,
}

/// <summary>One change of the coin balance: its cause, the signed amount and the balance after it.</summary>
public readonly record struct CoinEntry(CoinChange Change, int Amount, int Balance);

/// <summary>
/// The one door through which the coin balance of the save record changes, so every earning and
/// every purchase can be followed (logged, and announced to whoever listens, such
/// as a test that checks the books of a long run).
/// </summary>
public static class CoinLedger
{
    /// <summary>Raised after every change of the balance.</summary>
    public static event Action<CoinEntry>? Changed;

    /// <summary>Adds <paramref name="amount"/> (negative to spend) to the balance; the sum saturates instead of wrapping.</summary>
    public static void Add(CoinChange change, int amount)
    {
        var save = SaveDataManager.SaveData;
        save.coins = SaveDataChecks.SaturatingAdd(save.coins, amount);
        Log.Info($"Coins {amount:+0;-0;0} ({change}): balance {save.coins}.");
        Changed?.Invoke(new CoinEntry(change, amount, save.coins));
    }
}
