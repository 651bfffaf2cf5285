using Parapet.Engine;

/// <summary>
/// A volume that runs its authored callbacks when anything enters it (a glass pane that
/// shatters, for one), optionally with the glass-break sound.
/// </summary>
public sealed class TriggerEvents : Component, ITriggerEnter
{
    public bool playGlassBreakSound;

    /// <summary>Callbacks wired in the level data, run in order.</summary>
    public List<Action> OnTrigger = [];

    public void OnTriggerEntered(Collider other)
    {
        for (int i = 0; i < OnTrigger.Count; i++)
        {
            try
            {
                OnTrigger[i]();
            }
            catch (Exception e)
            {
                // One broken callback must not keep the others (or the sound) from running.
                Log.Error($"{this}: callback {i} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        if (playGlassBreakSound)
        {
            SoundsManager.Instance?.PlayGlassBreakSound();
        }
    }
}
