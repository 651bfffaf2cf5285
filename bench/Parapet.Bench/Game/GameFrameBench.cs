namespace Parapet.Bench.Game;

/// <summary>One frame of game logic on the largest shipped level.</summary>
public class GameFrameBench : GameFrameJob
{
    protected override LevelData? Level() => null;
}
