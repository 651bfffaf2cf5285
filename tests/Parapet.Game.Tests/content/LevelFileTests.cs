/*
 * Tests the path from level text to a playable level: LevelReader turns JSON into data or null,
 * and LevelValidator then sorts what it finds into warnings, pieces left out and faults that make
 * the level unplayable. Most cases start from one small valid level and change a single thing in
 * it, so a reported problem can be traced to that change. Load runs both stages under a log
 * capture, since the logged lines are checked along with the report. The second class puts the
 * shipped levels through the same two stages and checks how level numbers map to build indices and
 * files.
 */
using Parapet.Engine;

namespace Parapet.Game.Tests.Content;

public class LevelFileTests
{
    // The smallest level the validator accepts without a word: a roof to start on, a finish
    // ahead, a death zone under the roofs and a route.
    const string Minimal = """
        {
          "name": "Test",
          "start": { "position": [0, 10, 0] },
          "route": [[0, 10, 0], [0, 10, 20]],
          "pieces": [
            { "kind": "rooftop", "position": [0, 10, 10], "size": [8, 10, 30] },
            { "kind": "deathZone", "position": [0, 2, 10], "size": [100, 4, 100] },
            { "kind": "finish", "position": [0, 11, 22] }
          ]
        }
        """;

    /// <summary>
    /// Runs both stages with the capture opened first, so lines logged while parsing are caught as
    /// well. The report is null when the text gave no level, because there is nothing to validate.
    /// The capture is handed over still open, and the caller must dispose it.
    /// </summary>
    static (LevelData? Level, LevelReport? Report, LogCapture Log) Load(string json)
    {
        var log = new LogCapture();
        var level = LevelReader.Parse(json, "test.json");
        var report = level is null ? null : LevelValidator.Validate(level, "test.json");
        return (level, report, log);
    }

    static string WithPieces(string pieces) => Minimal.Replace("""{ "kind": "finish", "position": [0, 11, 22] }""",
        """{ "kind": "finish", "position": [0, 11, 22] }, """ + pieces);

    [Fact]
    public void A_minimal_level_reads_and_validates_without_a_problem()
    {
        var (level, report, log) = Load(Minimal);
        using (log)
        {
            Assert.NotNull(level);
            Assert.Equal("Test", level.Name);
            Assert.Equal(3, level.Pieces!.Count);
            Assert.Equal(new System.Numerics.Vector3(8, 10, 30), level.Pieces[0].Size);
            Assert.True(report!.IsPlayable);
            // Problems holds warnings too, so an empty list means more than IsPlayable does. The
            // tests that edit Minimal rely on this: whatever they find reported comes from their
            // edit.
            Assert.Empty(report.Problems);
            Assert.Empty(log.Entries);
        }
    }

    /// <summary>
    /// The rows go from text that is no JSON, through JSON of the wrong shape, to a wrong value
    /// deep inside a level. The later rows expect a JSON path such as $.pieces[0].amount, which
    /// tells an author where to look.
    /// </summary>
    [Theory]
    [InlineData("", "Level test.json could not be read:")]
    [InlineData("{ \"name\": ", "Level test.json could not be read:")]
    [InlineData("null", "Level test.json could not be read: the file holds null instead of a level object.")]
    [InlineData("[1, 2]", "Level test.json could not be read:")]
    [InlineData("""{ "start": { "position": [0, 1] } }""", "Level test.json could not be read: expected a vector: an array of three numbers (line 1, at $.start.position")]
    [InlineData("""{ "start": { "position": "here" } }""", "expected a vector")]
    [InlineData("""{ "sky": { "zenith": "blue" } }""", "expected a colour")]
    [InlineData("""{ "pieces": [ { "kind": "coin", "amount": "lots" } ] }""", "at $.pieces[0].amount")]
    public void Text_that_is_not_a_level_gives_null_and_one_error_line(string json, string expected)
    {
        var (level, _, log) = Load(json);
        using (log)
        {
            Assert.Null(level);
            // One entry in the whole log: a failed read must not be followed by further lines
            // about the same text.
            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(expected, line.Message);
        }
    }

    /// <summary>
    /// "huge" is added to the shared kinds as a case of its own. The test makes that file itself,
    /// since it is an ordinary file whose length is the problem.
    /// </summary>
    public static TheoryData<string> Unreadable()
    {
        var kinds = Parapet.Tests.Shared.SpecialFiles.Kinds();
        kinds.Add("huge");
        return kinds;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task A_pipe_a_device_a_folder_or_a_huge_file_is_refused_without_hanging(string kind)
    {
        string dir = Path.Combine(Path.GetTempPath(), "parapet-levelfile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "level.json");
            if (kind == "huge")
            {
                using var file = File.Create(path);
                // One byte past the limit is the smallest size that must be refused. Setting the
                // length avoids writing megabytes of content, and the using closes the file at the
                // end of this block, before the reader opens it.
                file.SetLength(LevelReader.MaxFileBytes + 1);
            }
            else
            {
                Parapet.Tests.Shared.SpecialFiles.Make(path, kind);
            }
            using var log = new LogCapture();

            // Opening a pipe that has no writer can block for ever. Running the read on another
            // thread with a time limit turns such a hang into a TimeoutException, so the test
            // fails instead of stalling the whole run.
            var level = await Task.Run(() => LevelReader.ReadFile(path)).WaitAsync(TimeSpan.FromSeconds(30));

            Assert.Null(level);
            // The size check and the file type check have different messages, so the exact text
            // also proves which of the two refused the file.
            Assert.Equal($"Level {path} could not be read: " + (kind == "huge" ? "it is larger than 4 MiB." : "it is not a regular file."), Assert.Single(log.Entries).Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_missing_file_gives_null_and_a_line_naming_it()
    {
        using var log = new LogCapture();
        Assert.Null(LevelReader.ReadFile("/nonexistent/level99.json"));
        // Just the start of the line is compared, because the rest gives the reason for the
        // failure and may differ between systems.
        Assert.StartsWith("Level /nonexistent/level99.json could not be read:", Assert.Single(log.Entries).Message);
    }

    /// <summary>
    /// Each row breaks one rule for a piece. Some rows could break two: a zipline from "a" to "a",
    /// or one with width 0, also names points that do not exist. The message expected there is
    /// about the piece's own fields, so those are judged before its ids are looked up.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "coin" }""", "pieces[3] (coin, line 8) has no position; the piece is left out")]
    [InlineData("""{ "kind": "trampoline", "position": [0, 0, 0] }""", "has the unknown kind \"trampoline\"")]
    [InlineData("""{ "position": [0, 0, 0] }""", "pieces[3] (piece, line 8) has no kind")]
    [InlineData("""{ "kind": "rooftop", "position": [0, 0, 0], "size": [0, 5, 5] }""", "needs a size with width and depth above 0")]
    [InlineData("""{ "kind": "rooftop", "position": [0, 0, 0], "size": [5, 5, 5], "props": ["helipad"] }""", "unknown roof prop \"helipad\"")]
    [InlineData("""{ "kind": "wall", "position": [0, 0, 0], "size": [1, 4, 10], "run": {} }""", "runs but has no jump to leave the wall by (run.jump)")]
    [InlineData("""{ "kind": "wall", "position": [0, 0, 0], "size": [1, 4, 10], "run": { "jump": { "direction": [0, 0, 0] } } }""", "has a jump without a direction")]
    [InlineData("""{ "kind": "zipline" }""", "has no startPoint")]
    [InlineData("""{ "kind": "zipline", "startPoint": "a" }""", "has no endPoint")]
    [InlineData("""{ "kind": "zipline", "startPoint": "a", "endPoint": "a" }""", "starts and ends at the same point")]
    [InlineData("""{ "kind": "zipline", "id": "z", "startPoint": "a", "endPoint": "b" }""", "pieces[3] (zipline \"z\", line 8): startPoint \"a\" names no piece of the level; the piece is left out")]
    [InlineData("""{ "kind": "point", "position": [0, 0, 0] }""", "needs an id")]
    [InlineData("""{ "kind": "pipe", "from": [0, 3, 0], "to": [0, 3, 0] }""", "has its two ends at the same place")]
    [InlineData("""{ "kind": "ramp", "from": [0, 0, 0], "to": [0, 5, 0] }""", "has no horizontal length")]
    [InlineData("""{ "kind": "prop", "position": [0, 0, 0], "shape": "piano" }""", "unknown shape \"piano\"")]
    [InlineData("""{ "kind": "prop", "position": [0, 0, 0], "mass": 0 }""", "needs a mass above 0")]
    [InlineData("""{ "kind": "coins", "from": [0, 0, 0], "to": [0, 0, 5], "count": 0 }""", "needs a count of 1 or more")]
    [InlineData("""{ "kind": "tutorial", "position": [0, 0, 0], "tutorialType": "Backflip" }""", "needs a tutorialType: one of Jump, WallRun, Slide, Junction")]
    [InlineData("""{ "kind": "thirdPerson", "position": [0, 0, 0], "size": [4, 4, 4], "exitDuration": -1 }""", "has a negative duration")]
    [InlineData("""{ "kind": "point", "id": "a", "position": [0, 14, 5] }, { "kind": "zipline", "startPoint": "a", "endPoint": "b" }""", "pieces[4] (zipline, line 8): endPoint \"b\" names no piece")]
    [InlineData("""{ "kind": "zipline", "startPoint": "a", "endPoint": "b", "width": 0 }""", "needs a width above 0")]
    [InlineData("""{ "kind": "jumpPad" }""", "pieces[3] (jumpPad, line 8) has no position")]
    [InlineData("""{ "kind": "jumpPad", "position": [0, 10, 5], "size": [3, 0, 3] }""", "needs a size above 0 in every direction")]
    [InlineData("""{ "kind": "jumpPad", "position": [0, 10, 5], "direction": [0, 0, 0] }""", "has a direction of length 0")]
    [InlineData("""{ "kind": "slide", "isLongSlide": true, "from": [0, 10, 5] }""", "needs the glass's ends")]
    [InlineData("""{ "kind": "slide", "size": [4, 2, 4] }""", "has no position")]
    [InlineData("""{ "kind": "slowMotion", "position": [0, 10, 5] }""", "pieces[3] (slowMotion, line 8) has no size")]
    [InlineData("""{ "kind": "slowMotion", "position": [0, 10, 5], "size": [4, 4, 4], "timeScale": 0 }""", "needs a timeScale above 0 and at most 1")]
    [InlineData("""{ "kind": "slowMotion", "position": [0, 10, 5], "size": [4, 4, 4], "fadeOutTime": -1 }""", "has a negative duration")]
    [InlineData("""{ "kind": "chaser", "position": [0, 10, -20], "speed": 0 }""", "needs a speed above 0")]
    [InlineData("""{ "kind": "chaser", "position": [0, 10, -20], "range": -5 }""", "needs a range above 0")]
    [InlineData("""{ "kind": "rooftop", "id": "r", "position": [0, 0, 0], "size": [5, 5, 5] }, { "kind": "box", "id": "r", "position": [0, 0, 0], "size": [1, 1, 1] }""", "pieces[4] (box \"r\", line 8) reuses the id \"r\"")]
    public void A_wrong_piece_is_left_out_with_an_error_and_the_level_still_plays(string piece, string expected)
    {
        var (_, report, log) = Load(WithPieces(piece));
        using (log)
        {
            // Leaving out the added piece must not cost the level its start or finish, which come
            // from Minimal and are untouched.
            Assert.True(report!.IsPlayable);
            // The filter lets warnings stand beside the fault, but a second piece left out would
            // fail the test. In the row with the reused id, this shows that the first owner of "r"
            // stays and the later piece goes.
            var problem = Assert.Single(report.Problems, p => p.Kind == LevelProblemKind.PieceLeftOut);
            Assert.Contains(expected, problem.Message);
            // The log line is the report's message with the file name in front and a full stop
            // behind, so the two must be kept in step.
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == $"Level test.json: {problem.Message}.");
            Assert.Equal(1, report.LeftOutCount);
        }
    }

    /// <summary>
    /// The counterpart to the fault rows: the rope drops from y 14 to y 11, so it earns no warning
    /// for climbing, and the wall's run has a jump with a direction that is not zero. An empty list
    /// rules out warnings as well as faults.
    /// </summary>
    [Fact]
    public void A_zipline_between_two_points_and_a_wall_with_its_jump_pass()
    {
        var (_, report, log) = Load(WithPieces("""
            { "kind": "point", "id": "top", "position": [0, 14, 5] },
            { "kind": "point", "id": "bottom", "position": [0, 11, 18] },
            { "kind": "zipline", "startPoint": "top", "endPoint": "bottom" },
            { "kind": "wall", "position": [3, 12, 10], "size": [0.5, 4, 10], "run": { "jump": { "jumpForce": 10, "direction": [-1, 1, 0] } } }
            """));
        using (log)
        {
            Assert.Empty(report!.Problems);
        }
    }

    /// <summary>
    /// These pieces are well formed but badly placed in Minimal. The first chaser is at z 4 with
    /// the start at z 0, which gives the 4 units in the message; the second is at x 30, beside a
    /// roof 8 wide around x 0; the rope rises from y 11 to y 14.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "chaser", "position": [0, 10, 4] }""", "starts 4 units from the runner, less than 1.5 s of its running")]
    [InlineData("""{ "kind": "chaser", "position": [30, 10, -20] }""", "stands on no roof or box; it falls before it can chase")]
    [InlineData("""{ "kind": "point", "id": "a", "position": [0, 11, 5] }, { "kind": "point", "id": "b", "position": [0, 14, 18] }, { "kind": "zipline", "startPoint": "a", "endPoint": "b" }""", "climbs from its startPoint to its endPoint")]
    public void A_move_piece_that_cannot_do_its_job_well_is_warned_about_and_kept(string piece, string expected)
    {
        var (_, report, log) = Load(WithPieces(piece));
        using (log)
        {
            // Zero left out is what separates a warning from a fault here: the piece stays in the
            // level although the author is told about it.
            Assert.Equal(0, report!.LeftOutCount);
            Assert.Contains(expected, Assert.Single(report.Problems, p => p.Kind == LevelProblemKind.Warning).Message);
        }
    }

    [Fact]
    public void A_finish_behind_the_start_is_refused_naming_its_line()
    {
        var (_, report, log) = Load(Minimal.Replace("[0, 11, 22]", "[0, 11, -5]"));
        using (log)
        {
            Assert.False(report!.IsPlayable);
            Assert.Contains("its finish (z -5) is not ahead of the start (z 0); levels run along +z (the finish is on line 8)", Assert.Single(report.Problems, p => p.Kind == LevelProblemKind.Unplayable).Message);
        }
    }

    /// <summary>
    /// The point "top" has no position and is left out, and the zipline that starts there then has
    /// no start. That makes two pieces left out, while "bottom" stays. Ids therefore have to be
    /// looked up among the pieces that survived their own checks, not among everything in the file.
    /// </summary>
    [Fact]
    public void A_zipline_to_a_left_out_point_is_left_out_too()
    {
        var (_, report, log) = Load(WithPieces("""
            { "kind": "point", "id": "top" },
            { "kind": "point", "id": "bottom", "position": [0, 11, 18] },
            { "kind": "zipline", "startPoint": "top", "endPoint": "bottom" }
            """));
        using (log)
        {
            Assert.Equal(2, report!.LeftOutCount);
            Assert.Contains(report.Problems, p => p.Message.Contains("startPoint \"top\" names no piece"));
        }
    }

    /// <summary>
    /// A finish at the same z as the start (10 and 10) is refused too, so it must lie strictly
    /// ahead. In the last row the finish has no position: it is dropped as a faulty piece first,
    /// and the level is then refused for having no finish.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "pieces": [ { "kind": "finish", "position": [0, 0, 5] } ] }""", "has no start position (start.position)")]
    [InlineData("""{ "start": { "position": [0, 0, 0] }, "pieces": [] }""", "has no finish")]
    [InlineData("""{ "start": { "position": [0, 0, 10] }, "pieces": [ { "kind": "finish", "position": [0, 0, 10] } ] }""", "its finish (z 10) is not ahead of the start (z 10); levels run along +z")]
    [InlineData("""{ "start": { "position": [0, 0, 10] }, "pieces": [ { "kind": "finish", "position": [0, 0, -30] } ] }""", "is not ahead of the start")]
    [InlineData("""{ "start": { "position": [0, 0, 0] }, "pieces": [ { "kind": "finish", "size": [1, 1, 1] } ] }""", "has no finish")]
    public void A_level_without_a_start_or_a_finish_ahead_of_it_is_refused(string json, string expected)
    {
        var (_, report, log) = Load(json);
        using (log)
        {
            Assert.False(report!.IsPlayable);
            // A refused level may have lesser problems as well, such as a missing route, so the
            // count is limited to the unplayable kind.
            var problem = Assert.Single(report.Problems, p => p.Kind == LevelProblemKind.Unplayable);
            Assert.Contains(expected, problem.Message);
        }
    }

    /// <summary>
    /// Each row is a fragment with its own trailing comma, because it is put between the name and
    /// the start. A bad setting costs just that setting: its default is used and the level still
    /// plays.
    /// </summary>
    [Theory]
    [InlineData(""" "typo": 1, """, "the level: unknown field \"typo\" is ignored")]
    [InlineData(""" "settings": { "sensitivty": 5 }, """, "settings: unknown field \"sensitivty\" is ignored")]
    [InlineData(""" "settings": { "playerBaseSpeed": 0 }, """, "settings.playerBaseSpeed = 0 must be above 0; the default is used")]
    [InlineData(""" "settings": { "gravity": 10 }, """, "settings.gravity = 10 must be 0 or below (down is negative); the default is used")]
    [InlineData(""" "settings": { "extraSpeedFadeTime": -1 }, """, "settings.extraSpeedFadeTime = -1 must be 0 or above; the default is used")]
    [InlineData(""" "settings": { "cameraVerticalLimit": 180 }, """, "settings.cameraVerticalLimit = 180 must lie from 0 to 179 degrees; the default is used")]
    [InlineData(""" "settings": { "cameraVerticalLimit": 200 }, """, "settings.cameraVerticalLimit = 200 must lie from 0 to 179 degrees")]
    public void Oddities_are_warnings_and_leave_the_level_whole(string extra, string expected)
    {
        var (_, report, log) = Load(Minimal.Replace("\"name\": \"Test\",", "\"name\": \"Test\"," + extra));
        using (log)
        {
            Assert.True(report!.IsPlayable);
            // No filter by kind here: the oddity must be the single problem in the report, and
            // below it must be the single line in the log.
            var problem = Assert.Single(report.Problems);
            Assert.Equal(LevelProblemKind.Warning, problem.Kind);
            Assert.Contains(expected, problem.Message);
            Assert.Equal(LogLevel.Warning, Assert.Single(log.Entries).Level);
        }
    }

    [Fact]
    public void Missing_route_death_zone_or_ground_under_the_start_are_warned_about()
    {
        // The start is at x 50 and the finish is the level's one piece, so there is neither ground
        // under the runner nor a death zone, and the route is missing altogether.
        var (_, report, log) = Load("""
            { "start": { "position": [50, 10, 0] }, "pieces": [ { "kind": "finish", "position": [0, 0, 10] } ] }
            """);
        using (log)
        {
            Assert.True(report!.IsPlayable);
            // Collection checks the number and the order too: exactly these three remarks, in this
            // sequence. Reordering the validator's checks would break this test.
            Assert.Collection(report.Problems,
                p => Assert.Equal("no death zone: a runner who falls off the roofs falls for ever", p.Message),
                p => Assert.Equal("the start (50, 10, 0) is not above any roof or box; the runner falls at once", p.Message),
                p => Assert.Equal("has no route; the autopilot steers straight for the finish", p.Message));
        }
    }

    [Fact]
    public void Tuning_takes_the_authored_values_and_the_defaults_for_the_rest_and_for_bad_ones()
    {
        // One good value among two bad ones. NaN needs care in such a check, since every ordered
        // comparison with it is false: a test for "above 0" alone would not reject it as a
        // gravity.
        var tuning = LevelTuning.Resolve(new LevelSettingsData { PlayerBaseSpeed = 9f, Sensitivity = -3f, Gravity = float.NaN });
        // Comparing the whole value covers the settings that are not named here, so a default that
        // changed along the way would show up.
        Assert.Equal(LevelTuning.Defaults with { PlayerBaseSpeed = 9f }, tuning);
        Assert.Equal(LevelTuning.Defaults, LevelTuning.Resolve(null));
    }
}

public class ShippedLevelTests
{
    /// <summary>
    /// One row for each level number, so a failing level is reported by its number and the others
    /// are still tested.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelCatalog.Count; n++)
        {
            data.Add(n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_level_reads_and_validates_without_a_single_remark(int levelNumber)
    {
        // Opened before the load, so that a remark from the reader counts against the level as
        // much as one from the validator.
        using var log = new LogCapture();
        var level = LevelCatalog.Load(levelNumber);
        Assert.NotNull(level);
        var report = LevelValidator.Validate(level, LevelCatalog.FileOf(levelNumber));
        Assert.Empty(report.Problems);
        Assert.Empty(log.Entries);
        Assert.NotEmpty(level.Route!);
    }

    /// <summary>
    /// Level numbers start at 1 and equal their build index within the catalogue, while index 0
    /// gives level number 0. Past the end they wrap: with 20 levels, number 21 has build index 1
    /// and number 22 shares its file with number 2.
    /// </summary>
    [Fact]
    public void Level_numbers_map_onto_build_indices_after_the_start_up_scene_and_wrap_past_the_last()
    {
        int n = LevelCatalog.Count;
        Assert.Equal(Enumerable.Range(1, n), LevelCatalog.BuildIndices);
        Assert.Equal(1, LevelCatalog.BuildIndexOf(1));
        Assert.Equal(n, LevelCatalog.BuildIndexOf(n));
        Assert.Equal(1, LevelCatalog.BuildIndexOf(n + 1));
        Assert.Equal(LevelCatalog.FileOf(2), LevelCatalog.FileOf(n + 2));
        Assert.Equal(0, LevelCatalog.LevelNumberOf(0));
        Assert.Equal(n, LevelCatalog.LevelNumberOf(n));
    }
}
