using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>The settings panel's privacy link: it opens the data-sharing consent panel, where the policy can be read.</summary>
public sealed class PrivacyPolicy_Link : Component
{
    /// <summary>Makes <paramref name="button"/> open the consent panel.</summary>
    public void Bind(Button button)
    {
        button.RemoveAllListeners();
        button.AddListener(Open_PrivacyPolicy_URL);
    }

    public void Open_PrivacyPolicy_URL() => GDPRPanel.ShowGDPR();
}
