/*
 * Checks the entries that EventManagerTools runs once per frame: delayed calls, timers and loops.
 * StartEvent adds an entry, each world.Step gives it a turn, and it leaves the list when it is
 * done, when its kill switch fires or when it throws. Entries keep their own wait or progress, and
 * entriesCount shows whether they have been removed. Many tests step by a quarter second, which
 * floats hold exactly, so times can be compared without a tolerance.
 */
using KestroTools;
using Parapet.Engine;

namespace Parapet.Game.Tests.Tools;

public sealed class EventManagerToolsTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The call comes on turn framesToWait + 1: with 3, turns 1 to 3 are waited out and turn 4
    /// calls. Six turns are run, so a second call would overwrite calledOnTurn and be noticed.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void A_frames_entry_calls_on_the_turn_after_its_wait(int framesToWait, int callTurn)
    {
        // The callback captures the variable turn itself, so it records the loop's value at the
        // time of the call and not at the start.
        int turn = 0, calledOnTurn = 0;
        EventManagerTools.StartEvent(new DelayedFramesCallEventEntry { framesToWait = framesToWait, methodToCall = () => calledOnTurn = turn });
        for (turn = 1; turn <= 6; turn++)
        {
            world.Step(0.1f);
        }
        Assert.Equal(callTurn, calledOnTurn);
        Assert.Equal(0, EventManagerTools.entriesCount);
        Assert.Empty(EventManagerTools.instance.deltaUpdateEntries);
    }

    [Fact]
    public void An_unscaled_time_entry_at_half_speed_fires_after_about_twice_its_wait_in_real_time()
    {
        world.Clock.TimeScale = 0.5f;
        bool called = false;
        EventManagerTools.StartEvent(new DelayedTimeCallEventEntry { eventTimeMode = EventTimeMode.Unscaled, waitForSeconds = 2f, methodToCall = () => called = true });

        // 0.1 s real = 0.05 s scaled per frame; it must wait until more than 1 s of scaled time has passed.
        int frames = 0;
        // The limit of 100 frames keeps an entry that never fires from hanging the run; the
        // assertion after the loop then reports it.
        while (!called && frames < 100)
        {
            world.Step(0.1f);
            frames++;
        }
        Assert.True(called);
        // Only frame 21 fits both ranges: 21 × 0.05 = 1.05 s scaled and 21 × 0.1 = 2.1 s real.
        // Frame 20 stands at the limit itself, and frame 22 is past both.
        Assert.InRange(world.Clock.GameTime, 1.0001f, 1.06f);
        Assert.InRange(world.Clock.UnscaledTime, 2.0001f, 2.11f);
    }

    [Fact]
    public void A_scaled_time_entry_waits_strictly_longer_than_its_wait()
    {
        // Moves the clock off zero first, so that a wait wrongly counted from the world's start
        // would show: it would fire at 0.75 s.
        world.Step(0.25f);
        var fired = new List<float>();
        EventManagerTools.StartEvent(new DelayedTimeCallEventEntry { waitForSeconds = 0.5f, methodToCall = () => fired.Add(world.Clock.GameTime) });
        world.RunFrames(4, 0.25f);
        // Started at 0.25 s: 0.75 s is not later than 0.25 + 0.5, so the call comes at 1 s.
        Assert.Equal([1f], fired);
    }

    [Fact]
    public void A_one_second_timer_at_a_quarter_second_per_frame_reports_quarters_and_finishes_on_its_fourth_turn()
    {
        var progress = new List<float>();
        int finishedOnTurn = 0, turn = 0;
        EventManagerTools.StartEvent(new Timer_DeltaTimeEventEntry { duration = 1f, methodToCall = progress.Add, onFinishCall = () => finishedOnTurn = turn });
        for (turn = 1; turn <= 6; turn++)
        {
            world.Step(0.25f);
        }
        // Progress is elapsed time over duration, and the turn that reports 1 also finishes the
        // timer. Turns 5 and 6 add nothing, as the entry is gone.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], progress);
        Assert.Equal(4, finishedOnTurn);
        Assert.Equal(0, EventManagerTools.entriesCount);
    }

    [Fact]
    public void A_timer_without_a_positive_duration_finishes_on_its_first_turn()
    {
        var progress = new List<float>();
        bool finished = false;
        // No duration is given. The entry must report exactly 1 and finish, where a plain division
        // of elapsed time by zero would give infinity.
        EventManagerTools.StartEvent(new Timer_DeltaTimeEventEntry { methodToCall = progress.Add, onFinishCall = () => finished = true });
        world.Step(0.25f);
        Assert.Equal([1f], progress);
        Assert.True(finished);
    }

    [Fact]
    public void A_threshold_entry_started_late_calls_at_once_and_then_every_two_intervals()
    {
        // Ten seconds pass before the entry starts. Its first call still comes on its first turn,
        // at 10.25 s, so the wait is not measured from the start of the entry.
        world.RunFrames(40, 0.25f); // game time 10 s
        var calls = new List<float>();
        bool stop = false, finished = false;
        EventManagerTools.StartEvent(new InfiniteLoop_ThresholdEventEntry
        {
            waitForSeconds = 1f,
            killSwitchPredicate = () => stop,
            methodToCall = () => calls.Add(EventManagerTools.time),
            onFinishCall = () => finished = true,
        });
        world.RunFrames(20, 0.25f); // to 15 s
        // After a call, the next needs a time strictly later than two waits on: 12.25 is not later
        // than 10.25 + 2, so the call falls on the following frame, 12.5. The same step leads to
        // 14.75.
        Assert.Equal([10.25f, 12.5f, 14.75f], calls);

        // The kill switch ends the loop on the next turn through its finish callback, without
        // waiting for the threshold or making another call.
        stop = true;
        world.Step(0.25f);
        Assert.True(finished);
        Assert.Equal(3, calls.Count);
        Assert.Equal(0, EventManagerTools.entriesCount);
    }

    [Fact]
    public void Loop_entries_call_until_their_kill_switch_fires()
    {
        int frameCalls = 0, predicateHits = 0, finishes = 0;
        EventManagerTools.StartEvent(new InfiniteLoop_DeltaTimeEventEntry
        {
            killSwitchPredicate = () => frameCalls == 3,
            methodToCall = () => frameCalls++,
            onFinishCall = () => finishes++,
        });
        // This entry reports every time its predicate holds, through its finish callback.
        int turn = 0;
        // Here turn counts evaluations of waitEvery, not frames. The predicate holds at 2, 4 and
        // 6, and 6 also satisfies the kill switch.
        EventManagerTools.StartEvent(new InfiniteLoop_PredicateEventEntry
        {
            waitEvery = () => ++turn % 2 == 0,
            killSwitchPredicate = () => turn >= 6,
            onFinishCall = () => predicateHits++,
        });
        world.RunFrames(10, 0.1f);
        Assert.Equal(3, frameCalls);
        Assert.Equal(1, finishes);
        Assert.Equal(3 + 1, predicateHits); // three hits, then the kill switch's finish
        Assert.Equal(0, EventManagerTools.entriesCount);
    }

    /// <summary>
    /// A missing kill switch does not mean an endless loop: the entry is dropped on its first turn,
    /// and neither its method nor its finish callback runs.
    /// </summary>
    [Fact]
    public void Loop_entries_without_a_kill_switch_are_removed_on_their_first_turn_without_any_call()
    {
        int calls = 0;
        EventManagerTools.StartEvent(new InfiniteLoop_DeltaTimeEventEntry { methodToCall = () => calls++, onFinishCall = () => calls++ });
        EventManagerTools.StartEvent(new InfiniteLoop_ThresholdEventEntry { methodToCall = () => calls++, onFinishCall = () => calls++ });
        EventManagerTools.StartEvent(new InfiniteLoop_PredicateEventEntry { waitEvery = () => true, onFinishCall = () => calls++ });
        // StartEvent adds entries right away; their removal has to wait for a turn.
        Assert.Equal(3, EventManagerTools.entriesCount);
        world.Step(0.1f);
        Assert.Equal(0, calls);
        Assert.Equal(0, EventManagerTools.entriesCount);
    }

    [Fact]
    public void A_failing_predicate_removes_only_its_own_entry()
    {
        bool otherCalled = false;
        EventManagerTools.StartEvent(new DelayedFramesCallEventEntry { framesToWait = 2, methodToCall = () => otherCalled = true });
        EventManagerTools.StartEvent(new DelayedPredicateCallEventEntry { waitUntil = () => throw new InvalidOperationException("broken") });
        // Step returns normally although this world rethrows hook exceptions, so the predicate's
        // exception is handled before it gets out of the manager's update.
        world.Step(0.1f);
        Assert.Equal(1, EventManagerTools.entriesCount);
        // Together with the step above this makes three turns, which an entry waiting 2 frames
        // needs; it has not lost one to its neighbour's removal.
        world.RunFrames(2, 0.1f);
        Assert.True(otherCalled);
        Assert.Equal(0, EventManagerTools.entriesCount);
    }

    [Fact]
    public void An_entry_started_by_a_callback_gets_its_first_turn_in_the_next_frame()
    {
        var frames = new List<int>();
        EventManagerTools.StartEvent(new DelayedFramesCallEventEntry
        {
            framesToWait = 0,
            methodToCall = () => EventManagerTools.StartEvent(new DelayedFramesCallEventEntry { framesToWait = 0, methodToCall = () => frames.Add(world.Clock.FrameCount) }),
        });
        world.Step(0.1f);
        // The inner entry waits 0 frames, so it would have fired in frame 1 if new entries joined
        // the running pass.
        Assert.Empty(frames);
        world.Step(0.1f);
        Assert.Equal([2], frames);
    }

    [Fact]
    public void The_driver_and_its_entries_survive_a_scene_load()
    {
        world.Scenes.Register(1, "Level", scene => { _ = new SceneObject("Level object"); });
        int calls = 0;
        bool done = false;
        EventManagerTools.StartEvent(new InfiniteLoop_DeltaTimeEventEntry { killSwitchPredicate = () => done, methodToCall = () => calls++ });
        world.Step(0.1f);
        var driver = EventManagerTools.instance;
        Assert.Equal("EventManagerTools", driver.Name);

        world.Scenes.Load(1);
        world.Step(0.1f); // the load happens at the end of this frame
        world.Step(0.1f);

        Assert.Same(driver, EventManagerTools.instance);
        Assert.True(driver.IsAlive);
        // One call before the load, one in the frame that ends with it and one after: the load
        // costs the entry no turn.
        Assert.Equal(3, calls);
        done = true;
        world.Step(0.1f);
        Assert.Equal(0, EventManagerTools.entriesCount);
    }
}
