/*
 * Picks a panel for a hint, records the hint in the save and drives its timing with sequences. A
 * passive hint hides itself after a delay, while the wall-run hint slows time and waits for
 * BUTTON_Close to restore it. Both paths share currentActivePanel, so one panel is tracked at a
 * time.
 */
using KestroTools;
using Parapet.Engine;

/// <summary>
/// Shows each kind of move hint once per player, ever. Passive hints show for two seconds while
/// play goes on; the wall-run hint eases time almost to a halt until the player closes it.
/// </summary>
public sealed class TutorialUI : Component, ICreated
{
    public const float PassiveHintSeconds = 2f;
    public const float SlowDownSeconds = 0.5f;
    public const float SpeedUpSeconds = 2f;
    public const float SlowestTimeScale = 0.01f;

    public static TutorialUI? Instance { get; private set; }

    public SceneObject? jumpPanel;
    public SceneObject? wallRunPanel;
    public SceneObject? slidePanel;
    public SceneObject? junctionPanel;

    public SceneObject? currentActivePanel;

    public void OnCreated() => Instance = this;

    public void ShowTutorial(TutorialType tutorialType)
    {
        var played = SaveDataManager.SaveData.tutorialTypesPlayed;
        if (played.Contains((int)tutorialType))
        {
            return;
        }
        // Recorded before anything shows, so repeated triggers return early above, even while the
        // hint is still on screen.
        played.Add((int)tutorialType);
        currentActivePanel?.SetActive(false);

        switch (tutorialType)
        {
            case TutorialType.Jump:
                Show(jumpPanel);
                break;
            case TutorialType.Slide:
                Show(slidePanel);
                break;
            case TutorialType.Junction:
                Show(junctionPanel);
                break;
            case TutorialType.WallRun:
                // Eases the time scale from 1 through 0.505 halfway to 0.01. The timer runs on
                // unscaled time, as it would otherwise be slowed by its own effect.
                SequenceBuilder.Sequence()
                    .Timer(SlowDownSeconds, t => SetTimeScale(1f - (1f - SlowestTimeScale) * t), TimerIterationMode.DeltaUnscaled)
                    .Run();
                Show(wallRunPanel);
                // Leaves before the timed hide below, so this panel stays until it is closed.
                return;
        }

        SequenceBuilder.Sequence()
            .WaitForSeconds(PassiveHintSeconds, false)
            .Append(() => currentActivePanel?.SetActive(false))
            .Run();
    }

    public void BUTTON_Close()
    {
        currentActivePanel?.SetActive(false);
        SequenceBuilder.Sequence()
            .Timer(SpeedUpSeconds, t => SetTimeScale(SlowestTimeScale + (1f - SlowestTimeScale) * t), TimerIterationMode.DeltaUnscaled)
            .Run();
    }

    void Show(SceneObject? panel)
    {
        currentActivePanel = panel;
        panel?.SetActive(true);
    }

    static void SetTimeScale(float scale)
    {
        Time.TimeScale = scale;
        // The physics step shrinks with the time scale, which keeps the number of steps per real
        // second constant and slow motion smooth.
        Time.FixedDeltaTime = scale * GameManager.LevelFixedTimeStep;
    }
}
