using BenchmarkDotNet.Attributes;

namespace Parapet.Bench.Game;

/// <summary>
/// One frame of game logic on the largest shipped level laid end to end <see cref="Tiles"/> times
/// (<see cref="TiledLevel"/>): the runner plays the first copy, so a cost that grows with the
/// level's size shows as the ratio between the rows.
/// </summary>
public class TiledLevelFrameBench : GameFrameJob
{
    [Params(1, 4, 10)]
    public int Tiles { get; set; }

    protected override LevelData? Level() =>
        TiledLevel.Create(LevelCatalog.Load(GameFrameRig.LargestLevel) ?? throw new InvalidOperationException("The largest level can't be read."), Tiles);
}
