using System.Numerics;
using BenchmarkDotNet.Attributes;
using Parapet.Engine;

namespace Parapet.Bench.Core;

/// <summary>
/// One frame of the tween runner in steady play: 200 value tweens, 50 punches and 20 sequences
/// with callbacks, all long enough to outlast the run. The goal is no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    const float Forever = 1e7f;

    World world = null!;
    TweenRunner runner = null!;
    int ticks;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        runner = TweenRunner.Of(world);
        for (int i = 0; i < 200; i++)
        {
            var t = new SceneObject("Tweened").Transform;
            t.TweenLocalPosition(new Vector3(i, 1f, 0f), Forever).SetEase((Ease)(i % Enum.GetValues<Ease>().Length));
        }
        for (int i = 0; i < 50; i++)
        {
            new SceneObject("Punched").Transform.PunchLocalScale(new Vector3(0.2f), Forever, 10, 0.5f);
        }
        for (int i = 0; i < 20; i++)
        {
            var t = new SceneObject("Sequenced").Transform;
            var sequence = Tweens.Sequence();
            for (int k = 0; k < 5; k++)
            {
                sequence.AppendCallback(() => ticks++).AppendInterval(0.01f);
            }
            sequence.Append(t.TweenRotation(Space.Euler(0f, 90f, 0f), Forever));
        }
        world.RunFrames(3);
        if (runner.ActiveCount != 270)
        {
            throw new InvalidOperationException($"Expected 270 running tweens, found {runner.ActiveCount}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void OneFrame() => runner.FrameStep();
}
