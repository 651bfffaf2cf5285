using Parapet.Engine;
using Parapet.Engine.Audio;

/// <summary>
/// The settings switch for sounds. Switching sets the listener volume at once; at start only the
/// switch's look follows the stored flag (the sound effects check the flag themselves).
/// </summary>
public sealed class SoundsToggle : Component, IFirstRun
{
    public SceneObject? soundsOn;

    public void OnFirstRun() => RefreshButton();

    public void BUTTON_ToggleSounds()
    {
        var save = SaveDataManager.SaveData;
        save.sounds = !save.sounds;
        World.Audio.ListenerVolume = save.sounds ? 1f : 0f;
        RefreshButton();
    }

    void RefreshButton() => soundsOn?.SetActive(SaveDataManager.SaveData.sounds);
}
