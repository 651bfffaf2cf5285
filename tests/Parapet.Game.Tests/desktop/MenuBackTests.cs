/*
 * Opens menu panels by button or key in a headless game, then taps Esc or the pad's East button
 * and checks what closed. Outside a run each press takes away the topmost panel, and with none
 * left it raises the quit question, which a further press dismisses. During a run the same keys
 * meet the pause menu instead. MenuFocus is checked alongside, because the focus has to follow
 * panels as they open and close.
 */
using Parapet.Engine;
using Parapet.Engine.UI;

namespace Parapet.Game.Tests.Desktop;

/// <summary>Esc and the pad's East button outside a run: one panel at a time, then the quit question on the bare main screen.</summary>
public sealed class MenuBackTests
{
    /// <summary>
    /// Searches the active scene and the survivors, inactive objects included, so a button on a
    /// closed panel is found too. Single makes a missing or duplicated name throw rather than pick
    /// one.
    /// </summary>
    static Button Find(DesktopFixture f, string name)
    {
        var all = new List<Button>();
        foreach (var scene in new[] { f.World.Scenes.Active, f.World.Scenes.Survivors })
        {
            foreach (var root in scene.Roots)
            {
                root.GetComponentsInChildren(all, includeInactive: true);
            }
        }
        return all.Single(b => b.Name == name);
    }

    /// <summary>
    /// A panel counts as open only when it is active in the hierarchy and its CanvasGroup takes
    /// input; one that is active but not interactable, or has no CanvasGroup, counts as closed. A
    /// missing panel throws, so a false result means the panel exists.
    /// </summary>
    static bool Open(DesktopFixture f, string panelName)
    {
        var panel = f.World.Scenes.Active.Roots.Single(r => r.Name == "UI").Transform.Find(panelName)!.SceneObject;
        return panel.ActiveInHierarchy && panel.GetComponent<CanvasGroup>() is { Interactable: true };
    }

    static bool QuestionOpen(DesktopFixture f) => Open(f, QuitQuestion.PanelName);

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadEast)]
    public void Each_press_closes_the_top_panel_and_the_bare_main_screen_asks_before_quitting(Key back)
    {
        using var f = new DesktopFixture();
        Find(f, MainScreen.SettingsButton).Invoke();
        f.Run(2);
        Find(f, DesktopSettingsPanel.OpenButton).Invoke();
        f.Run(2);
        Find(f, DesktopSettingsPanel.ResetProgressButton).Invoke();
        f.Run(2);
        // The confirm button sits two levels below the box that is shown and hidden, hence the
        // step up to its grandparent.
        var confirm = Find(f, DesktopSettingsPanel.ConfirmButton).Transform.Parent!.Parent!.SceneObject;
        Assert.True(confirm.ActiveInHierarchy);

        // Three panels are stacked now: confirm box, desktop settings, settings. Each tap may
        // close one, so the panel beneath is checked to be still open.
        f.Tap(back);
        Assert.False(confirm.ActiveSelf);
        Assert.True(Open(f, DesktopSettingsPanel.PanelName));
        f.Tap(back);
        Assert.False(Open(f, DesktopSettingsPanel.PanelName));
        Assert.True(Open(f, SettingsPanel.PanelName));
        f.Tap(back);
        Assert.False(Open(f, SettingsPanel.PanelName));
        Assert.False(QuestionOpen(f));

        f.Run(10);
        f.Tap(back);
        Assert.True(QuestionOpen(f));
        // The focus lands on the staying answer, so a hasty Enter does not quit.
        Assert.Equal(QuitQuestion.StayButton, MenuFocus.Instance!.Focused?.Name);
        f.Tap(back);
        Assert.False(QuestionOpen(f));
        Assert.False(f.World.App.QuitRequested);
        // Nothing of the progress went: the reset was never confirmed.
        Assert.Equal(GameState.Paused, GameManager.gameState);
        // The state is Paused outside a run anyway, so only the time scale tells that the pause
        // menu, which sets it to 0, did not open by mistake.
        Assert.Equal(1f, f.World.Clock.TimeScale);
    }

    [Fact]
    public void The_quit_question_quits_the_way_closing_the_window_does_and_enter_on_its_first_answer_stays()
    {
        using var f = new DesktopFixture();
        f.Tap(Key.Escape);
        f.Run();
        f.Tap(Key.Enter);
        Assert.False(QuestionOpen(f));
        Assert.False(f.World.App.QuitRequested);

        f.Run(10);
        f.Tap(Key.Escape);
        f.Run();
        // Right moves the focus off the staying answer, so the same Enter that kept the game open
        // above now asks to quit.
        f.Tap(Key.Right);
        f.Tap(Key.Enter);
        Assert.True(f.World.App.QuitRequested);
    }

    [Fact]
    public void A_panel_opened_by_keys_takes_the_focus_and_closing_it_gives_it_back()
    {
        using var f = new DesktopFixture();
        var focus = MenuFocus.Instance!;
        // With nothing focused, Tab goes to the settings button, unlike Enter, which starts on
        // PLAY.
        f.Tap(Key.Tab);
        Assert.Equal(MainScreen.SettingsButton, focus.Focused?.Name);
        f.Tap(Key.Enter);
        f.Run(2);
        Assert.True(Open(f, SettingsPanel.PanelName));
        Assert.Equal(DesktopSettingsPanel.OpenButton, focus.Focused?.Name);

        // One deeper: MORE opens the desktop settings over the settings panel; each Esc goes one step back.
        f.Tap(Key.Enter);
        f.Run(2);
        f.Tap(Key.Escape);
        f.Run(2);
        // Closing the inner panel returns the focus to the button that opened it, not to the start
        // of the settings panel; the next Esc does the same one level up.
        Assert.Equal(DesktopSettingsPanel.OpenButton, focus.Focused?.Name);
        f.Tap(Key.Escape);
        f.Run(2);
        Assert.Equal(MainScreen.SettingsButton, focus.Focused?.Name);
    }

    [Fact]
    public void Esc_closes_the_skins_shop_and_brings_the_main_screen_back()
    {
        using var f = new DesktopFixture();
        Find(f, MainScreen.SkinsButton).Invoke();
        f.Run(10);
        Assert.True(Open(f, ShopScreen.PanelName));
        Assert.False(Open(f, "Main Screen"));
        // Puts the focus inside the shop, so that closing it has to move the focus away from a
        // button on a closed panel.
        f.Tap(Key.Tab);
        Assert.NotNull(MenuFocus.Instance!.Focused);

        f.Tap(Key.Escape);
        f.Run(10);
        Assert.False(Open(f, ShopScreen.PanelName));
        Assert.True(Open(f, "Main Screen"));
        Assert.False(QuestionOpen(f));
        // The main screen fades back in, and the focus follows it there: to its way forward, since
        // the shop was opened by a click, not by the keys.
        Assert.Equal(LevelScreens.PlayButton, MenuFocus.Instance.Focused?.Name);
    }

    [Fact]
    public void Esc_closes_a_rate_us_prompt_but_never_the_consent_question()
    {
        using var f = new DesktopFixture();
        using (f.World.Construct())
        {
            var prompt = f.World.Instantiate(ServicePanels.RateUsPopup, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            // The prompt now lives among the survivors, outside the active scene, and Esc has to
            // reach it there.
            prompt.SurvivesSceneLoads = true;
        }
        f.Run();
        f.Tap(Key.Escape);
        f.Run();
        Assert.DoesNotContain(f.World.Scenes.Survivors.Roots, r => r.IsAlive && r.Name.StartsWith(ServicePanels.RateUsPopupName, StringComparison.Ordinal));
        Assert.False(QuestionOpen(f));

        using (f.World.Construct())
        {
            GDPRPanel.Initialize();
        }
        f.Run();
        GDPRPanel.ShowGDPR();
        f.Run();
        var consent = GDPRPanel.Instance!.panel!;
        Assert.True(consent.ActiveInHierarchy);
        // Both back keys are tried. The consent panel must stay, and the presses must not fall
        // through to the quit question either.
        f.Tap(Key.Escape);
        f.Tap(Key.GamepadEast);
        Assert.True(consent.ActiveInHierarchy);
        Assert.False(QuestionOpen(f));
    }

    [Fact]
    public void During_a_run_esc_is_the_pause_menu_s_and_the_pad_s_east_button_does_nothing()
    {
        using var f = new DesktopFixture();
        f.StartRun();
        f.Run(5);
        // With no panel open during a run, East has nothing to close, and it must not open the
        // pause menu as Esc does.
        f.Tap(Key.GamepadEast);
        Assert.False(f.Menu.IsOpen);
        Assert.False(QuestionOpen(f));

        f.Tap(Key.Escape);
        Assert.True(f.Menu.IsOpen);
        f.Menu.BUTTON_Settings();
        f.Run(2);
        // East works as a back key once the menu is up: the first press closes the settings over
        // it, the second closes the menu and resumes the run.
        f.Tap(Key.GamepadEast);
        Assert.False(Open(f, SettingsPanel.PanelName));
        Assert.True(f.Menu.IsOpen);
        f.Tap(Key.GamepadEast);
        Assert.False(f.Menu.IsOpen);
        Assert.False(QuestionOpen(f));
        Assert.Equal(GameState.Running, GameManager.gameState);
    }
}
