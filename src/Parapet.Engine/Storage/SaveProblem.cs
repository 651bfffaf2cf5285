namespace Parapet.Engine;

/// <summary>Why the store could not write its file, in terms a player can act on.</summary>
public enum SaveProblem
{
    None,
    /// <summary>No space or no free inodes left, or the user's disk quota is used up.</summary>
    DiskFull,
    ReadOnlyDisk,
    /// <summary>The data folder (or the file in it) may not be written by this user.</summary>
    NoPermission,
    /// <summary>The existing file can't be read, so it is kept instead of being overwritten.</summary>
    UnreadableFile,
    Other,
}

public static class SaveProblems
{
    // errno values of Linux; .NET reports them as the HResult of an IOException on Unix.
    const int NoSpace = 28;
    const int ReadOnlyFileSystem = 30;
    const int QuotaExceeded = 122;

    /// <summary>The player's sentence for a problem: "Progress can't be saved: the disk is full."</summary>
    public static string Describe(SaveProblem problem) => problem switch
    {
        SaveProblem.None => "",
        SaveProblem.DiskFull => "Progress can't be saved: the disk is full.",
        SaveProblem.ReadOnlyDisk => "Progress can't be saved: the disk is read-only.",
        SaveProblem.NoPermission => "Progress can't be saved: the game may not write to its data folder.",
        SaveProblem.UnreadableFile => "Progress can't be saved: the saved file can't be read, so it is kept as it is.",
        _ => "Progress can't be saved: the data folder can't be written to.",
    };

    internal static SaveProblem Classify(Exception e) => e switch
    {
        UnauthorizedAccessException => SaveProblem.NoPermission,
        IOException { HResult: NoSpace or QuotaExceeded } => SaveProblem.DiskFull,
        IOException { HResult: ReadOnlyFileSystem } => SaveProblem.ReadOnlyDisk,
        _ => SaveProblem.Other,
    };
}
