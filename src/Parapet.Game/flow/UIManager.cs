using KestroTools;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// Shows exactly one of the level's four screens. Switches to the main and game screens fade;
/// switches to the result screens are instant.
/// </summary>
public sealed class UIManager : Component, ICreated
{
    public const float FadeDuration = 0.1f;

    public static UIManager? Instance { get; private set; }

    public CanvasGroup? mainPanel;
    public CanvasGroup? gamePanel;
    public CanvasGroup? failPanel;
    public CanvasGroup? winPanel;

    public CanvasGroup? currentPanel;

    public void OnCreated()
    {
        Instance = this;
        currentPanel = mainPanel;
    }

    public void ToggleMain() => FadeTo(mainPanel);

    public void ToggleGame() => FadeTo(gamePanel);

    public void ToggleFail()
    {
        if (SwitchInstantly(failPanel))
        {
            // A revive's faded switch deactivated the fail panel; a second loss must show it again.
            failPanel!.SceneObject.SetActive(true);
        }
    }

    public void ToggleWin() => SwitchInstantly(winPanel);

    void FadeTo(CanvasGroup? target)
    {
        if (target is null || ReferenceEquals(currentPanel, target))
        {
            return;
        }
        currentPanel?.ToggleCanvasFade(false, FadeDuration);
        currentPanel = target;
        target.ToggleCanvasFade(true, FadeDuration);
    }

    bool SwitchInstantly(CanvasGroup? target)
    {
        if (target is null || ReferenceEquals(currentPanel, target))
        {
            return false;
        }
        if (currentPanel is not null)
        {
            currentPanel.Interactable = false;
            currentPanel.BlocksInput = false;
            currentPanel.Alpha = 0f;
        }
        currentPanel = target;
        target.Interactable = true;
        target.BlocksInput = true;
        target.Alpha = 1f;
        return true;
    }
}
