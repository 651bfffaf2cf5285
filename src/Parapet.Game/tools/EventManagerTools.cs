using Parapet.Engine;

namespace KestroTools;

/// <summary>
/// Runs event entries once per frame for code without a frame update of its own. One driver
/// lives on a "EventManagerTools" object that survives scene loads, and its entries with it.
/// </summary>
public sealed class EventManagerTools : Component, IFrameUpdate
{
    static EventManagerTools? driver;

    /// <summary>The live entries, in start order.</summary>
    public readonly List<EventEntryBase> deltaUpdateEntries = [];

    /// <summary>The driver, created on first use.</summary>
    public static EventManagerTools instance => ToolsHost.IsLive(driver) ? driver! : CreateDriver();

    // The clock as it stood at the start of the driver's frame; every entry of a frame reads the same values.
    public static float time { get; private set; }

    public static float timeScale { get; private set; } = 1f;

    public static float deltaTime { get; private set; }

    public static float unscaledDeltaTime { get; private set; }

    /// <summary>The number of live entries.</summary>
    public static int entriesCount { get; private set; }

    /// <summary>Starts <paramref name="entry"/>; it gets its first turn in the driver's next update.</summary>
    public static void StartEvent(EventEntryBase entry)
    {
        if (entry is null)
        {
            Log.Error("No event entry was given to start.");
            return;
        }
        var host = instance;
        entry.Initialize();
        entriesCount++;
        host.deltaUpdateEntries.Add(entry);
    }

    public void OnFrame()
    {
        ReadClock(World.Clock);
        // Walk backwards so removals don't shift the entries still to come; entries started during
        // the walk are appended behind it and get their first turn next frame.
        for (int i = entriesCount - 1; i >= 0; i--)
        {
            bool finished;
            try
            {
                finished = deltaUpdateEntries[i].OperateAndCheck();
            }
            catch (Exception)
            {
                // A failing entry ends quietly; the others are not affected.
                finished = true;
            }
            if (finished)
            {
                deltaUpdateEntries.RemoveAt(i);
                entriesCount--;
            }
        }
    }

    static EventManagerTools CreateDriver()
    {
        driver = ToolsHost.CreatePersistent<EventManagerTools>("EventManagerTools");
        // Entries started before the driver's first frame must see this world's clock, not the last one's.
        ReadClock(driver.World.Clock);
        entriesCount = 0;
        return driver;
    }

    static void ReadClock(Clock clock)
    {
        time = clock.GameTime;
        timeScale = clock.TimeScale;
        deltaTime = clock.FrameDeltaTime;
        unscaledDeltaTime = clock.UnscaledDeltaTime;
    }
}
