/*
 * Checks what coins, push pads, death zones, finishes and tutorial triggers do when the runner
 * meets them. The fixture's runner stands still, and Touch brings a trigger volume to it and runs
 * a frame, so each contact passes through physics and the runner's own dispatch. Leave takes the
 * volume away again, which is needed before the same volume can be entered a second time. Results
 * are then read from the save record, the game state, the screens and the list of run results.
 */
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Interactables;

public sealed class InteractableTests : IDisposable
{
    readonly InteractableFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Two_interactables_on_one_object_both_act_on_one_contact_in_component_order()
    {
        // Recorders before and after the coin and the push show the order: the first sees (0, 0),
        // the last (100, 4). The last one is still reached although the coin removes the object
        // they share.
        var volume = f.Volume();
        var first = volume.AddComponent<Recorder>();
        volume.AddComponent<Coin>();
        volume.AddComponent<Push>().speedGain = 4f;
        var last = volume.AddComponent<Recorder>();

        f.Touch(volume);

        Assert.Equal([(0, 0f)], first.Seen);
        Assert.Equal([(100, 4f)], last.Seen);
        Assert.Equal(100, f.Save.coinsCollectedInLevel);
        Assert.Equal(4f, f.Player.extraSpeed);
    }

    [Fact]
    public void A_coin_worth_the_default_100_raises_the_level_count_and_the_counter_at_once_and_is_gone()
    {
        var volume = f.Volume("Coin");
        var coin = volume.AddComponent<Coin>();
        Assert.Equal(100, coin.amount);
        // Starting from 250 tells adding from overwriting: 250 + 100 gives 350, both in the record
        // and in the counter's text.
        f.Save.coinsCollectedInLevel = 250;

        f.Touch(volume);

        Assert.Equal(350, f.Save.coinsCollectedInLevel);
        Assert.Equal("350", GameUI.Instance!.coinsCollectedText!.Content);
        Assert.False(volume.IsAlive);
        Assert.Contains(SoundsManager.Instance!.coinCollect, s => s.IsPlaying);
        // Gone for good: touching where it was collects nothing more.
        f.World.Step(InteractableFixture.Frame);
        Assert.Equal(350, f.Save.coinsCollectedInLevel);
    }

    [Fact]
    public void A_dead_runner_neither_collects_coins_nor_ends_the_run_in_a_death_zone()
    {
        f.StartRun();
        // Die by itself reports no result and leaves the game state at Running, so the checks
        // below would notice if the zone ended the run.
        f.Player.Die();
        var coin = f.Volume("Coin");
        coin.AddComponent<Coin>();
        var zone = f.Volume("Death Zone");
        zone.AddComponent<DeathZone>();

        f.Touch(coin);
        f.Touch(zone);

        Assert.Equal(0, f.Save.coinsCollectedInLevel);
        Assert.True(coin.IsAlive);
        Assert.Empty(f.Results);
        Assert.Equal(GameState.Running, GameManager.gameState);
    }

    [Fact]
    public void A_death_zone_loses_the_run_once()
    {
        f.StartRun();
        var zone = f.Volume("Death Zone");
        zone.AddComponent<DeathZone>();
        var second = f.Volume("Death Zone 2");
        second.AddComponent<DeathZone>();

        f.Touch(zone);
        // The first zone has already killed the runner and paused the game, so this contact must
        // not add a second loss to the results.
        f.Touch(second);

        Assert.Equal([false], f.Results);
        Assert.True(f.Player.isDead);
        Assert.Equal(GameState.Paused, GameManager.gameState);
    }

    [Fact]
    public void A_death_zone_after_the_finish_changes_nothing()
    {
        f.StartRun();
        var finish = f.Volume("Finish");
        finish.AddComponent<Finish>();
        var zone = f.Volume("Death Zone");
        zone.AddComponent<DeathZone>();

        f.Touch(finish);
        // Takes the finish away so that the next frame tests the death zone alone, with the run
        // already won.
        f.Leave(finish);
        f.Touch(zone);

        Assert.Equal([true], f.Results);
        Assert.False(f.Player.isDead);
        Assert.Equal(1, f.Save.levelsCompleted);
        Assert.Same(UIManager.Instance!.winPanel, UIManager.Instance.currentPanel);
    }

    [Fact]
    public void A_push_pad_entered_twice_adds_its_speed_gain_twice()
    {
        // In the air: a slow contact with the roof would wipe the extra speed between the two pushes.
        using var air = new InteractableFixture(roof: false);
        var volume = air.Volume("Push");
        volume.AddComponent<Push>().speedGain = 3.5f;

        air.Touch(volume);
        Assert.Equal(3.5f, air.Player.extraSpeed, 4);
        // Speed is added on entering, not while staying inside, so the runner must leave the pad
        // before it can gain another 3.5 and reach 7.
        air.Leave(volume);
        air.Touch(volume);

        Assert.Equal(7f, air.Player.extraSpeed, 4);
        Assert.Equal(air.World.Clock.GameTime, air.Player.lastExtraSpeedPushTime, 2);
    }

    [Fact]
    public void A_tutorial_trigger_shows_its_hint_to_the_runner_only_while_trigger_events_fire_for_anything()
    {
        var volume = f.Volume("Hint");
        volume.AddComponent<TutorialTrigger>().tutorialType = TutorialType.Jump;
        var events = volume.AddComponent<TriggerEvents>();
        int fired = 0;
        // The throwing callback is added first, so the count rises only if the callbacks after a
        // failing one still run.
        events.OnTrigger.Add(() => throw new InvalidOperationException("broken callback"));
        events.OnTrigger.Add(() => fired++);
        events.playGlassBreakSound = true;

        // Another mover (a chaser, say) walks into the volume first.
        var other = new SceneObject("Chaser");
        // Five units to the side, the chaser is still on the roof but clear of the runner: the
        // two-unit-wide volume brought to it spans x from 4 to 6, while the runner stands at 0.
        other.Transform.Position = new Vector3(5f, 0f, 0f);
        other.AddComponent<CharacterMover>();
        f.World.Step(InteractableFixture.Frame);
        using (var log = new LogCapture())
        {
            volume.Transform.Position = other.Transform.Position + new Vector3(0f, 1f, 0f);
            // With rethrowing off, the callback's exception ends up in the log instead of leaving
            // Step. It stays off for the rest of the test, because the runner's contact sets off
            // the same callback again.
            f.World.RethrowHookExceptions = false;
            f.World.Step(InteractableFixture.Frame);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken callback"));
        }
        Assert.Equal(1, fired);
        Assert.Contains(SoundsManager.Instance!.glassBreak, s => s.IsPlaying);
        // The chaser fired the events, but the hint was neither recorded nor shown, as it reacts
        // to the runner alone.
        Assert.Empty(f.Save.tutorialTypesPlayed);
        Assert.False(TutorialUI.Instance!.jumpPanel!.ActiveSelf);

        f.Leave(volume);
        f.Touch(volume);

        Assert.Equal(2, fired);
        Assert.Equal([(int)TutorialType.Jump], f.Save.tutorialTypesPlayed);
        Assert.True(TutorialUI.Instance.jumpPanel.ActiveSelf);
    }

    [Fact]
    public void The_finish_is_the_level_s_finish_from_its_creation_until_it_is_destroyed()
    {
        // The fixture already has a finish far ahead, so the newest one takes over the instance.
        // Destroying it leaves null and does not bring the far one back.
        var finish = f.Volume("Finish").AddComponent<Finish>();
        Assert.Same(finish, Finish.Instance);
        finish.SceneObject.Destroy();
        f.World.Step(InteractableFixture.Frame);
        Assert.Null(Finish.Instance);
    }
}
