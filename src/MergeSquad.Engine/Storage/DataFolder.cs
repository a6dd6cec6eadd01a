/*
 * Builds a path by trying the sources in order and returning at the first non-empty one; it does
 * not create the folder.
 */
namespace MergeSquad.Engine.Storage;

/// <summary>Where a program's data lives: the option, else $XDG_DATA_HOME/NAME, else the user's local data folder's NAME.</summary>
public static class DataFolder
{
    public static string Resolve(string? option, string programFolderName)
    {
        if (!string.IsNullOrEmpty(option))
        {
            // The option is the data folder itself: programFolderName is not appended, and a
            // relative path resolves against the current directory.
            return Path.GetFullPath(option);
        }

        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg))
        {
            return Path.Combine(xdg, programFolderName);
        }

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), programFolderName);
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", programFolderName);
    }
}
