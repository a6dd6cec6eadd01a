/*
 * Exercises PlacesMove.Run, which takes files that used to lie together in the data folder to
 * their config, state and pictures folders. Each test builds its places under a TempFolder with
 * In, lays out old files, runs the move once, then checks both ends and the text written to the
 * notices. Together they hold the move to three rules: nothing is overwritten, a failure costs no
 * file, and one line tells what happened.
 */
using MergeSquad.Desktop.Hosting;

namespace MergeSquad.Desktop.Tests.Places;

public class PlacesMoveTests
{
    /// <summary>
    /// The places come from the real GamePlaces rules, so each gets its own subfolder, such as
    /// data/merge-squad under the root. With pictures null the question goes unanswered and
    /// Pictures becomes the data folder.
    /// </summary>
    private static GamePlaces In(TempFolder root, string? pictures = "pictures") =>
        GamePlaces.For(null, v => v switch
        {
            "XDG_DATA_HOME" => root.File("data"),
            "XDG_CONFIG_HOME" => root.File("config"),
            "XDG_STATE_HOME" => root.File("state"),
            _ => null,
        }, root.Path, () => pictures == null ? null : root.File(pictures));

    [Fact]
    public void OldFilesMoveToTheirPlacesAndScreenshotsToThePicturesFolderInOneLine()
    {
        using var root = new TempFolder();
        GamePlaces places = In(root);
        Directory.CreateDirectory(places.Data);
        File.WriteAllText(Path.Combine(places.Data, "preferences.json"), "prefs");
        File.WriteAllText(Path.Combine(places.Data, "analytics.jsonl"), "lines");
        File.WriteAllText(Path.Combine(places.Data, "screenshot-20260101-120000.png"), "a");
        File.WriteAllText(Path.Combine(places.Data, "screenshot-20260101-120001.png"), "b");
        // Progress belongs in the data folder, so this file must still be there after the move.
        File.WriteAllText(Path.Combine(places.Data, "settings.json"), "{}");
        var notices = new StringWriter();

        PlacesMove.Run(places, notices);

        Assert.Equal("prefs", File.ReadAllText(Path.Combine(places.Config, "preferences.json")));
        Assert.Equal("lines", File.ReadAllText(Path.Combine(places.State, "analytics.jsonl")));
        // Folder listings come in no promised order, so the names are sorted before comparing.
        Assert.Equal(["screenshot-20260101-120000.png", "screenshot-20260101-120001.png"], Directory.GetFiles(places.Pictures).Select(Path.GetFileName).Order());
        Assert.Equal(["settings.json"], Directory.GetFiles(places.Data).Select(Path.GetFileName));
        // The last line end is trimmed first, otherwise the split would add an empty second item
        // and Single would fail.
        string line = Assert.Single(notices.ToString().TrimEnd('\n').Split('\n'));
        Assert.Contains("2 screenshots to " + places.Pictures, line);
        Assert.Contains("preferences.json to " + places.Config, line);
    }

    [Fact]
    public void AFileAlreadyInItsNewPlaceIsNeverWrittenOverAndTheOldOneStays()
    {
        using var root = new TempFolder();
        GamePlaces places = In(root);
        Directory.CreateDirectory(places.Data);
        Directory.CreateDirectory(places.Config);
        File.WriteAllText(Path.Combine(places.Data, "preferences.json"), "old");
        File.WriteAllText(Path.Combine(places.Config, "preferences.json"), "new");
        var notices = new StringWriter();

        PlacesMove.Run(places, notices);

        Assert.Equal("new", File.ReadAllText(Path.Combine(places.Config, "preferences.json")));
        Assert.Equal("old", File.ReadAllText(Path.Combine(places.Data, "preferences.json")));
        // The skipped file is not reported either, otherwise the same notice would come back at
        // each start while both files exist.
        Assert.Equal("", notices.ToString());
    }

    [Fact]
    public void AMoveThatFailsLeavesTheFileWholeWhereItWasAndSaysSo()
    {
        using var root = new TempFolder();
        GamePlaces places = In(root);
        Directory.CreateDirectory(places.Data);
        File.WriteAllText(Path.Combine(places.Data, "analytics.jsonl"), "lines");
        File.WriteAllText(Path.Combine(places.Data, "preferences.json"), "prefs");

        // The state folder cannot be made: a file stands in its way.
        File.WriteAllText(root.File("state"), "in the way");
        var notices = new StringWriter();

        PlacesMove.Run(places, notices);

        Assert.Equal("lines", File.ReadAllText(Path.Combine(places.Data, "analytics.jsonl")));
        // One file's failure must not stop the others: preferences still reach the config folder
        // although analytics could not move.
        Assert.Equal("prefs", File.ReadAllText(Path.Combine(places.Config, "preferences.json")));
        string line = Assert.Single(notices.ToString().TrimEnd('\n').Split('\n'));
        Assert.Contains("to be tried again: analytics.jsonl", line);
    }

    [Fact]
    public void WithoutAPicturesFolderScreenshotsStayInTheDataFolder()
    {
        using var root = new TempFolder();
        GamePlaces places = In(root, pictures: null);
        Directory.CreateDirectory(places.Data);
        File.WriteAllText(Path.Combine(places.Data, "screenshot-20260101-120000.png"), "a");

        PlacesMove.Run(places, TextWriter.Null);

        // Source and target are the same folder here, so a move that cleared its target first
        // would lose the screenshot.
        Assert.True(File.Exists(Path.Combine(places.Data, "screenshot-20260101-120000.png")));
    }
}
