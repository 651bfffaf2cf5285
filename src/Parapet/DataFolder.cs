/*
 * Computes a path from the argument, the environment and the user profile, without creating
 * anything on disk.
 */
namespace Parapet;

/// <summary>Where the player's data lives: the folder given, else $XDG_DATA_HOME/parapet, else ~/.local/share/parapet.</summary>
public static class DataFolder
{
    public static string Resolve(string? given)
    {
        if (!string.IsNullOrWhiteSpace(given))
        {
            return Path.GetFullPath(given);
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is passed over, because its folder would shift with the current
        // directory.
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "parapet");
    }
}
