/*
 * Checks replays from their bytes up to what the player sees of them. The first class encodes a
 * made-up replay, damages it and expects TryDecode or TryRead to answer null with a reason, then
 * feeds such replays to BestRuns to see which one is kept. The later classes play whole headless
 * runs into a folder on disk and look at the time labels and the ghost that come from the kept
 * best run. BestRuns' cache and the game's statics outlive a single test, so setup and cleanup
 * reset them around the tests that touch them.
 */
using System.Buffers.Binary;
using System.Numerics;
using Parapet.Engine;

namespace Parapet.Game.Tests.Replays;

/// <summary>Replay files from outside are refused with a reason, never a crash or a hang; the best run per level lives beside the store.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// The random part gives each test a folder of its own, so files left by one can't decide the
    /// outcome of another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "parapet-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests()
    {
        Directory.CreateDirectory(folder);
        // The cache is static, so a best time remembered by an earlier test could otherwise answer
        // in place of the files.
        BestRuns.ForgetCache();
    }

    public void Dispose()
    {
        BestRuns.ForgetCache();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Only the path matters here: BestRuns derives its replay folder, FolderName, from the
    /// directory this file would lie in.
    /// </summary>
    string StoreFile => Path.Combine(folder, KeyValueStore.FileName);

    /// <summary>
    /// Result and time are what decide whether BestRuns keeps the replay as best; frames sets the
    /// tape's length, ResultFrame and the count in the result line together, so the three agree.
    /// The pointer moves every frame, is held in a cycle of 10 and the key in a cycle of 7, so a
    /// decoder that shifts or repeats frames gives a visible difference.
    /// </summary>
    static Replay Sample(string result = "win", float time = 12.5f, int frames = 40)
    {
        var tape = new InputTape();
        var frame = new InputFrame();
        for (int i = 0; i < frames; i++)
        {
            frame.PointerPosition = new Vector2(i * 3, 500);
            frame.PointerHeld = i % 10 < 5;
            frame.SetKey(Key.A, held: i % 7 == 0);
            frame.ScrollWheel = i == 3 ? 1f : 0f;
            tape.Add(frame, 1f / 60f);
        }
        // The store holds one string, one int and one float, so each of these value kinds passes
        // through the encoder.
        return new Replay
        {
            LaunchLevel = 1,
            Seed = 7,
            ScreenWidth = 540,
            ScreenHeight = 960,
            ResultFrame = frames,
            RunTime = time,
            ResultLine = $"{{\"level\":1,\"result\":\"{result}\",\"coins\":0,\"frames\":{frames},\"time\":{time}}}",
            Store = [new("SaveData", StoredValue.Of("{\"level\":0}")), new("Sound", StoredValue.Of(1)), new("Volume", StoredValue.Of(0.5f))],
            Path = [new RunnerPose(new Vector3(0, 1, 2), 90f), new RunnerPose(new Vector3(0, 1, 3), 91f)],
            Tape = tape,
        };
    }

    [Fact]
    public void A_replay_reads_back_as_it_was_written_frame_for_frame()
    {
        var sample = Sample();
        var back = Replay.TryDecode(sample.Encode(), out string problem);

        Assert.True(back is not null, problem);
        Assert.Equal(sample.ResultLine, back.ResultLine);
        Assert.Equal(sample.Store.Select(e => (e.Key, e.Value.Kind, e.Value.String, e.Value.Int, e.Value.Float)),
            back.Store.Select(e => (e.Key, e.Value.Kind, e.Value.String, e.Value.Int, e.Value.Float)));
        Assert.Equal(sample.Path, back.Path);
        // Play writes a frame's state into the object it is given, so one object per tape serves
        // the whole loop.
        var a = new InputFrame();
        var b = new InputFrame();
        for (int i = 0; i < sample.Tape.Count; i++)
        {
            sample.Tape.Play(i, a);
            back.Tape.Play(i, b);
            Assert.Equal((a.PointerPosition, a.PointerHeld, a.ScrollWheel, a.IsKeyHeld(Key.A)), (b.PointerPosition, b.PointerHeld, b.ScrollWheel, b.IsKeyHeld(Key.A)));
        }
    }

    [Fact]
    public void Every_cut_of_a_replay_is_refused_with_a_reason()
    {
        byte[] bytes = Sample().Encode();
        // The loop stops one byte short of the full file, the only length that has to decode.
        for (int length = 0; length < bytes.Length; length++)
        {
            Assert.Null(Replay.TryDecode(bytes.AsSpan(0, length), out string problem));
            Assert.False(string.IsNullOrEmpty(problem), $"no reason for a cut at {length}");
        }
    }

    [Fact]
    public void Damaged_replay_bytes_are_refused_with_a_reason_or_read_as_a_replay_that_writes_back_the_same()
    {
        // Damage may hit a byte that still leaves a valid replay. The comparison is therefore
        // between the first and second re-encoding, not with the damaged input: whatever was
        // accepted must settle into one stable form. The 300-frame failed run adds a longer tape
        // to mutate.
        Parapet.Tests.Shared.Mutations.Check(Parapet.Tests.Shared.Mutations.OfBytes(Sample().Encode(), Sample("fail", 3f, 300).Encode()), bytes =>
        {
            var replay = Replay.TryDecode(bytes, out string problem);
            if (replay is null)
            {
                Assert.False(string.IsNullOrEmpty(problem));
                return;
            }
            byte[] again = replay.Encode();
            var back = Replay.TryDecode(again, out problem);
            Assert.True(back is not null, problem);
            Assert.Equal(again, back.Encode());
        }, runs: 300);
    }

    /// <summary>
    /// Each row pairs a case of the switch below with a fragment of the expected reason. A name
    /// without a case leaves the bytes intact, so the replay decodes and the test fails at
    /// Assert.Null.
    /// </summary>
    public static TheoryData<string, string> Damaged() => new()
    {
        { "foreign", "not a replay file" },
        { "version", "version 99" },
        { "level", "header holds values" },
        { "frames", "more than it holds" },
        { "entries", "saved entries" },
        { "time", "holds values no device reports" },
        { "trailing", "bytes after its last frame" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_replay_is_refused_naming_what_is_wrong(string damage, string reason)
    {
        var sample = Sample();
        byte[] bytes = sample.Encode();
        // The version takes two bytes at offset 6, so the fields after it start at 8. The result
        // line's length is at 8 + 24 = 32, its text at 36, and the entry count follows the text: a
        // line of 60 bytes puts it at 96. A change to the file layout has to be repeated in these
        // offsets.
        int header = 6 + 2, resultLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(header + 24));
        int entries = header + 28 + resultLength;
        // The tape ends the file; its frame count is its first word.
        using var tapeBytes = new MemoryStream();
        // The tape's offset depends on everything before it, so the tape is encoded alone to learn
        // its length, which is then taken off the end of the file.
        sample.Tape.Encode(tapeBytes, sample.Tape.Count);
        int tape = bytes.Length - (int)tapeBytes.Length;
        switch (damage)
        {
            case "foreign":
                bytes = "{\"level\":1}"u8.ToArray();
                break;
            case "version":
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(6), 99);
                break;
            case "level":
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(header), 10_000);
                break;
            case "entries":
                // The count claims far more entries than the file has bytes, so it must be refused
                // before anyone allocates or loops by it.
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(entries), int.MaxValue);
                break;
            case "frames":
                // The tape really holds 40 frames.
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(tape), 2_000_000);
                break;
            case "time":
                // NaN makes every less-than or greater-than comparison false, so a plain test for
                // too small or too large would let it through.
                BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(tape + 4), float.NaN);
                break;
            case "trailing":
                // All fields still decode; only a check that the input is used up notices the
                // extra byte.
                bytes = [.. bytes, 0];
                break;
        }

        Assert.Null(Replay.TryDecode(bytes, out string problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void Files_that_are_too_large_or_not_files_are_refused_before_they_are_read()
    {
        string huge = Path.Combine(folder, "huge.replay");
        using (var stream = File.Create(huge))
        {
            // SetLength reaches one byte over the limit without writing that much content.
            stream.SetLength(Replay.MaxFileBytes + 1L);
        }
        Assert.Null(Replay.TryRead(huge, out string problem));
        Assert.Contains("larger than", problem);

        Assert.Null(Replay.TryRead(folder, out problem));
        Assert.Contains("not a regular file", problem);
        // This device never reaches an end of file, so a reader that opened it and read on would
        // hang.
        Assert.Null(Replay.TryRead("/dev/zero", out problem));
        Assert.Contains("not a regular file", problem);
        Assert.Null(Replay.TryRead(Path.Combine(folder, "none.replay"), out problem));
        Assert.Contains("no such file", problem);
    }

    [Fact]
    public void The_best_run_is_replaced_only_by_a_faster_win_and_survives_a_restart()
    {
        Assert.Null(BestRuns.BestTime(StoreFile, 1));

        // An Outcome holds the best time after the call and whether this run set it. From 20 s on,
        // a slower win, a failed run of 3 s and a tie all leave 20 s standing; only the 15 s win
        // replaces it.
        Assert.Equal(new BestRuns.Outcome(20f, true), BestRuns.Keep(StoreFile, 1, Sample(time: 20f)));
        Assert.Equal(new BestRuns.Outcome(20f, false), BestRuns.Keep(StoreFile, 1, Sample(time: 25f)));
        Assert.Equal(new BestRuns.Outcome(20f, false), BestRuns.Keep(StoreFile, 1, Sample("fail", time: 3f)));
        Assert.Equal(new BestRuns.Outcome(20f, false), BestRuns.Keep(StoreFile, 1, Sample(time: 20f)));
        Assert.Equal(new BestRuns.Outcome(15f, true), BestRuns.Keep(StoreFile, 1, Sample(time: 15f)));
        Assert.Null(BestRuns.BestTime(StoreFile, 2));

        // Forgetting the cache plays the part of a restart: the next answers have to come from
        // disk.
        BestRuns.ForgetCache();
        Assert.Equal(15f, BestRuns.BestTime(StoreFile, 1));
        Assert.Equal(15f, BestRuns.BestReplay(StoreFile, 1)?.RunTime);
        // The newest run is kept too, whatever its time; no temporary file is left.
        Assert.Equal(15f, Replay.TryRead(BestRuns.LatestFile(Path.Combine(folder, BestRuns.FolderName), 1), out _)?.RunTime);
        // The two files are the best and the latest run of level 1.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(folder, BestRuns.FolderName)).Length);
        // A store in memory keeps no replays.
        Assert.Equal(new BestRuns.Outcome(null, false), BestRuns.Keep(null, 1, Sample(time: 1f)));
    }

    [Fact]
    public void A_corrupt_best_file_leaves_the_best_time_empty_with_one_log_line_until_a_win_replaces_it()
    {
        string replays = Path.Combine(folder, BestRuns.FolderName);
        Directory.CreateDirectory(replays);
        // Thirty bytes end before the result line's length at offset 32, so the file can't decode.
        File.WriteAllBytes(BestRuns.BestFile(replays, 1), Sample().Encode()[..30]);
        using var log = new LogCapture();

        Assert.Null(BestRuns.BestTime(StoreFile, 1));
        // The second question must not log again, which means the failed read has to be remembered
        // as well.
        Assert.Null(BestRuns.BestTime(StoreFile, 1));
        var line = Assert.Single(log.Entries);
        Assert.Contains("best-level-1.replay", line.Message);

        // The broken file came from a 12.5 s win. A win of 30 s still counts as a new best,
        // because an unreadable file offers no time to beat.
        Assert.Equal(new BestRuns.Outcome(30f, true), BestRuns.Keep(StoreFile, 1, Sample(time: 30f)));
        BestRuns.ForgetCache();
        Assert.Equal(30f, BestRuns.BestTime(StoreFile, 1));
    }
}

/// <summary>The result and main screens show the run's time against the level's best.</summary>
public sealed class BestTimeScreenTests() : GameFolderFixture("best")
{
    [Fact]
    public void A_first_win_is_marked_as_a_new_best_and_the_next_main_screen_shows_it()
    {
        // The store is opened on disk because a store in memory keeps no replays, and the best
        // time is looked up through its FilePath.
        using var world = new World { Store = KeyValueStore.Open(Folder) };
        var report = HeadlessRun.Run(world, 1, 60 * 60, AutopilotGoal.Finish);
        Assert.Equal(RunReport.Win, report.Result);

        Assert.Equal("TIME " + BestTimeLabels.Format(report.Time), world.FindObject("Run Time")?.GetComponent<Parapet.Engine.UI.Text>()?.Content);
        Assert.True(world.FindObject("New Best")?.ActiveSelf);
        Assert.Equal(report.Time, BestRuns.BestTime(world.Store.FilePath, 1));

        // Retrying the level builds its main screen again, now with the best time.
        world.Scenes.Load(world.Scenes.ActiveBuildIndex);
        world.Step(1f / 60f);
        Assert.Equal("BEST " + BestTimeLabels.Format(report.Time), world.FindObject("Best Time")?.GetComponent<Parapet.Engine.UI.Text>()?.Content);
    }

    /// <summary>
    /// From 60 s on the minutes are split off and the seconds padded to two digits: 65.2 becomes 1
    /// minute and 05.20.
    /// </summary>
    [Theory]
    [InlineData(16.954f, "16.95 s")]
    [InlineData(0f, "0.00 s")]
    [InlineData(65.2f, "1:05.20")]
    public void Times_read_as_seconds_and_from_a_minute_on_as_minutes(float seconds, string text) =>
        Assert.Equal(text, BestTimeLabels.Format(seconds));
}

/// <summary>The ghost of the best run races beside the player and changes nothing of the player's run.</summary>
public sealed class RunGhostTests() : GameFolderFixture("ghost")
{
    [Fact]
    public void The_ghost_runs_the_best_path_without_colliders_and_the_run_beside_it_is_the_same_run()
    {
        // The first run (no best yet, no ghost) sets the best; the next starts from the same saved progress.
        string first;
        using (var world = new World { Store = KeyValueStore.Open(Folder) })
        {
            first = HeadlessRun.Run(world, 1, 60 * 60, AutopilotGoal.Finish).ToJson();
            // Emptying the store returns the progress to its starting state, while the best
            // replay, kept in files of its own, stays for the ghost to follow.
            world.Store.DeleteAll();
            world.Store.Save();
        }
        GameStatics.Reset();

        using (var world = new World { Store = KeyValueStore.Open(Folder) })
        {
            var seen = new List<Vector3>();
            // A missing ghost is recorded as NaN, whose distance is never below 1, so the check
            // further down fails instead of throwing inside the event handler.
            void Watch(bool _) => seen.Add(world.FindObject(RunGhost.ObjectName)?.Transform.Position ?? new Vector3(float.NaN));
            GameEvents.OnResults += Watch;
            try
            {
                Assert.Equal(first, HeadlessRun.Run(world, 1, 60 * 60, AutopilotGoal.Finish).ToJson());
            }
            finally
            {
                // OnResults is static, so a handler left on it would hold this world and be called
                // by later runs.
                GameEvents.OnResults -= Watch;
            }
            var ghost = world.FindObject(RunGhost.ObjectName);
            Assert.NotNull(ghost);
            Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
            // At the result it stands where the best run's path ends, far from where it started.
            var path = BestRuns.BestReplay(world.Store.FilePath, 1)!.Path;
            // Single also demands that the results event came exactly once.
            Assert.True(Vector3.Distance(seen.Single(), path[^1].Position) < 1f, $"ghost at {seen.Single()}, path ends at {path[^1].Position}");
            // On a very short path a ghost that never left its start would pass the check above;
            // 20 units rule that out.
            Assert.True(Vector3.Distance(path[0].Position, path[^1].Position) > 20f);
        }
        GameStatics.Reset();

        using (var world = new World { Store = KeyValueStore.Open(Folder) })
        {
            // A best run exists by now, so the ghost's absence comes from the setting and not from
            // a lack of a path.
            world.Store.SetInt(RunGhost.SettingKey, 0);
            HeadlessRun.Run(world, 1, 600, AutopilotGoal.Finish);
            Assert.Null(world.FindObject(RunGhost.ObjectName));
        }
    }
}

/// <summary>
/// A data Folder of its own for a test that plays headless runs into it, with the best-run cache
/// forgotten before and the game's statics put back after.
/// </summary>
public abstract class GameFolderFixture : IDisposable
{
    protected GameFolderFixture(string tag)
    {
        // Only the name is made here, not the directory, which is why Dispose asks whether it
        // exists before deleting.
        Folder = Path.Combine(Path.GetTempPath(), "parapet-" + tag + "-" + Guid.NewGuid().ToString("N"));
        BestRuns.ForgetCache();
    }

    protected string Folder { get; }

    public void Dispose()
    {
        GameStatics.Reset();
        BestRuns.ForgetCache();
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
        GC.SuppressFinalize(this);
    }
}
