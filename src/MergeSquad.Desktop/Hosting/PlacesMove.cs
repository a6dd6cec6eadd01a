using MergeSquad.Desktop.Drawing;
using MergeSquad.Desktop.Preferences;
using MergeSquad.Engine.Analytics;

namespace MergeSquad.Desktop.Hosting;

/// <summary>
/// Files an older version kept in the data folder, moved once to their own places: preferences to
/// the configuration folder, analytics to the state folder, screenshots to the Pictures folder.
/// A file is moved only where its new place holds none, so nothing is ever written over; one that
/// cannot be moved stays where it was, whole, and is tried again at the next start. One line says
/// what happened.
/// </summary>
public static class PlacesMove
{
    public static void Run(GamePlaces places, TextWriter notices)
    {
        if (places.OneFolder || !Directory.Exists(places.Data))
        {
            return;
        }

        var moves = new List<(string From, string To)>();
        Add(moves, places.Data, places.Config, PreferencesStore.FileName);
        Add(moves, places.Data, places.State, JsonlAnalyticsSink.FileName);
        string[] shots = Directory.GetFiles(places.Data, ScreenCapture.FileStem + "-*.png");
        if (shots.Length > 0 && places.Pictures != places.Data)
        {
            foreach (string shot in shots)
            {
                Add(moves, places.Data, places.Pictures, Path.GetFileName(shot));
            }
        }

        if (moves.Count == 0)
        {
            return;
        }

        var done = new List<(string What, string Folder)>();
        var failed = new List<string>();
        foreach ((string from, string to) in moves)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Move(from, to, overwrite: false);
                string name = Path.GetFileName(from);
                done.Add((name.StartsWith(ScreenCapture.FileStem + "-", StringComparison.Ordinal) ? "screenshots" : name, Path.GetDirectoryName(to)!));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed.Add($"{Path.GetFileName(from)} ({e.Message})");
            }
        }

        string line = "merge-squad: files of an older version moved to their places:";
        IEnumerable<string> told = done.GroupBy(d => d).Select(g => g.Key.What == "screenshots" ? $"{g.Count()} screenshots to {g.Key.Folder}" : $"{g.Key.What} to {g.Key.Folder}");
        line += done.Count > 0 ? " " + string.Join(", ", told) : " none";
        if (failed.Count > 0)
        {
            line += $"; left in {places.Data}, to be tried again: " + string.Join(", ", failed);
        }

        notices.WriteLine(line);
    }

    private static void Add(List<(string, string)> moves, string fromFolder, string toFolder, string name)
    {
        string from = Path.Combine(fromFolder, name);
        string to = Path.Combine(toFolder, name);
        if (File.Exists(from) && !File.Exists(to) && !Directory.Exists(to))
        {
            moves.Add((from, to));
        }
    }
}
