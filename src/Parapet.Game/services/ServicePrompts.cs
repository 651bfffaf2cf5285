using Parapet.Engine;
using Parapet.Engine.UI;
using Parapet.Sdk.Ads;
using Parapet.Sdk.Review;

/// <summary>
/// The service screens that wait for the player over the game (an ad, the review dialog, the
/// rate-us pop-up, the consent panel), topmost first, and the button a player who wants to get
/// on with the game would press there. The autopilot answers them through this.
/// </summary>
public static class ServicePrompts
{
    /// <summary>
    /// True while a service screen covers the game. <paramref name="answer"/> is the button to
    /// press now, or null while the screen can't be answered yet (an ad still counting down: a
    /// player who wants the reward watches to the end).
    /// </summary>
    public static bool TryGetPending(World world, out Button? answer)
    {
        answer = null;
        if (world.FindService<AdMediation>() is { } ads && (ads.Rewarded.Showing ?? ads.Interstitials.Showing) is { IsAlive: true } overlay)
        {
            answer = overlay.CanClose && overlay.CountdownEnded ? overlay.CloseButton : null;
            return true;
        }
        if (world.FindService<InAppReview>()?.Showing is { IsAlive: true } review)
        {
            answer = review.StarButtons.Count > 0 ? review.StarButtons[^1] : review.NotNowButton;
            return true;
        }
        if (FindRateUsPopup(world) is { } rateUs)
        {
            answer = rateUs;
            return true;
        }
        if (GDPRPanel.Instance is { panel: { ActiveInHierarchy: true } panel })
        {
            answer = FindButton(panel, ServicePanels.ConfirmButton);
            return true;
        }
        return false;
    }

    /// <summary>
    /// True while the consent panel has yet to decide whether to ask (a first start, in its first
    /// seconds): a bot that waits for it meets the question on the main screen, not in a run.
    /// </summary>
    public static bool IsConsentQuestionComing(World world) =>
        GDPRPanel.Instance is { panel: { ActiveSelf: false } } && world.Store.GetInt(GDPRPanel.consentKey) != 1 && !GDPRPanel.Instance.HasDecided;

    static Button? FindRateUsPopup(World world)
    {
        foreach (var root in world.Scenes.Survivors.Roots)
        {
            if (root.IsAlive && root.ActiveInHierarchy && root.Name == ServicePanels.RateUsPopupName)
            {
                return FindButton(root, ServicePanels.RateUsCloseButton);
            }
        }
        return null;
    }

    static Button? FindButton(SceneObject root, string name)
    {
        foreach (var button in root.GetComponentsInChildren<Button>())
        {
            if (button.Name == name)
            {
                return button;
            }
        }
        return null;
    }
}
