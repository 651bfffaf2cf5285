using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The bot's meta-game, played like a thrifty player through the same clicks (the ads themselves
/// are watched to their end through the service prompts): it takes the coin multiplier when
/// offered, revives once per level
/// when offered, and on the main screen buys an upgrade whenever it can afford one and a skin
/// whenever it can, and then wears the new skin.
/// </summary>
public sealed partial class Autopilot
{
    enum ShopStep
    {
        Closed,
        Open,
        Done,
    }

    ShopStep shopStep;
    int newSkin = -1;
    int knownUnlocked;
    int pageDirection = 1;
    bool revived;

    void ResetMeta()
    {
        shopStep = ShopStep.Closed;
        newSkin = -1;
        revived = false;
    }

    /// <summary>Takes the result screen's reward when it is offered; true while it does.</summary>
    bool TakeReward(bool won)
    {
        if (won)
        {
            return TryClick(ResultRewards.MultiplyButtonName);
        }
        if (revived)
        {
            return false;
        }
        // Counted as used once the click has really gone out, not while the bot waits to click.
        int clicks = Clicks.Count;
        bool busy = TryClick(ResultRewards.SaveMeButtonName);
        revived = Clicks.Count > clicks;
        return busy;
    }

    /// <summary>Spends the coins on the main screen before the run; true while it is busy doing so.</summary>
    bool Shop()
    {
        if (shopStep == ShopStep.Done || SkinsUI.Instance is not { } shop)
        {
            return false;
        }
        var save = SaveDataManager.SaveData;
        if (shopStep == ShopStep.Closed)
        {
            if (ShopIsOpen())
            {
                shopStep = ShopStep.Open;
                knownUnlocked = save.skinsUnlocked.Count;
                return true;
            }
            if (BuyUpgrade())
            {
                return true;
            }
            bool anyLocked = save.skinsUnlocked.Count < shop.skins.Length;
            if (anyLocked && save.coins >= shop.GetSkinPrice() && TryClick(MainScreen.SkinsButton))
            {
                return true;
            }
            shopStep = ShopStep.Done;
            return false;
        }
        if (!ShopIsOpen())
        {
            shopStep = ShopStep.Closed;
            return true;
        }
        if (shop.Roulette is not null)
        {
            return true;
        }
        if (save.skinsUnlocked.Count > knownUnlocked)
        {
            newSkin = save.skinsUnlocked[^1];
        }
        knownUnlocked = save.skinsUnlocked.Count;
        if (newSkin >= 0)
        {
            if (save.selectedSkin == newSkin)
            {
                newSkin = -1;
                return true;
            }
            foreach (var slot in shop.skinSlots)
            {
                if (slot.index == newSkin && slot.GetComponent<Button>() is { } skinButton)
                {
                    TryClickButton(skinButton);
                }
            }
            return true;
        }
        if (save.coins >= shop.GetSkinPrice() && save.skinsUnlocked.Count < shop.skins.Length)
        {
            UISystem.For(World).Refresh();
            if (shop.buyButton is { IsInteractableInHierarchy: true })
            {
                return TryClick(ShopScreen.BuyButton) || true;
            }
            // Page on towards the locked skins, turning back at the last page.
            var ahead = pageDirection > 0 ? shop.nextPageButton : shop.prevPageButton;
            if (ahead is not { Interactable: true })
            {
                pageDirection = -pageDirection;
                return true;
            }
            TryClickButton(ahead);
            return true;
        }
        TryClick(ShopScreen.CloseButton);
        return true;
    }

    bool ShopIsOpen()
    {
        if (shopPanels.Count == 0)
        {
            // None when the scene was scanned: look for one made since.
            return World.FindObject(ShopScreen.PanelName) is { ActiveInHierarchy: true };
        }
        foreach (var panel in shopPanels)
        {
            if (panel.IsAlive && panel.ActiveInHierarchy)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Clicks <paramref name="button"/> if a player could click it now (shown, interactable, on top).</summary>
    bool TryClickButton(Button button)
    {
        if (!button.IsAlive || !button.IsActiveAndEnabled || button.GetComponent<UIRect>() is not { } rect)
        {
            return false;
        }
        // Whether a button can be pressed is worked out by the layout, which a frame without a
        // press leaves to its next reader.
        var ui = UISystem.For(World);
        ui.Refresh();
        if (!button.IsInteractableInHierarchy)
        {
            return false;
        }
        var centre = rect.ScreenRect.Center;
        return ReferenceEquals(ui.ClickTargetAt(centre), button.SceneObject) && TryClickAt(centre, button.Name);
    }

    bool BuyUpgrade()
    {
        var upgrades = FindInScene<UpgradesUI>();
        if (upgrades is null)
        {
            return false;
        }
        bool speed = upgrades.CanBuySpeedUpgrade();
        bool jump = upgrades.CanBuyJumpUpgrade();
        var save = SaveDataManager.SaveData;
        // The cheaper upgrade first; at the same price the one that is behind.
        bool speedFirst = upgrades.GetSpeedPrice() < upgrades.GetJumpPrice()
            || (upgrades.GetSpeedPrice() == upgrades.GetJumpPrice() && save.speedUpgrade <= save.jumpUpgrade);
        if (speed && (!jump || speedFirst))
        {
            return TryClick(MainScreen.SpeedCoinButton);
        }
        return jump && TryClick(MainScreen.JumpCoinButton);
    }

    T? FindInScene<T>()
        where T : Component
    {
        foreach (var root in World.Scenes.Active.Roots)
        {
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
