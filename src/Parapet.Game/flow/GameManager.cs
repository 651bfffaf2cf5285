using System.Numerics;
using Parapet.Engine;

/// <summary>
/// The spine of a run: owns the game state, starts the run from the Play button, ends it with
/// a win or a loss, resumes it after a revive and loads the next or the same level.
/// </summary>
public sealed class GameManager : Component, ICreated
{
    public const int TutorialLevelsCompletedLimit = 4;
    public const float LevelFixedTimeStep = 0.01666667f;

    public static GameManager? Instance { get; private set; }

    /// <summary>The one game state of the process; scene loads leave it as it is.</summary>
    public static GameState gameState = GameState.Paused;

    /// <summary>Built at the runner's position on a win.</summary>
    public Template? glassShatterEffect;

    public void OnCreated()
    {
        Instance = this;
        // Every level starts at normal speed, even after a slow-motion ending.
        World.Clock.TargetFrameRate = 60;
        World.Clock.TimeScale = 1f;
        World.Clock.FixedDeltaTime = LevelFixedTimeStep;
    }

    public void BUTTON_Play()
    {
        UIManager.Instance?.ToggleGame();
        var tutorialPanel = GameUI.Instance?.tutorialPanel;
        if (tutorialPanel is not null && !tutorialPanel.ActiveSelf
            && SaveDataManager.SaveData.levelsCompleted <= TutorialLevelsCompletedLimit)
        {
            tutorialPanel.SetActive(true);
            return;
        }
        GameEvents.CallStart();
        gameState = GameState.Running;
    }

    public void Finish(bool win)
    {
        if (gameState == GameState.Paused)
        {
            return;
        }
        if (win)
        {
            UIManager.Instance?.ToggleWin();
            if (glassShatterEffect is not null && PlayerController.Instance is { } runner)
            {
                World.Instantiate(glassShatterEffect, runner.Transform.Position, Quaternion.Identity);
            }
            var sounds = SoundsManager.Instance;
            sounds?.PlayGlassBreakSound();
            sounds?.PlayWinSound();
            sounds?.SetRunningSoundActive(false);
        }
        else
        {
            UIManager.Instance?.ToggleFail();
        }

        GameEvents.CallResults(win);
        gameState = GameState.Paused;

        var save = SaveDataManager.SaveData;
        if (win)
        {
            save.levelsCompleted = SaveDataChecks.SaturatingAdd(save.levelsCompleted, 1);
            CoinLedger.Add(CoinChange.LevelWon, save.coinsCollectedInLevel);
        }
        else
        {
            PlayerController.Instance?.Die();
        }
        // A result is worth keeping at once: a crash or a kill before the next pause or quit
        // would otherwise lose it.
        SaveDataManager.Save();
    }

    public void SaveMeUsed()
    {
        gameState = GameState.Running;
        UIManager.Instance?.ToggleGame();
        PlayerController.Instance?.Revive();
    }

    public void BUTTON_NextLevel()
    {
        var holder = ScenesHolder.Instance;
        if (holder is null)
        {
            Log.Error("No ScenesHolder: the next level can't be chosen.");
            return;
        }
        World.Scenes.Load(holder.NextLevel());
    }

    public void BUTTON_RetryLevel() => World.Scenes.Load(World.Scenes.ActiveBuildIndex);

    /// <summary>Bound to a cross-promotion control; there is no such feature, so it does nothing.</summary>
    public void BUTTON_ToggleCrossPromo(bool state)
    {
    }
}
