/*
 * Checks which folders the desktop game uses for data, config, state and pictures, and that a real
 * start writes there. The first tests call GamePlaces directly, passing the variable lookup, the
 * home folder and the question for the pictures folder as arguments, so a case needs no change to
 * the runner's own environment. The last two start the built program through Child.Run with its
 * variables pointed into a TempFolder, then look at exit code, output and files on disk.
 */
using MergeSquad.Desktop.Hosting;
using MergeSquad.Desktop.Tests.Reliability;

namespace MergeSquad.Desktop.Tests.Places;

public class GamePlacesTests
{
    /// <summary>XDG variables, home, and the data, config and state folders that follow.</summary>
    public static TheoryData<string?, string?, string?, string?, string, string, string> Cases => new()
    {
        // Unset: the rules' defaults under home.
        { null, null, null, "/home/ana", "/home/ana/.local/share/merge-squad", "/home/ana/.config/merge-squad", "/home/ana/.local/state/merge-squad" },
        // Set: each its own.
        { "/d", "/c", "/s", "/home/ana", "/d/merge-squad", "/c/merge-squad", "/s/merge-squad" },
        // Relative or empty values are ignored, as the rules say.
        { "rel/data", "", "./state", "/home/ana", "/home/ana/.local/share/merge-squad", "/home/ana/.config/merge-squad", "/home/ana/.local/state/merge-squad" },
        // A home that is not absolute never makes a place relative to the working folder.
        { null, null, null, "", "TMP/merge-squad-home/.local/share/merge-squad", "TMP/merge-squad-home/.config/merge-squad", "TMP/merge-squad-home/.local/state/merge-squad" },
        { null, "/c", null, "home", "TMP/merge-squad-home/.local/share/merge-squad", "/c/merge-squad", "TMP/merge-squad-home/.local/state/merge-squad" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachKindOfFileHasItsXdgPlace(string? data, string? config, string? state, string? home, string wantData, string wantConfig, string wantState)
    {
        // A null entry and a missing one look the same to the lookup below, so null in a case
        // stands for an unset variable, while "" is a variable set to nothing.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state };
        GamePlaces p = GamePlaces.For(null, v => env.GetValueOrDefault(v), home, () => null);
        // The expected values join TMP to the rest with a slash, so a trailing separator on the
        // system's temp path would give a double slash and a false mismatch.
        string tmp = Path.TrimEndingDirectorySeparator(Path.GetTempPath());
        Assert.Equal((wantData.Replace("TMP", tmp), wantConfig.Replace("TMP", tmp), wantState.Replace("TMP", tmp)), (p.Data, p.Config, p.State));
        // The pictures question was answered with null here. Even then the folder must be
        // absolute, or screenshots would depend on where the game was started.
        Assert.True(Path.IsPathRooted(p.Pictures));
        Assert.False(p.OneFolder);
    }

    [Theory]
    [InlineData("/home/ana/Bilder\n", "/home/ana/Bilder/MergeSquad")]
    [InlineData("/home/ana", null)]
    [InlineData("/home/ana/", null)]
    [InlineData("Pictures", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void ScreenshotsGoToThePicturesFolderElseTheDataFolder(string? answer, string? want)
    {
        // The answer is taken like a command's output: the line end is dropped and MergeSquad is
        // added below it. Null, empty, relative, or the home folder itself with or without a slash
        // all count as no pictures folder, and the data folder is used.
        GamePlaces p = GamePlaces.For(null, _ => null, "/home/ana", () => answer);
        Assert.Equal(want ?? "/home/ana/.local/share/merge-squad", p.Pictures);
    }

    /// <summary>
    /// The home must match whole folder names: /home/anabel merely begins with the letters of
    /// /home/ana and stays as it is. A trailing slash on the home makes no difference, and a home
    /// of "/" shortens nothing, since every absolute path would match it.
    /// </summary>
    [Theory]
    [InlineData("/home/ana/Pictures/MergeSquad", "/home/ana", "~/Pictures/MergeSquad")]
    [InlineData("/home/ana", "/home/ana/", "~")]
    [InlineData("/home/anabel/x", "/home/ana", "/home/anabel/x")]
    [InlineData("/srv/shots", "/", "/srv/shots")]
    public void AFolderIsShownWithTheHomeAsATilde(string path, string home, string shown) =>
        Assert.Equal(shown, GamePlaces.ForDisplay(path, home));

    [Fact]
    public void DataDirKeepsEverythingInOneFolderAndNeverAsksTheDesktop()
    {
        // Every variable answers /elsewhere and the pictures question throws, so the test passes
        // only if the given folder wins over both and the question is never put.
        GamePlaces p = GamePlaces.For("/games/ms", _ => "/elsewhere", "/home/ana", () => throw new InvalidOperationException("asked"));
        Assert.True(p.OneFolder);
        Assert.Equal(["/games/ms", "/games/ms", "/games/ms", "/games/ms"], new[] { p.Data, p.Config, p.State, p.Pictures });
    }

    [Fact]
    public void AHomeThatDoesNotExistYetIsStillWhereTheFilesGoNotTheWorkingFolder()
    {
        using var root = new TempFolder();
        string home = Path.Combine(root.Path, "missing", "home");
        string work = root.File("work");
        Directory.CreateDirectory(work);
        // Empty values replace whatever the runner has set, and they are ignored as in the cases
        // above, which leaves HOME to decide. The shell prefix changes folder before the program
        // takes over that process, so a relative path would land in the work folder.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = "", ["XDG_CONFIG_HOME"] = "", ["XDG_STATE_HOME"] = "" };

        (int code, _, string stderr) = Child.Run(["--headless", "--autoplay", "--levels", "1"], env: env, shellPrefix: $"cd '{work}'");

        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "merge-squad", "settings.json")), stderr);
        Assert.True(File.Exists(Path.Combine(home, ".local", "state", "merge-squad", "analytics.jsonl")), stderr);
        // A file that went astray through a relative path would show up here.
        Assert.Empty(Directory.GetFileSystemEntries(work));
    }

    [Fact]
    public void AFreshStartWritesEachFileInItsPlaceAndMovesAnOldDataFolderOverOnce()
    {
        using var root = new TempFolder();
        // Only the data folder is created below. Config and state must be made by the program, and
        // home is just a name, so its absence can be checked at the end.
        string data = root.File("data"), config = root.File("config"), state = root.File("state"), home = root.File("home");
        string game = Path.Combine(data, "merge-squad");
        Directory.CreateDirectory(game);
        File.WriteAllText(Path.Combine(game, "preferences.json"), "{\"sound\":false,\"window\":{\"x\":5,\"y\":6,\"width\":300,\"height\":500}}");
        File.WriteAllText(Path.Combine(game, "analytics.jsonl"), "{\"old\":\"line\"}\n");
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data, ["XDG_CONFIG_HOME"] = config, ["XDG_STATE_HOME"] = state, ["HOME"] = home };

        (int code, string stdout, string stderr) = Child.Run(["--headless", "--autoplay", "--levels", "1"], env: env);
        Assert.True(code == 0, stderr);
        Assert.Contains("result=won", stdout);
        // Both old files move in this start, yet they share one notice.
        Assert.Single(stderr.Split('\n'), l => l.Contains("moved to their places"));

        // Progress in the data folder; preferences (with the old window place, untouched) in config; analytics, old line first, in state.
        Assert.True(File.Exists(Path.Combine(game, "settings.json")));
        Assert.Equal("{\"sound\":false,\"window\":{\"x\":5,\"y\":6,\"width\":300,\"height\":500}}", File.ReadAllText(Path.Combine(config, "merge-squad", "preferences.json")));
        string[] analytics = File.ReadAllLines(Path.Combine(state, "merge-squad", "analytics.jsonl"));
        Assert.Equal("{\"old\":\"line\"}", analytics[0]);
        // The run's own events follow the old line, so the move has to come before analytics are
        // first written. A file already standing in the new place would keep the old one from
        // moving.
        Assert.Contains(analytics, l => l.Contains("\"complete\""));
        // Copies left behind would be found again at each start.
        Assert.False(File.Exists(Path.Combine(game, "preferences.json")) || File.Exists(Path.Combine(game, "analytics.jsonl")));
        Assert.False(Directory.Exists(home), "nothing is written under home when every place is set");

        // The next start has nothing to move and says nothing of it.
        (code, _, stderr) = Child.Run(["--headless", "--autoplay", "--levels", "1"], env: env);
        // The same folders are used again, now holding the moved files, so this start shows that
        // the move does not repeat.
        Assert.Equal(0, code);
        Assert.DoesNotContain("moved", stderr);
    }
}
