/*
 * Checks how MainThread carries actions from other threads, or from the main thread itself, into
 * the frames of a World. A test queues actions, steps the world by hand and inspects what ran, on
 * which thread and in which frame. The thread that builds the test also steps the world, so its
 * stored id identifies the main thread. Queued actions wait until MainThread.Init has made a
 * dispatcher, and a frame then runs the waiting ones as one batch.
 */
using KestroTools;
using Parapet.Engine;

namespace Parapet.Game.Tests.Tools;

public sealed class MainThreadTests : IDisposable
{
    readonly World world = new() { RethrowHookExceptions = true };
    readonly LogCapture log = new();
    readonly int mainThreadId = Environment.CurrentManagedThreadId;

    public void Dispose()
    {
        log.Dispose();
        world.Dispose();
    }

    static Thread RunOnWorker(Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true };
        thread.Start();
        return thread;
    }

    [Fact]
    public void Actions_queued_from_a_worker_before_init_run_on_the_main_thread_in_order_in_one_frame()
    {
        var runs = new List<(string Name, int Thread, int Frame)>();
        void Record(string name) => runs.Add((name, Environment.CurrentManagedThreadId, world.Clock.FrameCount));
        // The worker is joined before the first step, so the actions are surely queued by then and
        // an empty list cannot mean that the worker was merely late.
        RunOnWorker(() =>
        {
            MainThread.QueueOnMainThread(() => Record("a"));
            MainThread.QueueOnMainThread(() => Record("b"));
            MainThread.QueueOnMainThread(() => Record("c"));
        }).Join();

        world.Step(1f / 60f);
        Assert.Empty(runs); // no dispatcher yet: the actions wait in the queue

        MainThread.Init();
        Assert.True(world.FindObject("Main Thread")!.SurvivesSceneLoads);
        world.Step(1f / 60f);

        Assert.Equal(["a", "b", "c"], runs.Select(r => r.Name));
        Assert.All(runs, r => Assert.Equal(mainThreadId, r.Thread));
        Assert.Single(runs.Select(r => r.Frame).Distinct());
    }

    [Fact]
    public void An_error_is_logged_and_drops_the_rest_of_its_batch()
    {
        MainThread.Init();
        var ran = new List<string>();
        MainThread.QueueOnMainThread(() => ran.Add("first"));
        MainThread.QueueOnMainThread(() => throw new InvalidOperationException("boom"));
        MainThread.QueueOnMainThread(() => ran.Add("third"));

        // The world is set to rethrow hook exceptions, so these frames complete only if the
        // dispatcher catches the error itself. Running three of them shows that "third" is
        // dropped, not postponed.
        world.RunFrames(3);

        Assert.Equal(["first"], ran);
        Assert.Equal(["InvalidOperationException: boom"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_action_queued_by_an_action_runs_in_the_next_frame()
    {
        MainThread.Init();
        var frames = new List<int>();
        MainThread.QueueOnMainThread(() =>
        {
            frames.Add(world.Clock.FrameCount);
            MainThread.QueueOnMainThread(() => frames.Add(world.Clock.FrameCount));
        });

        world.Step(1f / 60f);
        Assert.Single(frames);
        world.Step(1f / 60f);
        // The inner action joins the queue while its own batch runs and so waits for the next one:
        // if the outer action records frame 7, the inner records 8.
        Assert.Equal([frames[0], frames[0] + 1], frames);
    }

    [Fact]
    public void With_two_dispatchers_the_first_takes_the_whole_batch()
    {
        MainThread.Init();
        MainThread.Init();
        int runs = 0;
        MainThread.QueueOnMainThread(() => runs++);
        MainThread.QueueOnMainThread(() => runs++);
        world.Step(1f / 60f);
        // A count of 2 shows that the second dispatcher neither loses nor repeats the actions.
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_worker_queuing_during_a_batch_waits_for_it_and_runs_next_frame()
    {
        MainThread.Init();
        var order = new List<string>();
        using var batchStarted = new ManualResetEventSlim();
        Thread? worker = null;
        MainThread.QueueOnMainThread(() =>
        {
            worker = RunOnWorker(() =>
            {
                // Holds the worker back until the batch is about to watch it, so the 50 ms below
                // cover its attempt to queue.
                batchStarted.Wait();
                MainThread.QueueOnMainThread(() => order.Add("from worker"));
                // The list is locked because the worker can append as soon as the batch lets go of
                // the queue. "from worker" needs no lock, as the worker has been joined by then.
                lock (order)
                {
                    order.Add("worker queued");
                }
            });
            batchStarted.Set();
            // The worker is blocked on the queue's lock while this batch runs.
            Assert.False(worker.Join(50));
            lock (order)
            {
                order.Add("batch ends");
            }
        });

        world.Step(1f / 60f);
        // Joining here guarantees that the worker's action is queued before the second frame
        // starts.
        worker!.Join();
        world.Step(1f / 60f);

        Assert.Equal(["batch ends", "worker queued", "from worker"], order);
    }
}
