using Parapet.Engine;

namespace KestroTools;

/// <summary>
/// Hands work from any thread to the main thread: queued actions run, in order, in the next frame
/// of a live <see cref="MainThread"/>.
/// </summary>
public sealed class MainThread : Component, IFrameUpdate
{
    // The queue is its own lock. Monitor locks are re-entrant, which lets an action running in a
    // batch queue more work from the main thread: it lands in the emptied queue for the next frame.
    static readonly List<Action> actions = [];

    // Reused for every batch so a frame allocates nothing; each component has its own.
    readonly List<Action> batch = [];

    /// <summary>Makes a new "Main Thread" object that survives scene loads; every call makes another.</summary>
    public static void Init() => ToolsHost.CreatePersistent<MainThread>("Main Thread");

    /// <summary>Queues <paramref name="action"/> for the main thread; safe from any thread.</summary>
    public static void QueueOnMainThread(Action action)
    {
        if (action is null)
        {
            Log.Error("Nothing queued on the main thread: the action is missing.");
            return;
        }
        lock (actions)
        {
            actions.Add(action);
        }
    }

    public void OnFrame()
    {
        lock (actions)
        {
            if (actions.Count == 0)
            {
                return;
            }
            batch.AddRange(actions);
            actions.Clear();
            try
            {
                foreach (var action in batch)
                {
                    action();
                }
            }
            catch (Exception e)
            {
                // The rest of this batch is dropped, not queued again.
                Log.Error($"{e.GetType().Name}: {e.Message}");
            }
            finally
            {
                batch.Clear();
            }
        }
    }
}
