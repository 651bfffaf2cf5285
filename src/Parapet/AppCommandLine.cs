/*
 * Declares the program's options and turns a parsed command line into either a LaunchOptions
 * record or one error sentence. Build registers the options on a root command whose action calls
 * TryBind, then hands the record to the caller's run function and returns its result as the exit
 * code. The static Option objects are shared by both steps: Build registers them and TryBind looks
 * values up by the same objects. The checks in TryBind run from top to bottom and the first that
 * fails picks the message, so later checks may rely on earlier ones.
 */
using System.CommandLine;

namespace Parapet;

/// <summary>
/// The command line. Each option is a field here and one line in <see cref="TryBind"/>; a new option
/// needs a field, an entry in <see cref="All"/>, a property on <see cref="LaunchOptions"/> and a
/// line in <see cref="TryBind"/>.
/// </summary>
public static class AppCommandLine
{
    static readonly Option<string> DataDir = new("--data-dir")
    {
        Description = "Folder for saved progress and settings (default: $XDG_DATA_HOME/parapet, else ~/.local/share/parapet). One game at a time per folder.",
    };

    static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run the frame loop without a window, GPU or sound device.",
    };

    /// <summary>
    /// Nullable so that an absent option reads as null, meaning no limit, while an explicit 0 can
    /// still be told apart and refused.
    /// </summary>
    static readonly Option<int?> Frames = new("--frames")
    {
        Description = "Run this many frames of 1/60 s, then quit.",
    };

    static readonly Option<string> Screenshot = new("--screenshot")
    {
        Description = "Save the last frame as a PNG file (with --frames).",
    };

    /// <summary>
    /// The names come from the catalog that TryBind checks against, so the help text and the
    /// accepted values can't drift apart.
    /// </summary>
    static readonly Option<string> TestScene = new("--test-scene")
    {
        Description = "Show a built-in renderer test scene instead of the game: " + string.Join(", ", TestScenes.Catalog.Names) + ".",
    };

    /// <summary>
    /// TryBind copies this value into the record on each successful bind, so for a command-line
    /// start this 300 counts, not the default in LaunchOptions.
    /// </summary>
    static readonly Option<int> TestBoxes = new("--test-boxes")
    {
        Description = "Number of boxes in the 'boxes' test scene.",
        DefaultValueFactory = _ => 300,
    };

    static readonly Option<int?> Level = new("--level")
    {
        Description = "Play level N (1-based, the number the level text shows) instead of the one the saved progress selects.",
    };

    static readonly Option<string> LevelFilePath = new("--level-file")
    {
        Description = "Play the level file at PATH (checked like a shipped level; what is wrong is logged with the file, line and key). In the window F5 reloads the file and restarts the run.",
    };

    static readonly Option<bool> Autopilot = new("--autopilot")
    {
        Description = "Let the bot play: it presses the buttons and steers towards the finish. With --headless --level N --frames F the last line printed is the run's result as JSON.",
    };

    static readonly Option<bool> AutopilotFail = new("--autopilot-fail")
    {
        Description = "With --autopilot: lose the run: steer off the roofs into the death zone, or on a level with a chaser keep to one side until it catches the runner.",
    };

    static readonly Option<bool> AutopilotSloppy = new("--autopilot-sloppy")
    {
        Description = "Let the bot play like a careless player: it reacts 0.2 s late, drags up to 30 % too far or too short and now and then drags the wrong way (seeded by --seed). With --headless --level N --frames F the last line printed is the run's result as JSON, as for --autopilot.",
    };

    /// <summary>
    /// Nullable although the default is 1: TryBind must tell a seed that was typed from one left
    /// out, because a typed seed is refused when nothing would use it.
    /// </summary>
    static readonly Option<int?> Seed = new("--seed")
    {
        Description = "With --autopilot-sloppy: the careless player's seed (default 1); one seed plays the same run every time.",
    };

    static readonly Option<int?> Soak = new("--soak")
    {
        Description = "Check the levels for dead ends: play each shipped level (or only --level N) RUNS times with seeded random steering, without a window, and print per level the wins, stalls, hangs and exceptions as JSON lines, then the totals. Exit code 1 on any hang or exception.",
    };

    static readonly Option<int?> SessionSoak = new("--soak-session")
    {
        Description = "Play one long session without a window: ROUNDS rounds of the shipped levels, each won once a round by a careless bot (seeded by --seed) that now and then loses on purpose first, takes revives and coin multipliers from the stand-in ads and buys upgrades and skins. Checks that no error is logged, that the coin balance is what the runs earned less what was spent, that every level starts with the same live objects, tweens, routines, pooled objects and trigger contacts, and that the managed heap and resident memory stay flat after the first round. Prints the memory readings and a summary as JSON lines; exit code 1 on any problem.",
    };

    static readonly Option<int?> Forgiveness = new("--forgiveness")
    {
        Description = "Check that the levels forgive mistakes: play each shipped level (or only --level N) with --autopilot-sloppy for SEEDS seeds from --seed (default 1), without a window, and print the wins per level. Exit code 1 when a level is won less often than its goal (60 % for levels 1-5, 25 % after).",
    };

    static readonly Option<string> CaptureAudio = new("--capture-audio")
    {
        Description = "Record the game's sound mix to this WAV file (48 kHz stereo) while it runs.",
    };

    static readonly Option<bool> ResetProgress = new("--reset-progress")
    {
        Description = "Start from a new player's record (the old one is kept in the store under \"SaveData.reset\").",
    };

    static readonly Option<string> ReplayFile = new("--replay")
    {
        Description = "Play the replay FILE (the data folder keeps replays/level-N.replay of each level's newest run and best-level-N.replay of its fastest win). With --headless the last line printed is the run's result as JSON, the same line the recorded run had; a replay that does not reproduce its result says so and exits 1.",
    };

    static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Print information log lines (start-up, loading, timings) to standard output; warnings and errors always go to standard error.",
    };

    /// <summary>Said instead of picking a shared folder when the user has no home folder.</summary>
    public const string NoDataFolder = "Neither HOME nor XDG_DATA_HOME is set, so there is no private folder for your progress; name one with --data-dir FOLDER (--data-dir . keeps it in the current folder).";

    /// <summary>
    /// An option left out of this list is not recognised on the command line, even if its field and
    /// its line in TryBind exist. The array is built when the property is read, after the static
    /// fields above have been set.
    /// </summary>
    static Option[] All => [DataDir, Headless, Frames, Screenshot, TestScene, TestBoxes, Level, LevelFilePath, Autopilot, AutopilotFail, AutopilotSloppy, Seed, Soak, SessionSoak, Forgiveness, CaptureAudio, ResetProgress, ReplayFile, Verbose];

    /// <summary>How to play, as --help shows it under the description.</summary>
    public const string Controls = """
        Controls:
          Left mouse button       press PLAY and the other buttons
          Hold the button, drag   steer: drag left or right to turn the runner (it runs by itself)
          A/D or Left/Right       steer with the keys (a gamepad's left stick steers too)
          Esc, P or pad Start     pause the run; Esc or pad B also closes a panel, or asks to quit on the main screen
          Arrows, Tab, Enter      move between the buttons and press one (pad: cross and A)
          F11 or Alt+Enter        full screen on or off
          Close the window        quit (progress is saved)
        """;

    /// <summary>The root command; <paramref name="run"/> gets the checked options and returns the exit code.</summary>
    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Parapet: a rooftop parkour runner.\n\n" + Controls);
        foreach (var option in All)
        {
            root.Options.Add(option);
        }
        // Runs when the command is invoked, not here. Text the parser can't convert, such as
        // --frames abc, is reported by the library and never reaches this action.
        root.SetAction(parse =>
        {
            if (!TryBind(parse, out var options, out var error))
            {
                Console.Error.WriteLine(error);
                // 2 means the options were refused, apart from the 1 that AppRunner returns for a
                // failed run. Since run is not called, no folder is locked and no window opens.
                return 2;
            }
            return run(options);
        });
        return root;
    }

    /// <summary>Turns parsed values into options, refusing combinations that cannot work.</summary>
    public static bool TryBind(ParseResult parse, out LaunchOptions options, out string error)
    {
        // On failure options stays null despite its non-nullable type, so a caller must look at
        // the return value before using it.
        options = null!;
        error = "";
        int? frames = parse.GetValue(Frames);
        string? screenshot = parse.GetValue(Screenshot);
        string? scene = parse.GetValue(TestScene);
        int boxes = parse.GetValue(TestBoxes);
        bool headless = parse.GetValue(Headless);
        // A null count doesn't match this pattern, so leaving the option out passes while 0 and -5
        // are refused. The other "is < 1" tests below work the same way.
        if (frames is < 1)
        {
            error = "--frames must be at least 1.";
            return false;
        }
        // The frame loop captures when its counter reaches Frames - 1: with --frames 10 that is
        // counter 9, the tenth frame. Without a count no frame would ever match.
        if (screenshot is not null && frames is null)
        {
            error = "--screenshot needs --frames N (the frame to capture).";
            return false;
        }
        if (screenshot is not null && headless)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless.";
            return false;
        }
        if (scene is not null && !TestScenes.Catalog.Contains(scene))
        {
            error = $"Unknown test scene '{scene}'; choose one of: {string.Join(", ", TestScenes.Catalog.Names)}.";
            return false;
        }
        int? level = parse.GetValue(Level);
        // Both comparisons are false for null, so no level given passes. Levels count from 1 and
        // the last one is included: with 12 shipped levels, 1 and 12 pass while 0 and 13 are
        // refused.
        if (level is < 1 || level > LevelCatalog.Count)
        {
            error = $"--level must be between 1 and {LevelCatalog.Count} (the shipped levels).";
            return false;
        }
        string? levelFile = parse.GetValue(LevelFilePath);
        if (levelFile is not null && level is not null)
        {
            error = "--level-file and --level cannot be combined; choose one level to play.";
            return false;
        }
        // Only the file's presence is checked here, and a folder at that path doesn't count.
        // AppRunner has the contents checked later, before it opens a window.
        if (levelFile is not null && !File.Exists(levelFile))
        {
            error = $"--level-file: there is no file {levelFile}.";
            return false;
        }
        bool autopilot = parse.GetValue(Autopilot);
        bool autopilotFail = parse.GetValue(AutopilotFail);
        if (autopilotFail && !autopilot)
        {
            error = "--autopilot-fail needs --autopilot.";
            return false;
        }
        bool sloppy = parse.GetValue(AutopilotSloppy);
        int? seed = parse.GetValue(Seed);
        int? soak = parse.GetValue(Soak), forgiveness = parse.GetValue(Forgiveness);
        if (soak is < 1 || forgiveness is < 1)
        {
            error = "--soak and --forgiveness need a count of at least 1.";
            return false;
        }
        if (soak is not null && forgiveness is not null)
        {
            error = "--soak and --forgiveness cannot be combined; run one check at a time.";
            return false;
        }
        int? sessionSoak = parse.GetValue(SessionSoak);
        if (sessionSoak is < 1)
        {
            error = "--soak-session needs a count of at least 1.";
            return false;
        }
        // AppRunner tests for the other two checks first, so a session combined with one of them
        // would never start. The session itself receives only its rounds and first seed, so a
        // chosen level would be ignored.
        if (sessionSoak is not null && (soak is not null || forgiveness is not null || level is not null || levelFile is not null))
        {
            error = "--soak-session plays every shipped level; it cannot be combined with --soak, --forgiveness, --level or --level-file.";
            return false;
        }
        // Refuses a seed that would have no effect. Even --seed 1 is refused on its own, though it
        // equals the default.
        if (seed is not null && !sloppy && soak is null && forgiveness is null && sessionSoak is null)
        {
            error = "--seed needs --autopilot-sloppy, --soak, --soak-session or --forgiveness.";
            return false;
        }
        if (sloppy && autopilotFail)
        {
            error = "--autopilot-sloppy plays to win; it cannot be combined with --autopilot-fail.";
            return false;
        }
        if (boxes is < 0 or > 100_000)
        {
            error = "--test-boxes must be between 0 and 100000.";
            return false;
        }
        string? replay = parse.GetValue(ReplayFile);
        // --autopilot-fail and --seed need no mention here: the checks above let them through only
        // beside an option that this condition already refuses.
        if (replay is not null && (level is not null || levelFile is not null || autopilot || sloppy || scene is not null || soak is not null || forgiveness is not null || sessionSoak is not null))
        {
            error = "--replay plays a recorded run; it cannot be combined with --level, --level-file, the autopilot, a test scene or a check.";
            return false;
        }
        // An empty value counts as not given. The full name is needed because plain DataFolder
        // would mean the class in this namespace. A relative folder is fixed against the current
        // directory now.
        string? dataDirectory = parse.GetValue(DataDir) is { Length: > 0 } given ? Path.GetFullPath(given) : Parapet.Engine.DataFolder.Default();
        // A missing folder is accepted for a test scene alone, since AppRunner then neither takes
        // the folder lock nor opens the store. The record carries an empty string in that case.
        if (dataDirectory is null && scene is null)
        {
            error = NoDataFolder;
            return false;
        }
        // Either bot option sets a goal. --autopilot gives Finish, adding --autopilot-fail gives
        // DeathZone, and --autopilot-sloppy alone gives Finish with SloppySeed 1. The seed goes to
        // two places: --autopilot-sloppy --seed 7 sets SloppySeed and FirstSeed to 7, while --soak
        // 5 --seed 7 sets only FirstSeed and leaves SloppySeed null, which means a clean bot. File
        // paths are made absolute here, so a later change of the current directory can't redirect
        // them.
        options = new LaunchOptions
        {
            // Test scenes keep their store in memory and need no folder.
            DataDirectory = dataDirectory ?? "",
            Headless = headless,
            Frames = frames,
            Screenshot = screenshot,
            TestScene = scene,
            TestBoxes = boxes,
            Level = level,
            LevelFile = levelFile is null ? null : Path.GetFullPath(levelFile),
            Autopilot = autopilot || sloppy ? autopilotFail ? AutopilotGoal.DeathZone : AutopilotGoal.Finish : null,
            SloppySeed = sloppy ? seed ?? 1 : null,
            Soak = soak,
            Forgiveness = forgiveness,
            SessionSoak = sessionSoak,
            FirstSeed = seed ?? 1,
            CaptureAudio = parse.GetValue(CaptureAudio) is { Length: > 0 } wav ? Path.GetFullPath(wav) : null,
            ResetProgress = parse.GetValue(ResetProgress),
            Replay = replay is null ? null : Path.GetFullPath(replay),
            Verbose = parse.GetValue(Verbose),
        };
        return true;
    }
}
