using Parapet.Engine;

/// <summary>Holds the data-settings button of the settings panel; the consent panel opens through the privacy link instead.</summary>
public sealed class GDPRButtonManager : Component
{
    public SceneObject? gdprButton;

    public void BUTTON_ShowGDPR_Settings()
    {
    }
}
