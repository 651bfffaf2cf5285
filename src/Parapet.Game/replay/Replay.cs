using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Parapet.Engine;

/// <summary>Where the runner was at one frame of a recorded run (for the ghost).</summary>
public readonly record struct RunnerPose(Vector3 Position, float Yaw);

/// <summary>
/// One recorded run: what the game started from (the level asked for, the random seed, the screen
/// size and the saved store as it was), every frame's raw input and real time from the start of the
/// process to the run's result, the result line the run printed and the runner's path during the
/// run. Replaying the frames from the same start gives the same run, frame for frame.
/// </summary>
/// <remarks>
/// The file is little-endian binary: the magic "PRPLAY", a version, the header, the store's
/// entries, the result line, the path, then the input tape. Every count is bounded before
/// anything is allocated for it, so a file from outside can't make the reader crash or hang.
/// </remarks>
public sealed class Replay
{
    public const ushort Version = 1;
    public const int MaxFileBytes = 48 << 20;
    public const int MaxStoreEntries = 4096;
    public const int MaxTextBytes = 1 << 20;
    public const int MaxResultBytes = 4096;
    public const int MaxScreenSide = 16384;
    static ReadOnlySpan<byte> Magic => "PRPLAY"u8;

    /// <summary>The level the launch asked for (1-based); 0 lets the saved progress pick it.</summary>
    public required int LaunchLevel { get; init; }

    public required int Seed { get; init; }

    public required int ScreenWidth { get; init; }

    public required int ScreenHeight { get; init; }

    /// <summary>The frame (counted from 1) in which the run's result came.</summary>
    public required int ResultFrame { get; init; }

    /// <summary>The run's seconds of game time from its start to the finish.</summary>
    public required float RunTime { get; init; }

    /// <summary>The one-line JSON result the run had.</summary>
    public required string ResultLine { get; init; }

    public required IReadOnlyList<KeyValuePair<string, StoredValue>> Store { get; init; }

    public required IReadOnlyList<RunnerPose> Path { get; init; }

    public required InputTape Tape { get; init; }

    public bool IsWin => ResultLine.Contains("\"result\":\"win\"", StringComparison.Ordinal);

    public byte[] Encode()
    {
        using var output = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        output.Write(Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(word, Version);
        output.Write(word[..2]);
        foreach (int value in (ReadOnlySpan<int>)[LaunchLevel, Seed, ScreenWidth, ScreenHeight, ResultFrame])
        {
            WriteInt(output, value);
        }
        BinaryPrimitives.WriteSingleLittleEndian(word, RunTime);
        output.Write(word);
        WriteText(output, ResultLine);
        WriteInt(output, Store.Count);
        foreach (var (key, value) in Store)
        {
            WriteText(output, key);
            output.WriteByte((byte)value.Kind);
            switch (value.Kind)
            {
                case StoredKind.Int:
                    WriteInt(output, value.Int);
                    break;
                case StoredKind.Float:
                    BinaryPrimitives.WriteSingleLittleEndian(word, value.Float);
                    output.Write(word);
                    break;
                default:
                    WriteText(output, value.String);
                    break;
            }
        }
        WriteInt(output, Path.Count);
        foreach (var pose in Path)
        {
            foreach (float f in (ReadOnlySpan<float>)[pose.Position.X, pose.Position.Y, pose.Position.Z, pose.Yaw])
            {
                BinaryPrimitives.WriteSingleLittleEndian(word, f);
                output.Write(word);
            }
        }
        Tape.Encode(output, ResultFrame);
        return output.ToArray();
    }

    static void WriteInt(Stream output, int value)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(word, value);
        output.Write(word);
    }

    static void WriteText(Stream output, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        WriteInt(output, bytes.Length);
        output.Write(bytes);
    }

    /// <summary>Reads the replay file at <paramref name="path"/>; null with a sentence for the player when it can't be used.</summary>
    public static Replay? TryRead(string path, out string problem)
    {
        byte[]? bytes = SmallFile.TryRead(path, MaxFileBytes, out problem);
        if (bytes is null)
        {
            problem = $"The replay {path} can't be read: {problem}.";
            return null;
        }
        var replay = TryDecode(bytes, out problem);
        if (replay is null)
        {
            problem = $"The replay {path} is refused: {problem}.";
        }
        return replay;
    }

    /// <summary>Decodes a replay; null with the reason when the bytes are not a replay this game can play.</summary>
    public static Replay? TryDecode(ReadOnlySpan<byte> data, out string problem)
    {
        var reader = new Reader(data);
        problem = "";
        if (data.Length < Magic.Length + 2 || !data[..Magic.Length].SequenceEqual(Magic))
        {
            problem = "it is not a replay file";
            return null;
        }
        reader.Skip(Magic.Length);
        int version = reader.UInt16();
        if (version != Version)
        {
            problem = $"it is a replay of version {version}, and this game plays version {Version}";
            return null;
        }
        int level = reader.Int(), seed = reader.Int(), width = reader.Int(), height = reader.Int(), resultFrame = reader.Int();
        float runTime = reader.Float();
        string? result = reader.Text(MaxResultBytes);
        if (reader.Failed || result is null)
        {
            problem = "its header is cut short or damaged";
            return null;
        }
        if (level < 0 || level > LevelCatalog.Count || width is < 1 or > MaxScreenSide || height is < 1 or > MaxScreenSide
            || resultFrame is < 1 or > InputTape.MaxFrames || !(runTime >= 0f && float.IsFinite(runTime)) || !result.StartsWith('{'))
        {
            problem = "its header holds values no run has (level, screen, frame or time)";
            return null;
        }
        int entries = reader.Int();
        if (entries < 0 || entries > MaxStoreEntries)
        {
            problem = $"it claims {entries} saved entries (at most {MaxStoreEntries})";
            return null;
        }
        var store = new List<KeyValuePair<string, StoredValue>>(Math.Min(entries, 64));
        for (int i = 0; i < entries; i++)
        {
            string? key = reader.Text(MaxTextBytes);
            var kind = (StoredKind)reader.Byte();
            StoredValue? value = kind switch
            {
                StoredKind.Int => StoredValue.Of(reader.Int()),
                StoredKind.Float => StoredValue.Of(reader.Float()),
                StoredKind.String => reader.Text(MaxTextBytes) is { } text ? StoredValue.Of(text) : null,
                _ => null,
            };
            if (reader.Failed || key is null || value is null)
            {
                problem = $"its saved entry {i} is cut short or damaged";
                return null;
            }
            store.Add(new(key, value.Value));
        }
        int poses = reader.Int();
        if (poses < 0 || poses > resultFrame || poses > reader.Remaining / 16)
        {
            problem = $"it claims {poses} path points, more than it holds or than its frames";
            return null;
        }
        var path = new RunnerPose[poses];
        for (int i = 0; i < poses; i++)
        {
            path[i] = new RunnerPose(new Vector3(reader.Float(), reader.Float(), reader.Float()), reader.Float());
            if (!float.IsFinite(path[i].Position.X + path[i].Position.Y + path[i].Position.Z + path[i].Yaw))
            {
                problem = $"its path point {i} is not a place";
                return null;
            }
        }
        if (reader.Failed)
        {
            problem = "its path is cut short";
            return null;
        }
        var tape = InputTape.TryDecode(data[reader.At..], out int used, out problem);
        if (tape is null)
        {
            return null;
        }
        if (tape.Count != resultFrame)
        {
            problem = $"it holds {tape.Count} input frames but its result came at frame {resultFrame}";
            return null;
        }
        if (reader.At + used != data.Length)
        {
            problem = "it has bytes after its last frame";
            return null;
        }
        return new Replay
        {
            LaunchLevel = level,
            Seed = seed,
            ScreenWidth = width,
            ScreenHeight = height,
            ResultFrame = resultFrame,
            RunTime = runTime,
            ResultLine = result,
            Store = store,
            Path = path,
            Tape = tape,
        };
    }

    /// <summary>Reads little-endian values; a read past the end sets <see cref="Failed"/> and gives zero.</summary>
    ref struct Reader(ReadOnlySpan<byte> data)
    {
        readonly ReadOnlySpan<byte> data = data;

        public int At { get; private set; }

        public bool Failed { get; private set; }

        public readonly int Remaining => data.Length - At;

        ReadOnlySpan<byte> Take(int count)
        {
            if (Failed || count < 0 || Remaining < count)
            {
                Failed = true;
                return default;
            }
            var span = data.Slice(At, count);
            At += count;
            return span;
        }

        public void Skip(int count) => Take(count);

        public byte Byte() => Take(1) is { Length: 1 } b ? b[0] : (byte)0;

        public int UInt16() => Take(2) is { Length: 2 } b ? BinaryPrimitives.ReadUInt16LittleEndian(b) : 0;

        public int Int() => Take(4) is { Length: 4 } b ? BinaryPrimitives.ReadInt32LittleEndian(b) : 0;

        public float Float() => Take(4) is { Length: 4 } b ? BinaryPrimitives.ReadSingleLittleEndian(b) : 0f;

        public string? Text(int maxBytes)
        {
            int length = Int();
            if (Failed || length < 0 || length > maxBytes || length > Remaining)
            {
                Failed = true;
                return null;
            }
            try
            {
                return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Take(length));
            }
            catch (ArgumentException)
            {
                Failed = true;
                return null;
            }
        }
    }
}
