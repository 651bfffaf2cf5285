using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Parapet.Bench.Game;

/// <summary>
/// A level made of one level laid end to end: each copy starts where the previous one's route
/// ends, so its roofs continue the course; only the last copy keeps the finish. Positions move
/// with the copy, identifiers get the copy's number so references stay inside it.
/// </summary>
public static class TiledLevel
{
    static readonly string[] PointFields = ["position", "from", "to"];
    static readonly string[] NameFields = ["id", "startPoint", "endPoint"];

    public static LevelData Create(LevelData level, int tiles)
    {
        var route = level.Route ?? throw new ArgumentException("The level has no route to lay copies along.", nameof(level));
        var pieces = level.Pieces ?? [];
        Vector3 step = route[^1] - route[0];
        var tiledRoute = new List<Vector3>();
        var tiledPieces = new List<PieceData>();
        for (int t = 0; t < tiles; t++)
        {
            Vector3 offset = step * t;
            for (int i = t == 0 ? 0 : 1; i < route.Count; i++)
            {
                tiledRoute.Add(route[i] + offset);
            }
            foreach (var piece in pieces)
            {
                if (piece.Kind == "finish" && t != tiles - 1)
                {
                    continue;
                }
                tiledPieces.Add(t == 0 ? piece : Moved(piece, offset, t));
            }
        }
        return new LevelData
        {
            Name = $"{level.Name} × {tiles}",
            Settings = level.Settings,
            Sky = level.Sky,
            Start = level.Start,
            Route = tiledRoute,
            Pieces = tiledPieces,
        };
    }

    static PieceData Moved(PieceData piece, Vector3 offset, int tile)
    {
        var node = JsonSerializer.SerializeToNode(piece, LevelJson.Options)!.AsObject();
        foreach (string field in PointFields)
        {
            if (node[field] is JsonArray p)
            {
                node[field] = new JsonArray(p[0]!.GetValue<float>() + offset.X, p[1]!.GetValue<float>() + offset.Y, p[2]!.GetValue<float>() + offset.Z);
            }
        }
        foreach (string field in NameFields)
        {
            if (node[field] is JsonValue name)
            {
                node[field] = $"{name.GetValue<string>()}#{tile}";
            }
        }
        return node.Deserialize<PieceData>(LevelJson.Options)!;
    }
}
