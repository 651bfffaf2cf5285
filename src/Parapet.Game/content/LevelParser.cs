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
internal ref struct LevelParser
{
    static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Key characters the serializer's paths quote (['a key']) instead of writing after a dot.
    static readonly System.Buffers.SearchValues<char> PathSpecials = System.Buffers.SearchValues.Create(". '/\"[]()\t\n\r\f\b\\\u0085\u2028\u2029");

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

    PieceData? Piece()
    {
        if (!Begin<PieceData>())
        {
            return null;
        }
        string? kind = null, id = null, tutorialType = null, shape = null, material = null, parapet = null, startPoint = null, endPoint = null;
        Vector3? position = null, size = null, rotation = null, from = null, to = null, direction = null, offset = null;
        float? width = null, radius = null, speedGain = null, enterDuration = null, exitDuration = null, mass = null, jumpForce = null;
        float? timeScale = null, duration = null, fadeInTime = null, fadeOutTime = null, speed = null, range = null, prediction = null, followSpeed = null;
        int? count = null, amount = null, seed = null, forceFlipIndex = null;
        bool? isLongSlide = null;
        List<string>? props = null;
        WallRunData? run = null;
        Dictionary<string, JsonElement>? unknown = null;
        while (NextKey())
        {
            if (Key("kind"u8, "kind")) { kind = String(); }
            else if (Key("id"u8, "id")) { id = String(); }
            else if (Key("position"u8, "position")) { position = Vector(); }
            else if (Key("size"u8, "size")) { size = Vector(); }
            else if (Key("rotation"u8, "rotation")) { rotation = Vector(); }
            else if (Key("from"u8, "from")) { from = Vector(); }
            else if (Key("to"u8, "to")) { to = Vector(); }
            else if (Key("width"u8, "width")) { width = Number(); }
            else if (Key("radius"u8, "radius")) { radius = Number(); }
            else if (Key("count"u8, "count")) { count = Integer(); }
            else if (Key("amount"u8, "amount")) { amount = Integer(); }
            else if (Key("speedGain"u8, "speedGain")) { speedGain = Number(); }
            else if (Key("enterDuration"u8, "enterDuration")) { enterDuration = Number(); }
            else if (Key("exitDuration"u8, "exitDuration")) { exitDuration = Number(); }
            else if (Key("tutorialType"u8, "tutorialType")) { tutorialType = String(); }
            else if (Key("shape"u8, "shape")) { shape = String(); }
            else if (Key("mass"u8, "mass")) { mass = Number(); }
            else if (Key("material"u8, "material")) { material = String(); }
            else if (Key("props"u8, "props")) { props = Strings(); }
            else if (Key("parapet"u8, "parapet")) { parapet = String(); }
            else if (Key("seed"u8, "seed")) { seed = Integer(); }
            else if (Key("startPoint"u8, "startPoint")) { startPoint = String(); }
            else if (Key("endPoint"u8, "endPoint")) { endPoint = String(); }
            else if (Key("run"u8, "run")) { run = WallRun(); }
            else if (Key("jumpForce"u8, "jumpForce")) { jumpForce = Number(); }
            else if (Key("direction"u8, "direction")) { direction = Vector(); }
            else if (Key("forceFlipIndex"u8, "forceFlipIndex")) { forceFlipIndex = Integer(); }
            else if (Key("isLongSlide"u8, "isLongSlide")) { isLongSlide = reader.TokenType == JsonTokenType.Null ? null : reader.GetBoolean(); }
            else if (Key("timeScale"u8, "timeScale")) { timeScale = Number(); }
            else if (Key("duration"u8, "duration")) { duration = Number(); }
            else if (Key("fadeInTime"u8, "fadeInTime")) { fadeInTime = Number(); }
            else if (Key("fadeOutTime"u8, "fadeOutTime")) { fadeOutTime = Number(); }
            else if (Key("speed"u8, "speed")) { speed = Number(); }
            else if (Key("range"u8, "range")) { range = Number(); }
            else if (Key("futurePositionPredictionTime"u8, "futurePositionPredictionTime")) { prediction = Number(); }
            else if (Key("horizontalFollowSpeed"u8, "horizontalFollowSpeed")) { followSpeed = Number(); }
            else if (Key("offset"u8, "offset")) { offset = Vector(); }
            else { Unknown(ref unknown); }
            Leave();
        }
        return new PieceData
        {
            Kind = kind,
            Id = id,
            Position = position,
            Size = size,
            Rotation = rotation,
            From = from,
            To = to,
            Width = width,
            Radius = radius,
            Count = count,
            Amount = amount,
            SpeedGain = speedGain,
            EnterDuration = enterDuration,
            ExitDuration = exitDuration,
            TutorialType = tutorialType,
            Shape = shape,
            Mass = mass,
            Material = material,
            Props = props,
            Parapet = parapet,
            Seed = seed,
            StartPoint = startPoint,
            EndPoint = endPoint,
            Run = run,
            JumpForce = jumpForce,
            Direction = direction,
            ForceFlipIndex = forceFlipIndex,
            IsLongSlide = isLongSlide,
            TimeScale = timeScale,
            Duration = duration,
            FadeInTime = fadeInTime,
            FadeOutTime = fadeOutTime,
            Speed = speed,
            Range = range,
            FuturePositionPredictionTime = prediction,
            HorizontalFollowSpeed = followSpeed,
            Offset = offset,
            Unknown = unknown,
        };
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

    /// <summary>At an object's value: false for null, true at its start, and a refusal for anything else.</summary>
    bool Begin<T>()
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return false;
        }
        Expect<T>(JsonTokenType.StartObject);
        return true;
    }

    bool BeginList<T>()
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return false;
        }
        Expect<T>(JsonTokenType.StartArray);
        return true;
    }

    void Expect<T>(JsonTokenType token)
    {
        if (reader.TokenType != token)
        {
            throw new JsonException($"The JSON value could not be converted to {typeof(T)}.");
        }
    }

    /// <summary>Moves to the next key of the object; false at its end.</summary>
    bool NextKey()
    {
        reader.Read();
        return reader.TokenType != JsonTokenType.EndObject;
    }

    /// <summary>When the key is <paramref name="utf8"/>, steps onto its value and into the path.</summary>
    bool Key(ReadOnlySpan<byte> utf8, string name)
    {
        if (!reader.ValueTextEquals(utf8))
        {
            return false;
        }
        Enter(name);
        return true;
    }

    void Enter(string name)
    {
        path.Add(new PathStep(name, -1));
        reader.Read();
    }

    /// <summary>Moves to the next item of the array (index <paramref name="index"/> in the path); false at its end.</summary>
    bool NextItem(int index)
    {
        path.Add(new PathStep(null, index));
        reader.Read();
        if (reader.TokenType == JsonTokenType.EndArray)
        {
            Leave();
            return false;
        }
        return true;
    }

    void Leave() => path.RemoveAt(path.Count - 1);

    void Unknown(ref Dictionary<string, JsonElement>? unknown)
    {
        string key = reader.GetString()!;
        Enter(key);
        unknown ??= [];
        unknown[key] = JsonElement.ParseValue(ref reader);
    }

    /// <summary>The 1-based line of a byte offset, counting on from the last one asked (offsets only grow while reading).</summary>
    long LineAt(long offset)
    {
        if (offset < countedTo)
        {
            countedTo = 0;
            line = 1;
        }
        int end = (int)Math.Min(offset, text.Length);
        line += text[(int)countedTo..end].Count((byte)'\n');
        countedTo = end;
        return line;
    }

    /// <summary>The path to the value being read, as the serializer writes it: $.pieces[3]['odd key'].</summary>
    string Path()
    {
        var built = new System.Text.StringBuilder("$");
        foreach (var step in path)
        {
            if (step.Name is null)
            {
                built.Append('[').Append(step.Index).Append(']');
            }
            else if (step.Name.AsSpan().IndexOfAny(PathSpecials) >= 0)
            {
                built.Append("['").Append(step.Name).Append("']");
            }
            else
            {
                built.Append('.').Append(step.Name);
            }
        }
        return built.ToString();
    }
}
