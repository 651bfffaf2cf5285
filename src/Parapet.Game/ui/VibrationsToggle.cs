using Parapet.Engine;

/// <summary>
/// The settings switch for vibrations. The choice is kept in the save record; a desktop has no
/// vibration device, so nothing else reads it.
/// </summary>
public sealed class VibrationsToggle : Component, IFirstRun
{
    public SceneObject? vibrationsOn;

    public void OnFirstRun() => RefreshButton();

    public void BUTTON_ToggleVibration()
    {
        var save = SaveDataManager.SaveData;
        save.vibrations = !save.vibrations;
        RefreshButton();
    }

    void RefreshButton() => vibrationsOn?.SetActive(SaveDataManager.SaveData.vibrations);
}
