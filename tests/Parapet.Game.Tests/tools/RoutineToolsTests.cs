/*
 * Checks the coroutine helpers of RoutineTools: delayed calls, endless loops, timers and the
 * component that hosts them. Each test starts a routine, drives the world with frames of a fixed
 * length and compares the recorded times, counts or progress values with exact expectations. A
 * routine runs up to its first wait inside the call that starts it, so loops and timers can report
 * before any frame is stepped, and the expected counts include that first call.
 */
using KestroTools;
using Parapet.Engine;

namespace Parapet.Game.Tests.Tools;

public sealed class RoutineToolsTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_delayed_call_without_a_wait_comes_in_the_next_frame()
    {
        var frames = new List<int>();
        // With null for the wait the call is still put off: nothing has run when DelayedCall
        // returns, and the action comes once, in frame 1 of the three.
        RoutineTools.DelayedCall(() => frames.Add(world.Clock.FrameCount), null);
        Assert.Empty(frames);
        world.RunFrames(3);
        Assert.Equal([1], frames);
        Assert.True(world.FindObject("Routine Tools")!.SurvivesSceneLoads);
    }

    [Fact]
    public void A_delayed_call_passes_its_wait_on()
    {
        var times = new List<float>();
        RoutineTools.DelayedCall(() => times.Add(world.Clock.GameTime), Wait.Seconds(0.5f));
        world.RunFrames(10, 0.1f);
        Assert.Single(times);
        // The range allows for rounding in the sum of 0.1 s frames; the call is due after five of
        // them.
        Assert.InRange(times[0], 0.49f, 0.51f);
    }

    [Theory]
    [InlineData(CallOrder.Before)]
    [InlineData(CallOrder.After)]
    public void A_loop_whose_kill_switch_holds_from_the_start_ends_at_once_without_calling(CallOrder order)
    {
        int calls = 0, finishes = 0;
        var routine = RoutineTools.InfiniteLoop(() => calls++, new InfiniteLoopOptions { callOrder = order, killSwitchPredicate = () => true, onFinishCall = () => finishes++ });
        // The kill switch is asked before the first call in both orders, so the routine is over
        // when InfiniteLoop returns. The two frames after that show that onFinishCall is not
        // repeated.
        Assert.False(routine.IsRunning);
        world.RunFrames(2);
        Assert.Equal((0, 1), (calls, finishes));
    }

    /// <summary>
    /// Before calls at the start of each 1 s wait and After at its end, so three calls fall at 0,
    /// 1, 2 or at 1, 2, 3. The switch fires on the third call, and 24 frames of 0.25 s give 6 s,
    /// more than either order needs.
    /// </summary>
    [Theory]
    [InlineData(CallOrder.Before, new[] { 0f, 1f, 2f })]
    [InlineData(CallOrder.After, new[] { 1f, 2f, 3f })]
    public void A_loop_calls_before_or_after_each_wait_until_its_kill_switch_fires(CallOrder order, float[] expectedTimes)
    {
        var times = new List<float>();
        bool finished = false;
        RoutineTools.InfiniteLoop(() => times.Add(world.Clock.GameTime), new InfiniteLoopOptions
        {
            callOrder = order,
            waitType = Wait.Seconds(1f),
            killSwitchPredicate = () => times.Count == 3,
            onFinishCall = () => finished = true,
        });
        world.RunFrames(24, 0.25f);
        Assert.Equal(expectedTimes, times);
        Assert.True(finished);
    }

    [Fact]
    public void A_loop_without_a_kill_switch_runs_until_stopped()
    {
        int calls = 0;
        var routine = RoutineTools.InfiniteLoop(() => calls++);
        world.RunFrames(5);
        RoutineTools.Instance.StopRoutine(routine);
        world.RunFrames(5);
        // One call comes at the start and one in each of the first five frames; the five frames
        // after StopRoutine add none.
        Assert.Equal(6, calls);
    }

    [Fact]
    public void A_one_second_timer_at_a_quarter_second_per_frame_reports_zero_the_quarters_and_one()
    {
        // A frame has passed before the timer starts, so the clock already holds a delta of 0.25
        // s, and the first report must still be 0.
        world.Step(0.25f);
        var progress = new List<float>();
        bool finished = false;
        RoutineTools.Timer(1f, progress.Add, new TimerOptions { onFinishCall = () => finished = true });
        world.RunFrames(6, 0.25f);
        // Quarters are exact in binary, so the sums can be compared without a tolerance. The last
        // two of the six frames show that nothing follows the 1.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], progress);
        Assert.True(finished);
    }

    [Fact]
    public void An_unscaled_timer_ignores_the_time_scale()
    {
        world.Clock.TimeScale = 0.5f;
        world.Step(0.25f);
        var progress = new List<float>();
        RoutineTools.Timer(1f, progress.Add, new TimerOptions { timerIteration = TimerIteration.UnscaledDeltaTime });
        world.RunFrames(6, 0.25f);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], progress);
    }

    /// <summary>
    /// At full speed 0.2 s holds two steps of 0.1 s, giving 0.1 and 0.2. At half speed only 0.1 s
    /// of game time passes, so there is one step, which counts as 0.1 / 0.5 = 0.2 s unscaled.
    /// </summary>
    [Theory]
    [InlineData(TimerIteration.FixedDeltaTime, 1f, new[] { 0f, 0.1f, 0.2f })]
    [InlineData(TimerIteration.FixedUnscaledDeltaTime, 0.5f, new[] { 0f, 0.2f })]
    public void A_fixed_timer_advances_once_per_physics_step(TimerIteration iteration, float timeScale, float[] expected)
    {
        world.Clock.FixedDeltaTime = 0.1f;
        world.Clock.TimeScale = timeScale;
        var progress = new List<float>();
        RoutineTools.Timer(1f, progress.Add, new TimerOptions { timerIteration = iteration });
        // Two physics steps at full speed, one at half speed (in real seconds: 0.2 s each).
        world.Step(0.2f);
        Assert.Equal(expected, progress.Select(p => MathF.Round(p, 4)));
    }

    [Fact]
    public void A_zero_length_timer_reports_one_at_once()
    {
        var progress = new List<float>();
        RoutineTools.Timer(0f, progress.Add);
        // A zero duration skips the report of 0 and needs no frame.
        Assert.Equal([1f], progress);
    }

    [Fact]
    public void The_host_is_an_existing_component_when_there_is_one_and_its_routines_survive_scene_loads()
    {
        world.Scenes.Register(1, "Level", scene => { _ = new SceneObject("Level object"); });
        // Added before RoutineTools is first used, so Instance picks up this component and makes
        // no "Routine Tools" object of its own.
        var own = new SceneObject("My tools").AddComponent<RoutineTools>();
        // The loop lives on this object, so the object has to outlast the scene load for the count
        // to go on.
        own.SceneObject.SurvivesSceneLoads = true;
        int calls = 0;
        RoutineTools.InfiniteLoop(() => calls++);
        Assert.Same(own, RoutineTools.Instance);
        Assert.Null(world.FindObject("Routine Tools"));

        world.Scenes.Load(1);
        world.RunFrames(3);
        // One call at the start plus one in each of the three frames that follow the load request.
        Assert.Equal(4, calls);
    }
}
