/*
 * Takes a level through play, win, loss and revive using the GameManager and screens of
 * FlowFixture. A run begins with BUTTON_Play, and Finish counts only while the state is Running.
 * It switches the screen, calls the results handlers, pauses, and on a loss kills the runner last.
 * SaveMeUsed returns to Running, after which the run can end again. GameEvents are static, so
 * handlers added here are removed in a finally block.
 */
using Parapet.Engine;

namespace Parapet.Game.Tests.Flow;

public sealed class GameManagerTests : FlowFixture
{
    [Fact]
    public void A_level_starts_paused_at_normal_speed_with_the_level_step()
    {
        Assert.Equal(GameState.Paused, GameManager.gameState);
        Assert.Equal(1f, World.Clock.TimeScale);
        Assert.Equal(0.01666667f, World.Clock.FixedDeltaTime);
        Assert.Equal(60, World.Clock.TargetFrameRate);
    }

    /// <summary>
    /// The limit lies between the two cases: with 4 levels won the first press shows the tutorial
    /// and a second one starts the run, with 5 the first press starts it. Either way OnStart is
    /// raised once.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_first_play_press_opens_the_tutorial_panel_while_four_or_fewer_levels_are_won(int levelsCompleted, bool startsAtOnce)
    {
        Save.levelsCompleted = levelsCompleted;
        int starts = 0;
        void OnStart() => starts++;
        GameEvents.OnStart += OnStart;
        try
        {
            Manager.BUTTON_Play();
            Assert.Equal(startsAtOnce ? GameState.Running : GameState.Paused, GameManager.gameState);
            Assert.Equal(!startsAtOnce, GameUI.Instance!.tutorialPanel!.ActiveSelf);
            Assert.Same(Screens.gamePanel, Screens.currentPanel);
            if (!startsAtOnce)
            {
                Manager.BUTTON_Play();
                Assert.Equal(GameState.Running, GameManager.gameState);
            }
            Assert.Equal(1, starts);
        }
        finally
        {
            GameEvents.OnStart -= OnStart;
        }
    }

    [Fact]
    public void Finish_switches_the_screen_then_tells_the_handlers_while_running_then_pauses()
    {
        // Five levels won skips the tutorial, so a single press of play is enough to be running.
        Save.levelsCompleted = 5;
        Manager.BUTTON_Play();
        var seen = new List<string>();
        // Notes the result, the game state and whether the fail screen is up at the moment of the
        // call, so one string proves the order of the steps.
        void OnResults(bool win) => seen.Add($"{win}:{GameManager.gameState}:{ReferenceEquals(Screens.currentPanel, Screens.failPanel)}");
        GameEvents.OnResults += OnResults;
        try
        {
            Manager.Finish(false);
            Assert.Equal(["False:Running:True"], seen);
            Assert.Equal(GameState.Paused, GameManager.gameState);

            // A second ending in the same run does nothing at all.
            Manager.Finish(true);
            Assert.Single(seen);
            Assert.Same(Screens.failPanel, Screens.currentPanel);
        }
        finally
        {
            GameEvents.OnResults -= OnResults;
        }
    }

    [Fact]
    public void A_win_credits_the_level_once_and_a_loss_credits_nothing()
    {
        Save.levelsCompleted = 5;
        Save.coins = 40;
        Save.coinsCollectedInLevel = 300;
        Manager.Finish(true); // paused: ignored
        Assert.Equal((5, 40), (Save.levelsCompleted, Save.coins));

        Manager.BUTTON_Play();
        Manager.Finish(false);
        Assert.Equal((5, 40), (Save.levelsCompleted, Save.coins));

        // The revive makes the run live again, so the next Finish counts although this run was
        // already lost once.
        Manager.SaveMeUsed();
        Assert.Equal(GameState.Running, GameManager.gameState);
        Manager.Finish(true);
        Manager.Finish(true);
        // One level and the 300 collected coins are added once: 5 + 1 = 6 and 40 + 300 = 340. The
        // second Finish found the game paused.
        Assert.Equal((6, 340), (Save.levelsCompleted, Save.coins));
    }

    [Fact]
    public void A_loss_kills_the_runner_only_after_the_handlers_and_the_pause_and_a_revive_brings_it_back()
    {
        // The fixture's HUD took its finish line at z 0, so the runner starts well behind it.
        var runner = PlayerFactory.Build(World, new System.Numerics.Vector3(0f, 1f, -50f), System.Numerics.Quaternion.Identity, SlideInput.Shared);
        Frames(2);
        Save.levelsCompleted = 5;
        Manager.BUTTON_Play();
        // Starts as true so that the check below also fails if the handler is never called.
        bool deadDuringHandlers = true;
        void OnResults(bool win) => deadDuringHandlers = runner.isDead;
        GameEvents.OnResults += OnResults;
        try
        {
            Manager.Finish(false);
        }
        finally
        {
            GameEvents.OnResults -= OnResults;
        }
        Assert.False(deadDuringHandlers);
        Assert.True(runner.isDead);
        Assert.Equal(GameState.Paused, GameManager.gameState);

        Manager.SaveMeUsed();
        Assert.False(runner.isDead);
        Assert.Equal(GameState.Running, GameManager.gameState);
        Assert.Same(Screens.gamePanel, Screens.currentPanel);

        // A second loss runs in full again: fail screen and death.
        Manager.Finish(false);
        Assert.True(runner.isDead);
        Assert.Same(Screens.failPanel, Screens.currentPanel);
    }

    [Fact]
    public void Every_result_reaches_the_store_at_once_and_full_counters_stop_at_their_top()
    {
        // The win would add 1 to a full level counter and 3300 to a coin count only 100 below its
        // top. Both must stop at int.MaxValue instead of wrapping to a negative number.
        Save.levelsCompleted = int.MaxValue;
        Save.coins = int.MaxValue - 100;
        Save.coinsCollectedInLevel = 3300;
        Manager.BUTTON_Play();
        Manager.Finish(true);
        Assert.Equal((int.MaxValue, int.MaxValue), (Save.levelsCompleted, Save.coins));
        Assert.Contains($"\"levelsCompleted\":{int.MaxValue},\"coins\":{int.MaxValue},", World.Store.GetString(SaveDataManager.StoreKey));

        Manager.BUTTON_RetryLevel();
        // A loss credits nothing but is still written: the 12 set here must be in the store after
        // Finish(false).
        Save.coins = 12;
        Manager.BUTTON_Play();
        Manager.Finish(false);
        Assert.Contains("\"coins\":12,", World.Store.GetString(SaveDataManager.StoreKey));
    }
}
