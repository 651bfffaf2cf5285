/*
 * Plays one long headless bot run inside the test process, then checks the saved progress against
 * the coin changes seen on the way. CoinLedger.Changed fills a list while the game runs;
 * afterwards the SaveData record is read from the store. Replaying the list from zero must
 * reproduce each entry's balance, and the final coins, upgrade levels and skin count in the
 * record.
 */
using System.Text.Json;
using Parapet.Engine;

namespace Parapet.Tests;

public sealed class MetaGameRunTests
{
    [Fact]
    public void A_long_autopilot_run_buys_upgrades_and_skins_and_its_books_balance()
    {
        string data = Path.Combine(Path.GetTempPath(), "parapet-meta-" + Guid.NewGuid().ToString("N"));
        var entries = new List<CoinEntry>();
        // A named local function, so that the same handler can be taken off the static event in
        // the finally block.
        void Record(CoinEntry entry) => entries.Add(entry);
        CoinLedger.Changed += Record;
        var oldOut = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            int code = AppCommandLine.Build(AppRunner.Run).Parse(["--headless", "--data-dir", data, "--level", "1", "--autopilot", "--frames", "40000"]).Invoke();
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(oldOut);
            CoinLedger.Changed -= Record;
        }
        try
        {
            var store = KeyValueStore.Open(data);
            using var json = JsonDocument.Parse(store.GetString("SaveData"));
            var save = json.RootElement;
            // Both levels start at 1, so a sum above 2 needs at least one purchase.
            Assert.True(save.GetProperty("speedUpgrade").GetInt32() + save.GetProperty("jumpUpgrade").GetInt32() > 2, "an upgrade was bought");
            var unlocked = save.GetProperty("skinsUnlocked").EnumerateArray().Select(e => e.GetInt32()).ToList();
            Assert.True(unlocked.Count >= 2, "a second skin was unlocked");
            Assert.NotEqual(0, save.GetProperty("selectedSkin").GetInt32());
            Assert.Contains(save.GetProperty("selectedSkin").GetInt32(), unlocked);

            // Replay the books: every change starts from the balance before it, purchases cost
            // what the price rules say, and the stored balance is what they leave.
            int balance = 0, speed = 1, jump = 1, skins = 1, lastWin = -1;
            foreach (var entry in entries)
            {
                switch (entry.Change)
                {
                    case CoinChange.LevelWon:
                        Assert.True(entry.Amount >= 0);
                        lastWin = entry.Amount;
                        break;
                    case CoinChange.MultiplyBonus:
                        // Doubled: the win paid the level's coins once, the video pays them again, once.
                        Assert.Equal(lastWin, entry.Amount);
                        // Wins are never negative, so -1 matches no amount: a second bonus without
                        // a new win in between fails.
                        lastWin = -1;
                        break;
                    case CoinChange.SpeedUpgrade:
                        // The price depends on the level before the purchase: the first one costs
                        // PriceAt(1) and leaves speed at 2.
                        Assert.Equal(-UpgradesUI.PriceAt(speed++), entry.Amount);
                        break;
                    case CoinChange.JumpUpgrade:
                        Assert.Equal(-UpgradesUI.PriceAt(jump++), entry.Amount);
                        break;
                    case CoinChange.Skin:
                        // One skin is owned from the start, so the first purchase sees skins at 1
                        // and pays the first-skin price; later ones pay the default price.
                        Assert.Equal(skins++ < 2 ? -SkinsUI.DefaultFirstSkinPrice : -SkinsUI.DefaultSkinPrice, entry.Amount);
                        break;
                }
                balance += entry.Amount;
                Assert.True(balance >= 0, "the balance never goes below zero");
                // An entry carries the balance after its own change, so the amount is added before
                // comparing.
                Assert.Equal(balance, entry.Balance);
            }
            Assert.Equal(balance, save.GetProperty("coins").GetInt32());
            Assert.Contains(entries, e => e.Change == CoinChange.MultiplyBonus);
            Assert.Equal(speed, save.GetProperty("speedUpgrade").GetInt32());
            Assert.Equal(jump, save.GetProperty("jumpUpgrade").GetInt32());
            Assert.Equal(skins, unlocked.Count);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
