using System.Numerics;
using System.Text.Json;
using Parapet.Engine;

/// <summary>
/// Reads the level dialect (<see cref="LevelJson"/>) token by token straight into
/// <see cref="LevelData"/>, without the serializer: a start reads its first level without the
/// serializer's first-use cost, and all of this code is compiled ahead of time with the game.
/// It refuses what the serializer refuses, in the same words: a value of the wrong kind says what
/// it could not be converted to, the tokenizer's own errors pass through, and each refusal names
/// the line and the path to the value ("$.pieces[3].position"). Keys it does not know are kept
/// (the data's <c>Unknown</c>) for the validator to warn about; a key given twice keeps its last value.
/// </summary>
internal ref partial struct LevelParser
{
    static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly ReadOnlySpan<byte> text;
    readonly List<PathStep> path = [];
    readonly List<int> pieceLines = [];
    Utf8JsonReader reader;
    long countedTo;
    int line = 1;

    public LevelParser(ReadOnlySpan<byte> utf8)
    {
        text = utf8;
        reader = new Utf8JsonReader(utf8, Options);
    }

    readonly record struct PathStep(string? Name, int Index);

    /// <summary>The level, or null after one log line saying what is wrong, where.</summary>
    public LevelData? Read(string source)
    {
        try
        {
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null)
            {
                Log.Error($"Level {source} could not be read: the file holds null instead of a level object.");
                return null;
            }
            var level = Level();
            // Only comments may follow the level; the tokenizer refuses anything else.
            reader.Read();
            return level;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            string what = e.Message.TrimEnd('.');
            long at = e is JsonException { LineNumber: long given } ? given + 1 : LineAt(reader.TokenStartIndex);
            Log.Error($"Level {source} could not be read: {what} (line {at}, at {Path()}).");
            return null;
        }
    }

    LevelData Level()
    {
        Expect<LevelData>(JsonTokenType.StartObject);
        string? name = null;
        LevelSettingsData? settings = null;
        SkyData? sky = null;
        StartData? start = null;
        List<Vector3>? route = null;
        List<PieceData>? pieces = null;
        Dictionary<string, JsonElement>? unknown = null;
        while (NextKey())
        {
            if (Key("name"u8, "name")) { name = String(); }
            else if (Key("settings"u8, "settings")) { settings = Settings(); }
            else if (Key("sky"u8, "sky")) { sky = Sky(); }
            else if (Key("start"u8, "start")) { start = Start(); }
            else if (Key("route"u8, "route")) { route = Route(); }
            else if (Key("pieces"u8, "pieces")) { pieces = Pieces(); }
            else { Unknown(ref unknown); }
            Leave();
        }
        return new LevelData
        {
            Name = name,
            Settings = settings,
            Sky = sky,
            Start = start,
            Route = route,
            Pieces = pieces,
            Unknown = unknown,
            PieceLines = [.. pieceLines],
        };
    }

    LevelSettingsData? Settings()
    {
        if (!Begin<LevelSettingsData>())
        {
            return null;
        }
        var settings = new LevelSettingsData();
        Dictionary<string, JsonElement>? unknown = null;
        while (NextKey())
        {
            // The tuning values are declared once, in LevelTuning; each is read by its name there.
            TuningValue? value = null;
            foreach (var candidate in LevelTuning.Values)
            {
                if (reader.ValueTextEquals(candidate.Name))
                {
                    value = candidate;
                    break;
                }
            }
            if (value is not null)
            {
                Enter(value.Name);
                value.Write(settings, reader.GetSingle());
            }
            else
            {
                Unknown(ref unknown);
            }
            Leave();
        }
        return settings with { Unknown = unknown };
    }

    SkyData? Sky()
    {
        if (!Begin<SkyData>())
        {
            return null;
        }
        Color? zenith = null, horizon = null, ground = null, city = null;
        Dictionary<string, JsonElement>? unknown = null;
        while (NextKey())
        {
            if (Key("zenith"u8, "zenith")) { zenith = Colour(); }
            else if (Key("horizon"u8, "horizon")) { horizon = Colour(); }
            else if (Key("ground"u8, "ground")) { ground = Colour(); }
            else if (Key("city"u8, "city")) { city = Colour(); }
            else { Unknown(ref unknown); }
            Leave();
        }
        return new SkyData { Zenith = zenith, Horizon = horizon, Ground = ground, City = city, Unknown = unknown };
    }

    StartData? Start()
    {
        if (!Begin<StartData>())
        {
            return null;
        }
        Vector3? position = null;
        float yaw = 0f;
        Dictionary<string, JsonElement>? unknown = null;
        while (NextKey())
        {
            if (Key("position"u8, "position")) { position = Vector(); }
            else if (Key("yaw"u8, "yaw")) { yaw = reader.GetSingle(); }
            else { Unknown(ref unknown); }
            Leave();
        }
        return new StartData { Position = position, Yaw = yaw, Unknown = unknown };
    }

    List<Vector3>? Route()
    {
        if (!BeginList<List<Vector3>>())
        {
            return null;
        }
        var route = new List<Vector3>();
        while (NextItem(route.Count))
        {
            route.Add(LevelJson.ReadVector(ref reader));
            Leave();
        }
        return route;
    }

    List<PieceData>? Pieces()
    {
        if (!BeginList<List<PieceData>>())
        {
            return null;
        }
        var pieces = new List<PieceData>();
        while (NextItem(pieces.Count))
        {
            pieceLines.Add((int)LineAt(reader.TokenStartIndex));
            // A null item stays in the list, as the serializer kept it: the validator names it.
            pieces.Add(Piece()!);
            Leave();
        }
        return pieces;
    }

    WallRunData? WallRun()
    {
        if (!Begin<WallRunData>())
        {
            return null;
        }
        float? offsetFromWall = null;
        JumpData? jump = null;
        Dictionary<string, JsonElement>? unknown = null;
        while (NextKey())
        {
            if (Key("offsetFromWall"u8, "offsetFromWall")) { offsetFromWall = Number(); }
            else if (Key("jump"u8, "jump")) { jump = Jump(); }
            else { Unknown(ref unknown); }
            Leave();
        }
        return new WallRunData { OffsetFromWall = offsetFromWall, Jump = jump, Unknown = unknown };
    }

    JumpData? Jump()
    {
        if (!Begin<JumpData>())
        {
            return null;
        }
        float? jumpForce = null;
        Vector3? direction = null;
        int? forceFlipIndex = null;
        Dictionary<string, JsonElement>? unknown = null;
        while (NextKey())
        {
            if (Key("jumpForce"u8, "jumpForce")) { jumpForce = Number(); }
            else if (Key("direction"u8, "direction")) { direction = Vector(); }
            else if (Key("forceFlipIndex"u8, "forceFlipIndex")) { forceFlipIndex = Integer(); }
            else { Unknown(ref unknown); }
            Leave();
        }
        return new JumpData { JumpForce = jumpForce, Direction = direction, ForceFlipIndex = forceFlipIndex, Unknown = unknown };
    }

    List<string>? Strings()
    {
        if (!BeginList<List<string>>())
        {
            return null;
        }
        var strings = new List<string>();
        while (NextItem(strings.Count))
        {
            strings.Add(String()!);
            Leave();
        }
        return strings;
    }

    string? String() => reader.GetString();

    float? Number() => reader.TokenType == JsonTokenType.Null ? null : reader.GetSingle();

    int? Integer() => reader.TokenType == JsonTokenType.Null ? null : reader.GetInt32();

    Vector3? Vector() => reader.TokenType == JsonTokenType.Null ? null : LevelJson.ReadVector(ref reader);

    Color? Colour() => reader.TokenType == JsonTokenType.Null ? null : LevelJson.ReadColor(ref reader);
}
