using Parapet.Engine;

namespace KestroTools;

/// <summary>
/// The one driver of running <see cref="SequenceBuilder"/>s: a component on a "Sequencer Tools"
/// object that survives scene loads, created on first use. Every frame it advances the running
/// builders, the latest started first; every scene load drops them all.
/// </summary>
public sealed class SequencerTools : Component, IFrameUpdate, IDestroyed
{
    static SequencerTools? driver;

    Action<Scene>? onSceneLoaded;

    /// <summary>The running builders, in the order they were started.</summary>
    public readonly List<SequenceBuilder> sequences = [];

    /// <summary>The driver, created on first use.</summary>
    public static SequencerTools instance => ToolsHost.IsLive(driver) ? driver! : CreateDriver();

    public static void AddSequenceBuilder(SequenceBuilder sequenceBuilder) => instance.sequences.Add(sequenceBuilder);

    public static void RemoveSequenceBuilder(SequenceBuilder sequenceBuilder) => instance.sequences.Remove(sequenceBuilder);

    /// <summary>Whether <paramref name="sequenceBuilder"/> is among the running builders (without creating the driver).</summary>
    public static bool IsRunning(SequenceBuilder sequenceBuilder) => ToolsHost.IsLive(driver) && driver!.sequences.Contains(sequenceBuilder);

    public void OnFrame()
    {
        int frame = Time.FrameCount;
        // From the last down, so a builder that removes itself doesn't make the walk skip another.
        for (int i = sequences.Count - 1; i >= 0; i--)
        {
            if (i >= sequences.Count)
            {
                continue;
            }
            var builder = sequences[i];
            if (builder.lastAdvancedFrame == frame)
            {
                continue;
            }
            builder.lastAdvancedFrame = frame;
            builder.Update();
        }
    }

    public void OnDestroyed()
    {
        if (onSceneLoaded is not null)
        {
            World.Scenes.SceneLoaded -= onSceneLoaded;
            onSceneLoaded = null;
        }
    }

    static SequencerTools CreateDriver()
    {
        var created = ToolsHost.CreatePersistent<SequencerTools>("Sequencer Tools");
        created.onSceneLoaded = _ => created.sequences.Clear();
        created.World.Scenes.SceneLoaded += created.onSceneLoaded;
        driver = created;
        return created;
    }
}
