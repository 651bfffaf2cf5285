using System.Numerics;
using BenchmarkDotNet.Attributes;
using Parapet.Engine;

namespace Parapet.Bench.Game;

/// <summary>
/// Loading a level, from its data to the first frame after the load: the old scene torn down,
/// checks, pieces, the city around it. The largest shipped level against levels at the limits
/// the validator allows, which must still load in a fraction of a second.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(10)]
public class LevelBuildBench
{
    const int BuildIndex = 1;

    World world = null!;

    [Params("largest shipped", "limit: boxes and far corners", "limit: coin rows")]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        var data = Create(Level);
        world = new World();
        world.Store = KeyValueStore.InMemory();
        world.Scenes.Register(BuildIndex, Level, _ => LevelScene.Build(world, data, Level));
        Load();
    }

    [Benchmark]
    public void Load()
    {
        world.Scenes.Load(BuildIndex);
        world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    static LevelData Create(string name)
    {
        var shipped = LevelCatalog.Load(LevelCatalog.Count)!;
        var pieces = new List<PieceData>(shipped.Pieces!);
        int room = LevelLimits.MaxPieces - pieces.Sum(LevelLimits.Weight);
        if (name == "limit: boxes and far corners")
        {
            // The largest pieces at the furthest corners stretch the city around the level as far as it goes.
            float far = LevelLimits.MaxAcross, high = LevelLimits.MaxHeight, big = LevelLimits.MaxSize;
            pieces.Add(new PieceData { Kind = PieceKinds.Box, Position = new Vector3(far, high, far), Size = new Vector3(big) });
            pieces.Add(new PieceData { Kind = PieceKinds.Box, Position = new Vector3(-far, -high, -far), Size = new Vector3(big) });
            pieces.Add(new PieceData { Kind = PieceKinds.Rooftop, Position = new Vector3(0f, high, 300f), Size = new Vector3(big), Props = [.. Enumerable.Repeat("ac", LevelLimits.MaxRoofProps)] });
            for (int i = 0; i < room - 3; i++)
            {
                pieces.Add(new PieceData { Kind = PieceKinds.Box, Position = new Vector3(i % 60 * 3f - 90f, 1f, 400f + i / 60 * 3f), Size = Vector3.One });
            }
        }
        else if (name == "limit: coin rows")
        {
            for (int row = 0; room > 0; row++)
            {
                int count = Math.Min(room, LevelLimits.MaxCoinsInRow);
                pieces.Add(new PieceData { Kind = PieceKinds.Coins, From = new Vector3(-20f, 12f, 10f + row), To = new Vector3(20f, 12f, 10f + row), Count = count });
                room -= count;
            }
        }
        return new LevelData { Name = name, Settings = shipped.Settings, Sky = shipped.Sky, Start = shipped.Start, Route = shipped.Route, Pieces = pieces };
    }

}
