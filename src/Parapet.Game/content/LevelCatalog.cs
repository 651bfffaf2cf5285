using System.Reflection;
using Parapet.Engine;

/// <summary>
/// The shipped levels, in play order. Level n (1-based, the number the level text shows) is
/// the scene with build index n; build index 0 is the start-up scene. The level files are
/// embedded in the game's assembly from content/levels.
/// </summary>
public static class LevelCatalog
{
    public const int FirstLevelBuildIndex = 1;

    static readonly string[] Files =
    [
        "level01.json", "level02.json", "level03.json", "level04.json", "level05.json",
        "level06.json", "level07.json", "level08.json", "level09.json", "level10.json",
        "level11.json", "level12.json", "level13.json", "level14.json", "level15.json",
        "level16.json", "level17.json", "level18.json", "level19.json", "level20.json",
    ];

    // Levels read ahead on a worker thread, each taken by the next load of its number.
    static readonly Dictionary<int, Task<LevelData?>> ReadAhead = [];

    public static int Count => Files.Length;

    /// <summary>The build indices of the level scenes in play order: the list the level counter maps onto.</summary>
    public static int[] BuildIndices
    {
        get
        {
            var indices = new int[Files.Length];
            for (int i = 0; i < indices.Length; i++)
            {
                indices[i] = FirstLevelBuildIndex + i;
            }
            return indices;
        }
    }

    /// <summary>The file name of level <paramref name="levelNumber"/>, wrapping past the last like the level counter does.</summary>
    public static string FileOf(int levelNumber) => Files[Wrap(levelNumber)];

    /// <summary>The build index of level <paramref name="levelNumber"/> (1-based), wrapping past the last.</summary>
    public static int BuildIndexOf(int levelNumber) => FirstLevelBuildIndex + Wrap(levelNumber);

    /// <summary>The level number (1-based) of a build index, or 0 for a scene that is no level.</summary>
    public static int LevelNumberOf(int buildIndex) =>
        buildIndex >= FirstLevelBuildIndex && buildIndex < FirstLevelBuildIndex + Files.Length ? buildIndex - FirstLevelBuildIndex + 1 : 0;

    /// <summary>The text of a shipped level file, or null (and a log line) if it is missing from the build.</summary>
    public static string? ReadText(int levelNumber)
    {
        string file = FileOf(levelNumber);
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("levels/" + file);
        if (stream is null)
        {
            Log.Error($"Level {file} is missing from the game's content.");
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Reads a shipped level; null (after the reader's log line) when it can't be read.</summary>
    public static LevelData? Load(int levelNumber)
    {
        Task<LevelData?>? ahead;
        lock (ReadAhead)
        {
            ReadAhead.Remove(Wrap(levelNumber), out ahead);
        }
        return ahead is not null ? ahead.GetAwaiter().GetResult() : Read(levelNumber);
    }

    /// <summary>
    /// Starts reading level <paramref name="levelNumber"/> on a worker thread, so the scene that
    /// builds it soon after finds it read; the next <see cref="Load"/> of that level takes it.
    /// </summary>
    public static void ReadInBackground(int levelNumber)
    {
        lock (ReadAhead)
        {
            ReadAhead.TryAdd(Wrap(levelNumber), Task.Run(() => Read(levelNumber)));
        }
    }

    static LevelData? Read(int levelNumber) => ReadText(levelNumber) is { } text ? LevelReader.Parse(text, FileOf(levelNumber)) : null;

    static int Wrap(int levelNumber)
    {
        int i = (levelNumber - 1) % Files.Length;
        return i < 0 ? i + Files.Length : i;
    }
}
