using System.Numerics;

/// <summary>The level played in place of one whose file can't be read: one long roof and a finish.</summary>
public static class FallbackLevel
{
    public const string Source = "the stand-in level";

    public static LevelData Create() => new()
    {
        Name = "Stand-in",
        Start = new StartData { Position = new Vector3(0f, 20f, 0f) },
        Route = [new Vector3(0f, 20f, 0f), new Vector3(0f, 20f, 40f)],
        Pieces =
        [
            new PieceData { Kind = PieceKinds.Rooftop, Position = new Vector3(0f, 20f, 20f), Size = new Vector3(12f, 20f, 50f) },
            new PieceData { Kind = PieceKinds.DeathZone, Position = new Vector3(0f, 4f, 20f), Size = new Vector3(200f, 8f, 300f) },
            new PieceData { Kind = PieceKinds.Finish, Position = new Vector3(0f, 20f, 40f) },
        ],
    };
}
