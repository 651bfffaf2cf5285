using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>One skin button of the shop's page: the skin's picture when unlocked, a lock when not, and a highlight flash.</summary>
public sealed class SkinButtonAttributes : Component
{
    public const float GlowSeconds = 0.25f;
    public static readonly Color GlowColor = new(1f, 1f, 1f, 1f);

    public Image? icon;
    public Image? glowSelection;
    public SceneObject? lockObject;

    /// <summary>The frame that marks the skin the runner wears.</summary>
    public Image? frame;

    public int index;

    public bool IsUnlocked() => SaveDataManager.SaveData.skinsUnlocked.Contains(index);

    public void Setup(int index)
    {
        this.index = index;
        bool unlocked = IsUnlocked();
        lockObject?.SetActive(!unlocked);
        if (icon is not null)
        {
            icon.SceneObject.SetActive(unlocked);
            var skins = SkinsUI.Instance?.skins;
            if (unlocked && skins is not null && index >= 0 && index < skins.Length)
            {
                icon.Sprite = skins[index].icon;
            }
        }
        ShowSelection();
    }

    /// <summary>Marks the button when its skin is the one the runner wears.</summary>
    public void ShowSelection()
    {
        if (frame is not null)
        {
            frame.Color = SaveDataManager.SaveData.selectedSkin == index ? UiKit.Gold : UiKit.Steel;
        }
    }

    public void BUTTON_Select()
    {
        if (IsUnlocked())
        {
            SkinsUI.Instance?.SelectSkin(index);
        }
    }

    public void GlowSelection()
    {
        if (glowSelection is null)
        {
            return;
        }
        Tweens.Complete(glowSelection, withCallbacks: false);
        glowSelection.TweenColor(GlowColor.WithAlpha(0f), GlowSeconds).From(GlowColor);
    }
}
