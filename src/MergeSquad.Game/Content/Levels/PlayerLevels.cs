using System.Globalization;
using MergeSquad.Engine.Storage;
using System.Text.RegularExpressions;
using MergeSquad.Game.Content.Templates;

namespace MergeSquad.Game.Content.Levels;

/// <summary>
/// Levels a player made: files named like the shipped ones ("level05.json") in a folder of the
/// player's. A file numbered within the shipped set replaces that level; files numbered past it
/// extend the set, in order and without a gap. A file that breaks the format, or that parses but
/// could not be played, is refused with one line and the shipped level stays, so a typo in a
/// player's file never stops the game.
/// </summary>
public static partial class PlayerLevels
{
    /// <summary>More enemies than this in one level is a mistake, not a level: the crowd would not draw or play.</summary>
    public const int MaxEnemies = 2000;

    /// <summary>
    /// An enemy this far inside a block is buried in it. One just inside a face is pushed out onto
    /// the walkable grid at the start (a shipped level has one), so only a deeper one is refused.
    /// </summary>
    private const float BuriedDepth = 0.5f;

    /// <summary>The outcome of checking one file: the level, or every problem found, one line each ("file: field: problem").</summary>
    public sealed record Verdict(string File, LevelData? Level, IReadOnlyList<string> Problems)
    {
        public bool Ok => Problems.Count == 0;

        /// <summary>The problems, one a line; null for a file that is ok.</summary>
        public string? Error => Ok ? null : string.Join("\n", Problems);

        public static Verdict Fine(string file, LevelData level) => new(file, level, Array.Empty<string>());

        public static Verdict Refused(string file, params string[] problems) => new(file, null, problems);
    }

    /// <summary>
    /// The shipped levels with the player's files of <paramref name="folder"/> laid over them; every
    /// refusal is one line on <paramref name="notices"/>. A missing folder changes nothing.
    /// </summary>
    public static IReadOnlyList<LevelData> Apply(IReadOnlyList<LevelData> shipped, string folder, TextWriter notices)
    {
        if (!Directory.Exists(folder))
        {
            return shipped;
        }

        try
        {
            return Apply(shipped, ReadFolder(folder), notices);
        }
        catch (IOException e)
        {
            notices.WriteLine($"merge-squad: {e.Message}; its levels are left out and the shipped ones are played");
            return shipped;
        }
    }

    /// <summary>The same for files already read (a null text is a file that could not be read).</summary>
    public static IReadOnlyList<LevelData> Apply(IReadOnlyList<LevelData> shipped, IEnumerable<(string Name, string? Text)> files, TextWriter notices)
    {
        var levels = shipped.ToList();
        var extra = new SortedDictionary<int, LevelData>();
        foreach (Verdict v in Arrange(CheckFiles(files), shipped.Count))
        {
            if (!v.Ok)
            {
                foreach (string problem in v.Problems)
                {
                    notices.WriteLine($"merge-squad: player level refused: {problem}; {ShippedOrNothing(v.File, shipped.Count)}");
                }

                continue;
            }

            int number = Number(v.File)!.Value;
            if (number <= shipped.Count)
            {
                levels[number - 1] = v.Level!;
            }
            else
            {
                extra[number] = v.Level!;
            }
        }

        levels.AddRange(extra.Values);
        return levels;
    }

    /// <summary>
    /// The verdicts as play takes them, so the check and play agree: of two files claiming one level
    /// the first in file-name order is played and the other refused, and a file numbered past the
    /// shipped set with a gap before it is refused.
    /// </summary>
    public static IReadOnlyList<Verdict> Arrange(IReadOnlyList<Verdict> verdicts, int shippedCount)
    {
        var arranged = verdicts.ToArray();
        var claimed = new SortedDictionary<int, int>();
        for (int i = 0; i < arranged.Length; i++)
        {
            Verdict v = arranged[i];
            if (!v.Ok)
            {
                continue;
            }

            int number = Number(v.File)!.Value;
            if (claimed.TryGetValue(number, out int first))
            {
                arranged[i] = Verdict.Refused(v.File, $"{v.File}: (name): claims level {number}, as {arranged[first].File} does");
                continue;
            }

            claimed[number] = i;
        }

        int next = shippedCount + 1;
        foreach ((int number, int i) in claimed.Where(c => c.Key > shippedCount))
        {
            if (number != next)
            {
                Verdict v = arranged[i];
                arranged[i] = Verdict.Refused(v.File, $"{v.File}: numbered past level{next:00}.json, which is missing");
                continue;
            }

            next++;
        }

        return arranged;
    }

    /// <summary>Checks every ".json" file of a folder, in file-name order.</summary>
    public static IReadOnlyList<Verdict> CheckFolder(string folder) => CheckFiles(ReadFolder(folder));

    /// <summary>
    /// Every ".json" file of a folder with its text, in file-name order; null for one that could not
    /// be read. A folder that cannot be listed throws <see cref="IOException"/> saying why.
    /// </summary>
    public static IReadOnlyList<(string Name, string? Text)> ReadFolder(string folder)
    {
        string[] paths;
        try
        {
            paths = Directory.GetFiles(folder, "*.json");
        }
        catch (UnauthorizedAccessException)
        {
            throw new IOException($"{folder} may not be read (permission denied)");
        }

        var files = new List<(string, string?)>();
        foreach (string path in paths.OrderBy(p => p, StringComparer.Ordinal))
        {
            files.Add((Path.GetFileName(path), StoredFile.Read(path, out _, MaxFileBytes)));
        }

        return files;
    }

    /// <summary>A level file larger than this is no hand-made level.</summary>
    public const long MaxFileBytes = 4L << 20;

    public static IReadOnlyList<Verdict> CheckFiles(IEnumerable<(string Name, string? Text)> files) =>
        files.Select(f => f.Text == null ? Verdict.Refused(f.Name, $"{f.Name}: cannot be read") : Check(f.Name, f.Text)).ToList();

    /// <summary>One file: its name, its format, then whether the level it describes can be played.</summary>
    public static Verdict Check(string file, string text)
    {
        if (Number(file) is not int number || number < 1)
        {
            return Verdict.Refused(file, $"{file}: (name): a level file is named levelNN.json, NN from 01");
        }

        LevelData level;
        try
        {
            level = LevelLoader.Parse(file, text);
        }
        catch (LevelFormatException e)
        {
            return Verdict.Refused(file, e.Lines.ToArray());
        }

        List<string> problems = Unplayable(level);
        return problems.Count == 0 ? Verdict.Fine(file, level) : Verdict.Refused(file, problems.Select(p => $"{file}: {p}").ToArray());
    }

    /// <summary>Why a level that reads well still could not be played: every reason, one each ("field: problem"); empty when it can be.</summary>
    public static List<string> Unplayable(LevelData level)
    {
        var problems = new List<string>();
        if (level.Enemies.Count == 0)
        {
            problems.Add("enemies: a level needs at least one enemy");
            return problems;
        }

        if (level.Enemies.Count > MaxEnemies)
        {
            problems.Add($"enemies: {level.Enemies.Count} enemies is past the limit of {MaxEnemies}");
            return problems;
        }

        float half = level.Width / 2f;
        for (int i = 0; i < level.Enemies.Count; i++)
        {
            EnemyData e = level.Enemies[i];
            if (MathF.Abs(e.X) > half || e.Z < 0f || e.Z > level.Length)
            {
                problems.Add($"enemies: enemy {i} at ({Show(e.X)}, {Show(e.Z)}) stands off the ground");
                continue;
            }

            for (int j = 0; j < level.Obstacles.Count; j++)
            {
                if (Inside(level.Obstacles[j], e.X, e.Z, -BuriedDepth))
                {
                    problems.Add($"enemies: enemy {i} at ({Show(e.X)}, {Show(e.Z)}) is buried inside obstacles[{j}]");
                    break;
                }
            }
        }

        return problems;
    }

    /// <summary>The level number a file name gives ("level05.json" is 5), or null for any other name.</summary>
    public static int? Number(string file)
    {
        Match m = FileName().Match(file);
        return m.Success && int.TryParse(m.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    private static string ShippedOrNothing(string file, int shippedCount) =>
        Number(file) is int n && n >= 1 && n <= shippedCount ? "the shipped level is played instead" : "it is left out";

    /// <summary>Whether a point on the ground lies within a block's turned footprint, grown (or, negative, shrunk) by a margin.</summary>
    private static bool Inside(ObstacleData o, float x, float z, float margin)
    {
        float a = o.RotationY * MathF.PI / 180f;
        float dx = x - o.X;
        float dz = z - o.Z;
        float lx = dx * MathF.Cos(a) - dz * MathF.Sin(a);
        float lz = dx * MathF.Sin(a) + dz * MathF.Cos(a);
        return MathF.Abs(lx) < o.Width / 2f + margin && MathF.Abs(lz) < o.Depth / 2f + margin;
    }

    private static string Show(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^level(\d{2,3})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex FileName();
}
