using System.Numerics;

/// <summary>
/// One kind of level piece, whole: the fields it reads and their defaults, the checks a piece of
/// the kind must pass to be built, and what it builds (trigger volume, behaviour, visual).
/// The kinds are listed once, in <see cref="PieceKinds.Table"/>; the validator and the builder
/// look a piece's kind up there.
/// </summary>
public abstract class PieceKind
{
    protected PieceKind(string name) => Name = name;

    /// <summary>The kind as level files spell it.</summary>
    public string Name { get; }

    /// <summary>The first missing or wrong field of a piece, as words that follow its name; null when it can be built.</summary>
    public abstract string? Fault(PieceData p);

    /// <summary>Problems worth a warning that still let the piece be built.</summary>
    public virtual void Warn(LevelReport report, string where, PieceData p)
    {
    }

    /// <summary>The fields that name another piece by its id, with the id they name, in the order they are checked.</summary>
    public virtual IEnumerable<(string Field, string Target)> References(PieceData p) => [];

    /// <summary>The height a runner stands at on top of the piece, for the start check; null for pieces nobody stands on.</summary>
    public virtual float? StandingTop(PieceData p) => null;

    /// <summary>The trigger size of a piece that gives none; zero for kinds that need one.</summary>
    public virtual Vector3 DefaultSize(string? shape) => Vector3.Zero;

    /// <summary>Builds a piece that passed <see cref="Fault"/> into the level.</summary>
    public abstract void Build(LevelBuild level, PieceData p);
}
