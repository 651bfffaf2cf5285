using Parapet.Engine;

public enum LevelProblemKind
{
    /// <summary>Something is ignored or a default is used; the level plays as authored otherwise.</summary>
    Warning,

    /// <summary>One piece is wrong and is left out of the scene.</summary>
    PieceLeftOut,

    /// <summary>The level cannot be played at all.</summary>
    Unplayable,
}

public readonly record struct LevelProblem(LevelProblemKind Kind, string Message);

/// <summary>What the validator found in a level: its problems and the pieces the builder must leave out.</summary>
public sealed class LevelReport(string source)
{
    readonly List<LevelProblem> problems = [];
    readonly HashSet<PieceData> leftOut = new(ReferenceEqualityComparer.Instance);

    public string Source { get; } = source;

    public IReadOnlyList<LevelProblem> Problems => problems;

    public bool IsPlayable { get; private set; } = true;

    public bool IsLeftOut(PieceData piece) => leftOut.Contains(piece);

    public int LeftOutCount => leftOut.Count;

    public void Warn(string message) => Add(LevelProblemKind.Warning, message);

    public void LeaveOut(PieceData piece, string message)
    {
        leftOut.Add(piece);
        Add(LevelProblemKind.PieceLeftOut, message + "; the piece is left out");
    }

    public void Refuse(string message)
    {
        IsPlayable = false;
        Add(LevelProblemKind.Unplayable, message);
    }

    void Add(LevelProblemKind kind, string message)
    {
        problems.Add(new LevelProblem(kind, message));
        string line = $"Level {Source}: {message}.";
        if (kind == LevelProblemKind.Warning)
        {
            Log.Warning(line);
        }
        else
        {
            Log.Error(line);
        }
    }
}
