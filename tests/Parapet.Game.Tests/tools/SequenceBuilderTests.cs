/*
 * Checks SequenceBuilder, which queues actions, waits and timers, and SequencerTools, the driver
 * that advances the running builders once per frame. Run only hands the builder to the driver; its
 * events begin in the next stepped frame, and events that are finished let the following ones run
 * in that same frame. A builder leaves the driver's collection when its queue is done, when it is
 * destroyed or when a scene loads. The tests record calls in a shared list and count frames to pin
 * down this timing.
 */
using KestroTools;
using Parapet.Engine;

namespace Parapet.Game.Tests.Tools;

public sealed class SequenceBuilderTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly World world = new() { RethrowHookExceptions = true };
    readonly LogCapture log = new();
    /// <summary>
    /// Labels in the order in which the actions ran; the tests compare the whole list, so repeated
    /// or extra calls show up too.
    /// </summary>
    readonly List<string> calls = [];

    public SequenceBuilderTests()
    {
        // Both scenes are empty. Scene 1 is the target of the scene load test.
        world.Scenes.Register(0, "Start", _ => { });
        world.Scenes.Register(1, "Level", _ => { });
    }

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Builders the driver still holds; a finished or destroyed one no longer counts.
    /// </summary>
    static int Running => SequencerTools.instance.sequences.Count;

    [Fact]
    public void Running_an_empty_builder_warns_and_starts_nothing()
    {
        var builder = SequenceBuilder.Sequence().Run();
        Assert.True(log.Contains(LogLevel.Warning, "No events were registered to the sequence, please register events or remove unnecessary code."));
        Assert.DoesNotContain(builder, SequencerTools.instance.sequences);
    }

    [Fact]
    public void Actions_run_back_to_back_in_one_frame_and_the_builder_is_then_gone()
    {
        var builder = SequenceBuilder.Sequence().Append(() => calls.Add("a")).Append(() => calls.Add("b")).Run();
        Assert.Empty(calls);
        Assert.Equal(1, Running);
        world.Step(Frame);
        Assert.Equal(["a", "b"], calls);
        Assert.Equal(0, Running);
        // The finished builder keeps its last event as the current one rather than null.
        Assert.IsType<SequenceBuilder.SequenceAction>(builder.currentRunningEvent);
        world.RunFrames(3, Frame);
        Assert.Equal(["a", "b"], calls);
    }

    // Frames until the builder's final action runs, at a fixed real frame time.
    int FramesUntilDone(SequenceBuilder builder, float frameSeconds, int limit = 1000)
    {
        // The marker action is appended last, so it runs in the very frame in which the events
        // before it are done.
        builder.Append(() => calls.Add("done")).Run();
        // Counting from 1 makes the result the number of frames stepped: 1 means the first frame
        // after Run. A builder that doesn't finish within the limit gives -1, which no expected
        // value equals.
        for (int n = 1; n <= limit; n++)
        {
            world.Step(frameSeconds);
            if (calls.Contains("done"))
            {
                return n;
            }
        }
        return -1;
    }

    /// <summary>
    /// At scale 0.5 each 0.1 s frame is worth 0.05 s, so 1 s takes 20 frames after the first one:
    /// 21. Ignoring the scale it takes 10 + 1 = 11, even at scale 0. A wait of 0 s is passed within
    /// frame 1.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f, 21)]
    [InlineData(1f, true, 0.5f, 11)]
    [InlineData(1f, true, 0f, 11)]
    [InlineData(1f, false, 1f, 11)]
    [InlineData(0f, false, 1f, 1)]
    public void A_wait_for_seconds_measures_unscaled_time_times_the_scale_in_force(float seconds, bool ignoreTimeScale, float timeScale, int frames)
    {
        world.Clock.TimeScale = timeScale;
        // Frames of 0.1 s: a wait of 1 s begins in frame 1 and is seen finished in frame 11 (or 21 at half speed).
        Assert.Equal(frames, FramesUntilDone(SequenceBuilder.Sequence().WaitForSeconds(seconds, ignoreTimeScale), 0.1f));
    }

    [Fact]
    public void A_scaled_wait_at_time_scale_zero_waits_until_the_scale_rises_and_then_counts_all_of_it()
    {
        world.Clock.TimeScale = 0f;
        SequenceBuilder.Sequence().WaitForSeconds(1f, false).Append(() => calls.Add("done")).Run();
        world.RunFrames(50, 0.1f);
        Assert.Empty(calls);
        // The whole 5 s waited are rescaled by the new time scale at once.
        world.Clock.TimeScale = 0.25f;
        // By now 5 s have passed since the wait began in the first frame, and 5 x 0.25 = 1.25 s is
        // past the 1 s asked for. If each frame were scaled as it came, only 0.025 s would count.
        world.Step(0.1f);
        Assert.Equal(["done"], calls);
    }

    /// <summary>
    /// The wait begins in frame 1, so n frames end in frame n + 1, and a wait of 0 lets the marker
    /// run in frame 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void A_wait_for_frames_counts_from_the_frame_it_becomes_current(int frameCount, int frames)
    {
        Assert.Equal(frames, FramesUntilDone(SequenceBuilder.Sequence().WaitForFrames(frameCount), Frame));
    }

    [Fact]
    public void An_unscaled_timer_rises_from_zero_and_ends_with_one_call_of_one()
    {
        world.Clock.TimeScale = 0.2f;
        var values = new List<float>();
        SequenceBuilder.Sequence().Timer(2f, values.Add, TimerIterationMode.DeltaUnscaled).Run();
        world.RunFrames(40, 0.1f);

        Assert.Equal(0f, values[0]);
        // 2 s in frames of 0.1 s is 20 steps, plus the report of 0 in the first frame. Scaled by
        // 0.2 the timer would need about 100 frames and would not end within the 40 stepped here.
        Assert.Equal(21, values.Count);
        Assert.Equal(1f, values[^1]);
        Assert.Single(values, v => v == 1f);
        for (int i = 1; i < values.Count; i++)
        {
            Assert.True(values[i] > values[i - 1]);
        }
        Assert.Equal(0, Running);
    }

    [Fact]
    public void A_scaled_timer_at_time_scale_zero_reports_zero_and_never_ends()
    {
        world.Clock.TimeScale = 0f;
        var values = new List<float>();
        SequenceBuilder.Sequence().Timer(1f, values.Add, TimerIterationMode.Delta).Run();
        world.RunFrames(30, 0.1f);
        // The timer goes on reporting in each frame although its progress stands still, and the
        // builder stays with the driver.
        Assert.Equal(30, values.Count);
        Assert.All(values, v => Assert.Equal(0f, v));
        Assert.Equal(1, Running);
    }

    [Fact]
    public void A_timer_without_a_duration_reports_one_once()
    {
        var values = new List<float>();
        SequenceBuilder.Sequence().Timer(0f, values.Add, TimerIterationMode.Delta).Run();
        world.RunFrames(3, Frame);
        // A zero duration goes straight to 1 with no report of 0 before it, and the later frames
        // add nothing.
        Assert.Equal([1f], values);
    }

    [Fact]
    public void Six_actions_with_waits_between_run_at_least_the_wait_apart()
    {
        var times = new List<float>();
        var builder = SequenceBuilder.Sequence();
        for (int i = 0; i < 6; i++)
        {
            builder.Append(() => times.Add(world.Clock.UnscaledTime)).WaitForSeconds(0.15f, false);
        }
        builder.Append(() => calls.Add("x")).Append(() => calls.Add("y")).Run();
        world.RunFrames(120, Frame);

        Assert.Equal(6, times.Count);
        for (int i = 1; i < 6; i++)
        {
            // The small tolerance covers rounding in the clock's sum of frame times.
            Assert.True(times[i] - times[i - 1] >= 0.15f - 1e-4f, $"gap {i}: {times[i] - times[i - 1]}");
        }
        float span = times[^1] - times[0];
        // Five waits of 0.15 s lie between the first and the last action, so 0.75 s is the least.
        // A wait can only end on a frame, and one extra frame for each gives about 0.83 s, still
        // below 0.9.
        Assert.InRange(span, 0.75f, 0.9f);
        Assert.Equal(["x", "y"], calls);
    }

    [Fact]
    public void The_driver_advances_later_builders_first_and_each_once_per_frame()
    {
        // All three are started before the first step, so the order seen is the driver's own: last
        // started, first advanced. "second again" follows one frame later because of its one-frame
        // wait.
        SequenceBuilder.Sequence().Append(() => calls.Add("first")).Run();
        SequenceBuilder.Sequence().Append(() => calls.Add("second")).WaitForFrames(1).Append(() => calls.Add("second again")).Run();
        SequenceBuilder.Sequence().Append(() => calls.Add("third")).Run();
        world.Step(Frame);
        Assert.Equal(["third", "second", "first"], calls);
        world.Step(Frame);
        Assert.Equal(["third", "second", "first", "second again"], calls);
    }

    [Fact]
    public void A_builder_destroying_an_earlier_one_does_not_advance_itself_twice()
    {
        var earlier = SequenceBuilder.Sequence().WaitForFrames(100).Run();
        // This builder was started last and so is advanced first; it removes the earlier one while
        // the driver is still in the middle of its pass. After the frame only this builder is
        // left, held by its five-frame wait.
        SequenceBuilder.Sequence().Append(() => calls.Add("a")).Append(earlier.Destroy).WaitForFrames(5).Append(() => calls.Add("b")).Run();
        world.Step(Frame);
        Assert.Equal(["a"], calls);
        Assert.Equal(1, Running);
    }

    [Fact]
    public void Destroy_stops_a_builder_and_run_restarts_it_where_it_stopped()
    {
        var builder = SequenceBuilder.Sequence()
            .Append(() => calls.Add("a"))
            .WaitForFrames(1)
            .Append(() => calls.Add("b"))
            .Run();
        world.Step(Frame);
        builder.Destroy();
        // A second Destroy on a builder that is already stopped must do no harm.
        builder.Destroy();
        world.RunFrames(3, Frame);
        Assert.Equal(["a"], calls);

        // The builder keeps its place in the queue: "a" is not called again, and the one-frame
        // wait is over by the next step.
        builder.Run();
        world.Step(Frame);
        Assert.Equal(["a", "b"], calls);
        // Nothing is left in the queue now, so this Run warns. It is the only warning in the test,
        // so the earlier restart logged none.
        builder.Run();
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Events_appended_to_a_running_builder_run_after_the_queued_ones()
    {
        var builder = SequenceBuilder.Sequence().Append(() => calls.Add("a")).WaitForFrames(1).Run();
        world.Step(Frame);
        // The wait is still the current event here. It ends in the next frame, and the new action
        // runs in that same frame.
        builder.Append(() => calls.Add("b"));
        world.Step(Frame);
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void A_scene_load_drops_every_running_builder()
    {
        SequenceBuilder.Sequence().WaitForFrames(2).Append(() => calls.Add("late")).Run();
        world.Step(Frame);
        var driver = SequencerTools.instance;
        // Without the load, "late" would run in frame 3, within the frames stepped below. The
        // driver object itself survives the load and only its builders are dropped.
        world.Scenes.Load(1);
        world.Step(Frame);
        Assert.Equal(0, Running);
        world.RunFrames(5, Frame);
        Assert.Empty(calls);
        Assert.Same(driver, SequencerTools.instance);
        Assert.Equal("Sequencer Tools", driver.SceneObject.Name);
        Assert.True(driver.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void A_wait_until_holds_the_builder_until_its_predicate_is_true()
    {
        bool open = false;
        SequenceBuilder.Sequence().WaitUntil(() => open).Append(() => calls.Add("through")).Run();
        world.RunFrames(5, Frame);
        Assert.Empty(calls);
        open = true;
        // The predicate is asked anew in each frame, and the action runs in the first frame that
        // finds it true.
        world.Step(Frame);
        Assert.Equal(["through"], calls);
    }
}
