using System.Globalization;
using System.Numerics;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// The pause menu of a run: Esc, P, the gamepad's Start or the pause button on the game screen
/// open it while a run goes on, and so does losing the window's focus unless the player turned
/// that off. Pausing stops the clock (time scale 0) and takes the run out of the running state,
/// so nothing moves and no steering is read; resuming gives back the time scale and the physics
/// step the run had, so a slow-motion stretch goes on as slow as it was. The store is written
/// when the menu opens, since a paused game is often a game about to be closed.
/// </summary>
public sealed class PauseMenu : Component, ICreated, IDestroyed, IFrameUpdate
{
    public const string PanelName = "Pause Menu";
    public const string PauseButton = "Pause";
    public const string ResumeButton = "Resume";
    public const string RestartButton = "Restart Level";
    public const string SettingsButton = "Pause Settings";
    public const string MainScreenButton = "Quit To Main";
    public const string QuitButton = "Quit Game";

    public static PauseMenu? Instance { get; private set; }

    public CanvasGroup? panel;

    /// <summary>The level's settings panel, opened over the menu.</summary>
    public CanvasGroupExtensions? settings;

    /// <summary>Panels that open over the settings (further settings); Esc closes the top one first.</summary>
    public List<CanvasGroupExtensions> overPanels = [];

    float resumeTimeScale = 1f;
    float resumeFixedStep = GameManager.LevelFixedTimeStep;

    public bool IsOpen { get; private set; }

    public void OnCreated()
    {
        Instance = this;
        World.App.FocusChanged += App_FocusChanged;
    }

    public void OnDestroyed()
    {
        World.App.FocusChanged -= App_FocusChanged;
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void OnFrame()
    {
        bool toggle = MenuKeys.PauseToggled();
        if (!IsOpen)
        {
            if (toggle)
            {
                Open();
            }
            return;
        }
        // Open, every pause and back key steps back: the top panel over the menu first, then the menu itself (its way back is Resume).
        if (toggle || MenuKeys.Back())
        {
            StepBack();
        }
    }

    void StepBack()
    {
        if (MenuFocus.Instance is { } focus)
        {
            focus.PressBack();
        }
        else if (TopShowing() is { } top)
        {
            top.ToggleCanvasGroup(false);
        }
        else
        {
            Resume();
        }
    }

    /// <summary>Pauses a running run and shows the menu; does nothing outside a run.</summary>
    public void Open()
    {
        if (IsOpen || GameManager.gameState != GameState.Running || panel is null)
        {
            return;
        }
        var clock = World.Clock;
        resumeTimeScale = clock.TimeScale;
        resumeFixedStep = clock.FixedDeltaTime;
        clock.TimeScale = 0f;
        GameManager.gameState = GameState.Paused;
        IsOpen = true;
        Show(panel, true);
        MenuFocus.Instance?.FocusFirstIn(panel.Transform);
        SaveDataManager.Save();
        if (PlayerController.Instance is { } runner)
        {
            var view = runner.cameraForward;
            float yaw = MathF.Atan2(view.X, view.Z) / Space.DegToRad;
            Log.Info($"Run paused; the view is turned {yaw.ToString("0", CultureInfo.InvariantCulture)}° from straight ahead.");
        }
    }

    /// <summary>Hides the menu and lets the run go on at the time scale it had.</summary>
    public void Resume()
    {
        if (!IsOpen)
        {
            return;
        }
        while (TopShowing() is { } top)
        {
            top.ToggleCanvasGroup(false);
        }
        if (panel is not null)
        {
            Show(panel, false);
        }
        var clock = World.Clock;
        clock.TimeScale = resumeTimeScale;
        clock.FixedDeltaTime = resumeFixedStep;
        IsOpen = false;
        GameManager.gameState = GameState.Running;
        Log.Info("Run resumed.");
        // A drag held through the pause starts again from where the pointer is now, not with a jump.
        if (PlayerController.Instance?.input is DesktopInput steering)
        {
            steering.Rebase();
        }
    }

    public void BUTTON_Resume() => Resume();

    public void BUTTON_Restart() => GameManager.Instance?.BUTTON_RetryLevel();

    /// <summary>Back to the level's main screen: the scene starts again, as it does after a result.</summary>
    public void BUTTON_MainScreen() => World.Scenes.Load(World.Scenes.ActiveBuildIndex);

    public void BUTTON_Settings()
    {
        settings?.ToggleCanvasGroup(true);
        if (settings is not null)
        {
            MenuFocus.Instance?.FocusFirstIn(settings.Transform);
        }
    }

    /// <summary>Ends the game the way closing the window does: the quit notification, then the store.</summary>
    public void BUTTON_Quit() => World.App.RequestQuit();

    void App_FocusChanged(bool focused)
    {
        if (!focused && DesktopSettings.Current.PauseOnFocusLoss)
        {
            Open();
        }
    }

    /// <summary>The panel open over the menu that Esc should close first, if any.</summary>
    CanvasGroupExtensions? TopShowing()
    {
        for (int i = overPanels.Count - 1; i >= 0; i--)
        {
            if (Showing(overPanels[i]))
            {
                return overPanels[i];
            }
        }
        return settings is not null && Showing(settings) ? settings : null;
    }

    static bool Showing(CanvasGroupExtensions p) => p.SceneObject.ActiveInHierarchy && p.GetComponent<CanvasGroup>() is { Interactable: true };

    static void Show(CanvasGroup group, bool visible)
    {
        group.SceneObject.SetActive(visible);
        group.Alpha = visible ? 1f : 0f;
        group.Interactable = visible;
        group.BlocksInput = visible;
    }

    /// <summary>Builds the menu (hidden) on the level's canvas and the pause button on the game screen.</summary>
    public static PauseMenu Build(Transform root, Transform gameScreen)
    {
        var group = UiKit.Panel(PanelName, root, visible: false, active: false);
        // The menu's logic sits on the always-active canvas root: the panel itself waits inactive.
        var menu = root.SceneObject.AddComponent<PauseMenu>();
        menu.panel = group;
        var p = group.Transform;
        UiKit.Backdrop(p, new Color(0f, 0f, 0f, 0.62f)).CatchesPointer = true;
        var card = UiKit.Box("Card", p, new Vector2(0.5f), Vector2.Zero, new Vector2(820f, 1180f), UiKit.Ink).Transform;
        UiKit.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(760f, 130f), "<b>PAUSED</b>", 96f, UiKit.Paper);
        (string Name, string Caption, Color Color, Action Click)[] rows =
        [
            (ResumeButton, "RESUME", UiKit.Go, menu.BUTTON_Resume),
            (RestartButton, "RESTART LEVEL", UiKit.Accent, menu.BUTTON_Restart),
            (SettingsButton, "SETTINGS", UiKit.Steel, menu.BUTTON_Settings),
            (MainScreenButton, "MAIN SCREEN", UiKit.Steel, menu.BUTTON_MainScreen),
            (QuitButton, "QUIT GAME", UiKit.Danger, menu.BUTTON_Quit),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var button = UiKit.Button(row.Name, card, new Vector2(0.5f, 1f), new Vector2(0f, -250f - i * 180f), new Vector2(640f, 140f), row.Caption, row.Color, row.Click);
            if (row.Name == ResumeButton)
            {
                BackButton.Mark(button);
            }
        }
        UiKit.Button(PauseButton, gameScreen, new Vector2(0f, 1f), new Vector2(90f, -90f), new Vector2(120f, 120f), "II", UiKit.Ink with { A = 0.7f }, menu.Open);
        return menu;
    }
}
