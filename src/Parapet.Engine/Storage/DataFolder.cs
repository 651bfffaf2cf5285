namespace Parapet.Engine;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class DataFolder
{
    public const string AppFolderName = "parapet";

    /// <summary>
    /// <c>$XDG_DATA_HOME/parapet</c> when that variable holds an absolute path (relative ones are
    /// ignored, as the base-directory convention asks), else <c>~/.local/share/parapet</c>.
    /// </summary>
    public static string Default() => Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Home());

    internal static string Resolve(string? xdgDataHome, string home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, AppFolderName);
        }
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    static string Home()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? "";
        }
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
