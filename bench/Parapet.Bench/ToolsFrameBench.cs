using BenchmarkDotNet.Attributes;
using KestroTools;
using Parapet.Engine;

namespace Parapet.Bench;

/// <summary>
/// One frame of the tools' per-frame drivers: the event manager walking 100 long-running entries
/// (every-frame calls, thresholds, predicates, a timer) and the main-thread dispatcher running one
/// queued action. The goal is no allocation.
/// </summary>
[MemoryDiagnoser]
public class ToolsFrameBench
{
    static int calls;
    static readonly Action Count = static () => calls++;
    static readonly Func<bool> Never = static () => false;

    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        MainThread.Init();
        for (int i = 0; i < 25; i++)
        {
            EventManagerTools.StartEvent(new InfiniteLoop_DeltaTimeEventEntry { killSwitchPredicate = Never, methodToCall = Count });
            EventManagerTools.StartEvent(new InfiniteLoop_ThresholdEventEntry { killSwitchPredicate = Never, methodToCall = Count, waitForSeconds = 0.5f });
            EventManagerTools.StartEvent(new InfiniteLoop_PredicateEventEntry { killSwitchPredicate = Never, waitEvery = Never });
            EventManagerTools.StartEvent(new Timer_DeltaTimeEventEntry { duration = float.MaxValue });
        }
        Frame();
        if (EventManagerTools.entriesCount != 100)
        {
            throw new InvalidOperationException($"{EventManagerTools.entriesCount} entries alive; the benchmark must walk all 100.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public int Frame()
    {
        MainThread.QueueOnMainThread(Count);
        world.Step(1f / 60f);
        return calls;
    }
}
