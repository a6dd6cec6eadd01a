using MergeSquad.Desktop.Hosting;
using MergeSquad.Game.Content.Levels;

namespace MergeSquad.Desktop.Cli;

/// <summary>The level-file jobs of the command line: checking a folder of player levels, exporting the shipped ones.</summary>
public static class LevelCommands
{
    /// <summary>One line a file ("file: ok" or the error); 0 when every file is ok, 1 when any is not, 2 when there is nothing to check.</summary>
    public static int Check(DesktopOptions options, TextWriter output, TextWriter errors)
    {
        string folder = options.CheckLevelsDir
            ?? options.LevelsDir
            ?? Path.Combine(GameEntry.DataFolder(options.DataDir), GameEntry.LevelsFolderName);
        if (!Directory.Exists(folder))
        {
            errors.WriteLine($"merge-squad: --check-levels: no folder '{folder}'");
            return 2;
        }

        IReadOnlyList<PlayerLevels.Verdict> verdicts;
        try
        {
            // Judged as play would take them: a duplicate or a file past a gap is not ok.
            verdicts = PlayerLevels.Arrange(PlayerLevels.CheckFolder(folder), LevelLoader.LoadAll(options.BuiltInLevelsDir).Count);
        }
        catch (IOException e)
        {
            errors.WriteLine($"merge-squad: --check-levels: {e.Message}");
            return 2;
        }
        catch (LevelFormatException e)
        {
            errors.WriteLine($"merge-squad: --check-levels: the built-in levels: {e.Message}");
            return 2;
        }

        if (verdicts.Count == 0)
        {
            errors.WriteLine($"merge-squad: --check-levels: '{folder}' holds no .json level files");
            return 2;
        }

        foreach (PlayerLevels.Verdict v in verdicts)
        {
            if (v.Ok)
            {
                int count = v.Level!.Enemies.Count;
                output.WriteLine($"{v.File}: ok ({v.Level.Name}, {count} {(count == 1 ? "enemy" : "enemies")})");
                continue;
            }

            foreach (string problem in v.Problems)
            {
                output.WriteLine(problem);
            }
        }

        return verdicts.All(v => v.Ok) ? 0 : 1;
    }

    /// <summary>Writes the shipped level files into a folder (made if missing); an existing file is never overwritten.</summary>
    public static int Export(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            Directory.CreateDirectory(folder);
            int written = 0;
            foreach ((string name, string text) in LevelLoader.ShippedFiles())
            {
                string path = Path.Combine(folder, name);
                if (File.Exists(path))
                {
                    errors.WriteLine($"merge-squad: --export-levels: '{path}' exists; left as it is");
                    continue;
                }

                File.WriteAllText(path, text);
                written++;
            }

            output.WriteLine($"wrote {written} level files into {Path.GetFullPath(folder)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"merge-squad: --export-levels: cannot write into '{folder}': {e.Message}");
            return 1;
        }
    }
}
