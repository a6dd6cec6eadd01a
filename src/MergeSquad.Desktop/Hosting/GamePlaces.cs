using System.Diagnostics;

namespace MergeSquad.Desktop.Hosting;

/// <summary>
/// Where the game keeps what it writes, by the XDG base directory rules: preferences in the
/// configuration folder, the window's place and analytics in the state folder, progress, replays
/// and horde records in the data folder, screenshots in the user's Pictures folder. A relative
/// XDG value is ignored, as the rules say, and no place is ever taken relative to the working
/// folder. With --data-dir everything stays in that one folder.
/// </summary>
public sealed class GamePlaces
{
    public const string FolderName = "merge-squad";

    /// <summary>The subfolder of the Pictures folder that screenshots go into.</summary>
    public const string PicturesFolderName = "MergeSquad";

    private readonly Func<string?>? _userPictures;
    private string? _pictures;

    private GamePlaces(string data, string config, string state, string? pictures, Func<string?>? userPictures)
    {
        Data = data;
        Config = config;
        State = state;
        _pictures = pictures;
        _userPictures = userPictures;
    }

    public string Data { get; }

    public string Config { get; }

    public string State { get; }

    /// <summary>Whether everything stays in the data folder (--data-dir was given).</summary>
    public bool OneFolder => Config == Data && State == Data;

    /// <summary>Where screenshots go: the Pictures folder's own folder for the game, else the data folder. Asked of the desktop at first use.</summary>
    public string Pictures => _pictures ??= PicturesFrom(_userPictures?.Invoke(), Data);

    /// <summary>The places of this run, from the environment.</summary>
    public static GamePlaces For(string? dataDir) =>
        For(dataDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), AskDesktopForPictures);

    /// <param name="env">Reads an environment variable.</param>
    /// <param name="home">The user's home folder as the system gives it (HOME, else the account's).</param>
    /// <param name="userPictures">The desktop's Pictures folder, or null when it names none.</param>
    public static GamePlaces For(string? dataDir, Func<string, string?> env, string? home, Func<string?> userPictures)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            string one = Path.GetFullPath(dataDir);
            return new GamePlaces(one, one, one, one, null);
        }

        // Without an absolute home there is no user folder to keep things in; the system's
        // temporary folder still beats the working folder, which may be anywhere.
        string root = Absolute(home) ?? Path.Combine(Path.GetTempPath(), FolderName + "-home");
        string Base(string variable, params string[] fallback) =>
            Path.Combine(Absolute(env(variable)) ?? Path.Combine([root, .. fallback]), FolderName);

        return new GamePlaces(
            Base("XDG_DATA_HOME", ".local", "share"),
            Base("XDG_CONFIG_HOME", ".config"),
            Base("XDG_STATE_HOME", ".local", "state"),
            null,
            () => PicturesOf(userPictures(), root));
    }

    /// <summary>A folder as a player reads it: the home folder shown as "~".</summary>
    public static string ForDisplay(string path, string? home = null)
    {
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        home = Path.TrimEndingDirectorySeparator(home ?? "");
        return home.Length > 1 && (path == home || path.StartsWith(home + "/", StringComparison.Ordinal)) ? "~" + path[home.Length..] : path;
    }

    /// <summary>The desktop's Pictures folder unless it is unset, relative or the home folder itself (which is what an unset one reads as).</summary>
    public static string? PicturesOf(string? answer, string home)
    {
        string? dir = Absolute(answer?.Trim());
        return dir == null || Path.TrimEndingDirectorySeparator(dir) == Path.TrimEndingDirectorySeparator(home) ? null : dir;
    }

    private static string PicturesFrom(string? userPictures, string data) =>
        userPictures == null ? data : Path.Combine(userPictures, PicturesFolderName);

    private static string? Absolute(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathRooted(path) ? Path.GetFullPath(path) : null;

    /// <summary>`xdg-user-dir PICTURES`; null when the tool is missing, slow or says nothing.</summary>
    private static string? AskDesktopForPictures()
    {
        try
        {
            using var p = new Process
            {
                StartInfo = new ProcessStartInfo("xdg-user-dir", "PICTURES")
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                },
            };
            p.Start();
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }

            return p.ExitCode == 0 ? output.Result.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
