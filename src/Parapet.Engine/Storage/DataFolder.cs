namespace Parapet.Engine;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolder
{
    public const string AppFolderName = "parapet";

    /// <summary>
    /// <c>$XDG_DATA_HOME/parapet</c> when that variable holds an absolute path (relative ones are
    /// ignored, as the base-directory convention asks), else <c>$HOME/.local/share/parapet</c>.
    /// Null when neither is set: the game then has no private folder of the user's, and a shared
    /// one (the temporary folder) would let every user of the machine read and change it.
    /// </summary>
    public static string? Default() => Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetEnvironmentVariable("HOME"));

    internal static string? Resolve(string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolderName);
        }
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
        {
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        return null;
    }
}
