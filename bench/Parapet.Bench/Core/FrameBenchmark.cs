using System.Numerics;
using BenchmarkDotNet.Attributes;
using Parapet.Engine;

namespace Parapet.Bench.Core;

/// <summary>
/// One frame of a world holding 10,000 components without a per-frame hook (the static pieces of
/// a level) and 500 with one (the moving ones). Components without hooks must cost nothing per
/// frame, and a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    const int StaticPieces = 10_000;
    const int MovingPieces = 500;

    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var level = new SceneObject("Level");
        for (int i = 0; i < StaticPieces; i++)
        {
            var piece = new SceneObject("Piece", level.Transform);
            piece.Transform.LocalPosition = new Vector3(i % 10, 0f, i / 10);
            piece.AddComponent<StaticPiece>();
        }
        for (int i = 0; i < MovingPieces; i++)
        {
            new SceneObject("Mover", level.Transform).AddComponent<Bobber>().Phase = i * 0.1f;
        }
        // Past the first runs and the start-up work, as in steady play.
        world.RunFrames(3);
        if (world.FrameHookCount != MovingPieces)
        {
            throw new InvalidOperationException($"Expected {MovingPieces} frame hooks, found {world.FrameHookCount}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void OneFrame() => world.Step(1f / 60f);

    sealed class StaticPiece : Component, ICreated
    {
        public int Seen;

        public void OnCreated() => Seen++;
    }

    sealed class Bobber : Component, IFirstRun, IFrameUpdate
    {
        public float Phase;
        Vector3 rest;

        public void OnFirstRun() => rest = Transform.LocalPosition;

        public void OnFrame()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = rest + new Vector3(0f, MathF.Sin(Phase), 0f);
        }
    }
}
