using System.Globalization;
using System.Numerics;
using KestroTools;
using Parapet.Engine;
using Parapet.Engine.UI;

/// <summary>
/// Builds the screens of a level scene on one portrait canvas: the main screen, the in-game HUD
/// with its level bar and how-to-play panel, the win and fail screens and the move hints; and the
/// managers that drive them. The main screen shows at start; the others wait hidden as the screen
/// flow expects (the result screens stay active but invisible, the game screen inactive).
/// </summary>
public static class LevelScreens
{
    public const string PlayButton = "Play";
    public const string TutorialStartButton = "TutorialStart";
    public const string NextLevelButton = "NextLevel";
    public const string RetryButton = "Retry";
    public const string HintCloseButton = "HintClose";

    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The screens in the current world (the convenience for tests).</summary>
    public static UIManager Build() => Build(World.Current);

    public static UIManager Build(World world)
    {
        var root = new SceneObject(world, "UI");
        root.AddComponent<Canvas>();
        string levelNumber = ScenesHolder.ShownLevelNumber.ToString(CultureInfo.InvariantCulture);

        var main = UiKit.Panel("Main Screen", root.Transform, visible: true, active: true);
        CanvasGroupExtensions? settings = null;
        CanvasGroupExtensions? shop = null;
        var mainBalance = MainScreen.Build(main.Transform, levelNumber, () => GameManager.Instance?.BUTTON_Play(),
            () => settings?.ToggleCanvasGroup(true), () => OpenShop(main, shop));

        var game = UiKit.Panel("Game Screen", root.Transform, visible: false, active: false);
        BuildGame(root, game.Transform);

        var win = UiKit.Panel("Win Screen", root.Transform, visible: false, active: true);
        BuildResult(win.Transform, "LEVEL COMPLETE", UiKit.Go, NextLevelButton, "NEXT LEVEL", () => GameManager.Instance?.BUTTON_NextLevel());

        var fail = UiKit.Panel("Fail Screen", root.Transform, visible: false, active: true);
        BuildResult(fail.Transform, "YOU FELL", UiKit.Danger, RetryButton, "RETRY", () => GameManager.Instance?.BUTTON_RetryLevel());

        ResultRewards.BuildMultiply(win.Transform, win.SceneObject.GetComponent<ResultCoinsText>()?.text);
        ResultRewards.BuildSaveMe(fail.Transform);
        BestTimeLabels.Build(world, main.Transform, win.Transform, LevelCatalog.LevelNumberOf(world.Scenes.ActiveBuildIndex));
        var (shopPanel, shopBalance) = ShopScreen.Build(root.Transform, root, main);
        shop = shopPanel;
        root.AddComponent<CoinsUI>().coinTexts = [mainBalance, shopBalance];

        BuildHints(root.Transform);
        var pause = PauseMenu.Build(root.Transform, game.Transform);
        settings = SettingsPanel.Build(root.Transform);
        pause.settings = settings;
        var more = DesktopSettingsPanel.Build(root.Transform);
        SettingsPanel.AddMoreButton(settings, () => more.ToggleCanvasGroup(true));
        pause.overPanels.Add(more);
        var back = root.AddComponent<MenuBack>();
        back.quitQuestion = QuitQuestion.Build(root.Transform);
        back.mainScreen = main;
        root.AddComponent<MenuFocus>();
        root.AddComponent<DesktopSettingsApplier>();

        var manager = root.AddComponent<UIManager>();
        manager.mainPanel = main;
        manager.gamePanel = game;
        manager.failPanel = fail;
        manager.winPanel = win;
        return manager;
    }

    static void OpenShop(CanvasGroup main, CanvasGroupExtensions? shop)
    {
        main.ToggleCanvasFade(false, CanvasGroupExtensions.FadeSeconds);
        shop?.ToggleCanvasGroup(true);
        SkinsUI.Instance?.BUTTON_OpenSkins();
    }

    static void BuildGame(SceneObject root, Transform panel)
    {
        var percentage = UiKit.Label("Percentage", panel, Top, new Vector2(0f, -90f), new Vector2(HudLayout.PercentageWidth, 110f), "0%", 84f, UiKit.Paper);
        percentage.Bold = true;
        var counter = HudLayout.BuildCoinCounter(panel);

        BuildLevelBar(panel);

        var tutorial = UiKit.Stretched("Tutorial Panel", panel);
        UiKit.Backdrop(tutorial.Transform, UiKit.Shade);
        UiKit.Label("How To Play", tutorial.Transform, Middle, new Vector2(0f, 380f), new Vector2(1000f, 140f), "<b>HOW TO PLAY</b>", 96f, UiKit.Paper);
        UiKit.Label("Steer", tutorial.Transform, Middle, new Vector2(0f, 160f), new Vector2(960f, 260f),
            "You run by yourself.\nDrag sideways to turn.\nRun off the edges to jump the gaps.", 56f, UiKit.Paper);
        DesktopHowTo.AddKeysLine(tutorial.Transform);
        // The second press of play comes from this button while the panel shows; the panel then
        // gets out of the way of the run.
        UiKit.Button(TutorialStartButton, tutorial.Transform, Bottom, new Vector2(0f, 360f), new Vector2(560f, 170f), "START", UiKit.Go, () =>
        {
            GameManager.Instance?.BUTTON_Play();
            if (GameManager.gameState == GameState.Running)
            {
                tutorial.SetActive(false);
            }
        });
        tutorial.SetActive(false);

        // The HUD logic lives on the always-active root: the game screen starts inactive, and the
        // play button needs the HUD (and its tutorial panel) before that screen is first shown.
        var gameUi = root.AddComponent<GameUI>();
        gameUi.percentageText = percentage;
        gameUi.coinsCollectedText = counter.number;
        gameUi.coinCounter = counter;
        gameUi.tutorialPanel = tutorial;
    }

    static void BuildLevelBar(Transform panel)
    {
        var holder = UiKit.Element("Level Bar", panel, Top, new Vector2(0f, -210f), new Vector2(560f, 40f));
        var bars = new Image[LevelsBarUI.GroupSize];
        for (int i = 0; i < bars.Length; i++)
        {
            float x = -224f + i * 112f;
            var slot = UiKit.Box($"Slot {i}", holder.Transform, new Vector2(0.5f), new Vector2(x, 0f), new Vector2(96f, 28f), UiKit.Shade);
            slot.CatchesPointer = false;
            var fill = UiKit.Box($"Bar {i}", slot.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(96f, 28f), UiKit.Accent);
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            fill.CatchesPointer = false;
            bars[i] = fill;
        }
        var levelsBar = holder.AddComponent<LevelsBarUI>();
        levelsBar.bars = bars;
    }

    static void BuildResult(Transform panel, string title, Color color, string buttonName, string caption, Action onClick)
    {
        UiKit.Backdrop(panel, UiKit.Shade);
        UiKit.Label("Title", panel, Middle, new Vector2(0f, 420f), new Vector2(1000f, 160f), "<b>" + title + "</b>", 110f, color);
        // The coins sit on a card of their own, so the world behind the screen (the finish banner) never runs through them.
        UiKit.Box("Coins Card", panel, Middle, new Vector2(0f, 115f), new Vector2(640f, 290f), UiKit.Ink with { A = 0.8f }).CatchesPointer = false;
        UiKit.Label("Coins Label", panel, Middle, new Vector2(0f, 200f), new Vector2(600f, 90f), "COINS", 60f, UiKit.Paper);
        var coins = UiKit.Label("Coins", panel, Middle, new Vector2(0f, 60f), new Vector2(800f, 140f), "0", 120f, UiKit.Gold);
        coins.Bold = true;
        panel.SceneObject.AddComponent<ResultCoinsText>().text = coins;
        MainButton.Mark(UiKit.Button(buttonName, panel, Bottom, new Vector2(0f, 340f), new Vector2(620f, 190f), caption, color, onClick));
    }

    static void BuildHints(Transform root)
    {
        var tutorialUi = root.SceneObject.AddComponent<TutorialUI>();
        tutorialUi.jumpPanel = Hint(root, "Jump Hint", "Run off the edge to jump!");
        tutorialUi.slidePanel = Hint(root, "Slide Hint", "Slide under the pipes!");
        tutorialUi.junctionPanel = Hint(root, "Junction Hint", "Pick a way: drag left or right!");
        var wallRun = Hint(root, "Wall Run Hint", "Steer into the wall to run along it.\nSteer away to jump off.");
        RunPromptButton.Mark(UiKit.Button(HintCloseButton, wallRun.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -150f), new Vector2(420f, 130f), "GOT IT", UiKit.Go,
            () => TutorialUI.Instance?.BUTTON_Close()));
        tutorialUi.wallRunPanel = wallRun;
    }

    static SceneObject Hint(Transform root, string name, string message)
    {
        // Low on the screen, over the roof under the camera, so the card never hides the gap or the wall ahead it explains.
        var card = UiKit.Box(name, root, Bottom, new Vector2(0f, 330f), new Vector2(940f, 240f), UiKit.Shade);
        card.CatchesPointer = false;
        UiKit.Label("Message", card.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 220f), message, 58f, UiKit.Paper).Bold = true;
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }
}

/// <summary>Shows the level's coins on a result screen whenever a run ends.</summary>
public sealed class ResultCoinsText : Component, ICreated, IDestroyed
{
    public Text? text;

    public void OnCreated() => GameEvents.OnResults += GameEvents_OnResults;

    public void OnDestroyed() => GameEvents.OnResults -= GameEvents_OnResults;

    void GameEvents_OnResults(bool win)
    {
        if (text is not null)
        {
            text.Content = SaveDataManager.SaveData.coinsCollectedInLevel.ToString(CultureInfo.InvariantCulture);
        }
    }
}
