using System.Reflection;
using System.Text.Json;
using MergeSquad.Engine;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Content.Templates;

namespace MergeSquad.Game.Content.Levels;

/// <summary>
/// Reads and checks the level files shipped with the game (embedded "Levels/*.json", in file-name
/// order). A file that breaks the format stops with one error naming the file and the field.
/// </summary>
public static class LevelLoader
{
    /// <summary>
    /// LevelBuilder draws "flag" in the default branch of its switch, so a kind added here without
    /// a case there would appear as a flag.
    /// </summary>
    public static readonly IReadOnlyList<string> DecorationKinds = new[] { "tree", "rock", "bush", "crate", "flag", "pine", "cactus", "lamp" };

    /// <summary>The scenery sets by the names a file gives them.</summary>
    public static readonly IReadOnlyList<string> SceneryNames = new[] { "forest", "desert", "snow", "night" };

    /// <summary>Most obstacles a level may have: each is a solid the navigation grid bakes around.</summary>
    public const int MaxObstacles = 500;

    /// <summary>Most decorations a level may have: each is drawn every frame.</summary>
    public const int MaxDecorations = 1000;

    /// <summary>The most entries each list of the format may hold; enemies and groups count toward the enemy limit too.</summary>
    public static int MaxEntries(string list) => list switch
    {
        "obstacles" => MaxObstacles,
        "decoration" => MaxDecorations,
        _ => PlayerLevels.MaxEnemies,
    };

    /// <summary>The built-in levels, or with <paramref name="folder"/> the level files of that folder in their place.</summary>
    public static IReadOnlyList<LevelData> LoadAll(string? folder = null)
    {
        var files = new List<(string Name, string Text)>();
        if (folder != null)
        {
            // GetFiles promises no order, so the sort decides the order of the levels. It is
            // ordinal: "10.json" comes before "2.json".
            foreach (string path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                // A null text means the read failed, and it becomes a format error whose field is
                // "(file)", since no field of the file can be named.
                string text = Engine.Storage.StoredFile.Read(path, out string? problem)
                    ?? throw new LevelFormatException(Path.GetFileName(path), "(file)", problem ?? "vanished while it was read");
                files.Add((Path.GetFileName(path), text));
            }
        }
        else
        {
            files.AddRange(ShippedFiles());
        }

        // Holds for a folder as well as for the built-in levels, and is checked before any file is
        // parsed.
        if (files.Count < 6)
        {
            throw new LevelFormatException("Levels", "files", $"the game needs at least 6 level files, found {files.Count}");
        }

        // ToList parses here and now, so a bad file throws from LoadAll and not later in the
        // caller. The first bad file ends the run; those after it are not checked.
        return files.Select(f => Parse(f.Name, f.Text)).ToList();
    }

    /// <summary>The level files built into the game, as they stand, in file-name order.</summary>
    public static IReadOnlyList<(string Name, string Text)> ShippedFiles()
    {
        var files = new List<(string Name, string Text)>();
        Assembly asm = typeof(LevelLoader).Assembly;
        // The prefix is matched against resource names as the project embeds them, so renaming the
        // resources would leave this list empty and make LoadAll throw.
        foreach (string res in asm.GetManifestResourceNames().Where(n => n.StartsWith("Levels/", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal))
        {
            using Stream s = asm.GetManifestResourceStream(res)!;
            using var reader = new StreamReader(s);
            // Cuts the prefix off, so "Levels/a.json" is listed as "a.json", the same form a
            // folder's files have.
            files.Add((res["Levels/".Length..], reader.ReadToEnd()));
        }

        return files;
    }

    /// <summary>
    /// The file name is not opened here: it labels the errors and becomes LevelData.FileName.
    /// Anything wrong with the text comes out as a LevelFormatException.
    /// </summary>
    public static LevelData Parse(string file, string text)
    {
        JsonDocument doc;
        try
        {
            // Level files may hold comments and trailing commas, both of which the parser refuses
            // by default.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(file, JsonPlace(text, e), "not valid JSON: " + JsonProblem(e));
        }

        // The elements read below are views into the document and die with it, so everything kept
        // must be turned into numbers, strings and records inside this block.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new LevelFormatException(file, "(root)", "must be a JSON object");
            }

            // Every problem of the file is gathered, each with its field, and told together.
            var r = new Reader();
            // The empty name only lets checking go on; a missing name is a recorded problem, so no
            // LevelData is returned with it.
            string name = r.String(root, "name", "name", required: true) ?? "";
            // Length and width come first because they bound the positions of enemies and
            // obstacles. A bad value falls back to 60 or 24, and the positions are then checked
            // against that.
            float length = r.Number(root, "length", "length", 60f, 20f, 400f);
            float width = r.Number(root, "width", "width", 24f, 10f, 200f);

            // Counted before anything is made: a file of a few lines may ask for millions.
            long asked = Asked(root);
            var enemies = new List<EnemyData>();
            if (asked > PlayerLevels.MaxEnemies)
            {
                r.Problem("enemies", $"{asked} enemies (in \"enemies\" and \"groups\") is past the limit of {PlayerLevels.MaxEnemies}");
            }
            else
            {
                foreach ((JsonElement e, string path) in r.Array(root, "enemies", required: false))
                {
                    enemies.Add(r.Enemy(e, path, width, length));
                }

                foreach ((JsonElement g, string path) in r.Array(root, "groups", required: false))
                {
                    enemies.AddRange(r.Group(g, path, width, length));
                }
            }

            // Told only when nothing else explains the empty list. A file with neither list gets
            // here with asked at 0, while one whose "groups" is not an array has already had its
            // problem told.
            if (enemies.Count == 0 && !r.Failed("enemies") && !r.Failed("groups") && asked <= PlayerLevels.MaxEnemies)
            {
                r.Problem("enemies", "a level needs at least one enemy (in \"enemies\" or \"groups\")");
            }

            var obstacles = new List<ObstacleData>();
            foreach ((JsonElement o, string path) in r.Array(root, "obstacles", required: false))
            {
                // x and z have no fallback, so they are required. Their limits hold the obstacle's
                // centre; its own width, depth and rotation are not counted.
                obstacles.Add(new ObstacleData(
                    r.Number(o, "x", path + ".x", null, -width / 2, width / 2),
                    r.Number(o, "z", path + ".z", null, 0f, length),
                    r.Number(o, "width", path + ".width", 1f, 0.2f, width),
                    r.Number(o, "depth", path + ".depth", 1f, 0.2f, length),
                    r.Number(o, "height", path + ".height", 1.2f, 0.2f, 10f),
                    r.Number(o, "rotationY", path + ".rotationY", 0f, -360f, 360f),
                    r.Colour(o, "color", path + ".color", "#8A7F74")));
            }

            var decoration = new List<DecorationData>();
            foreach ((JsonElement d, string path) in r.Array(root, "decoration", required: false))
            {
                string? kind = r.String(d, "kind", path + ".kind", required: true);
                // A null kind was already told by String as missing or not a string, so it is not
                // reported twice.
                if (kind != null && !DecorationKinds.Contains(kind))
                {
                    r.Problem(path + ".kind", $"'{kind}' is not one of {string.Join(", ", DecorationKinds)}");
                }

                // The limits reach far past the field because scenery may stand outside it;
                // LevelBuilder.OffTheField moves aside what stands on it.
                decoration.Add(new DecorationData(
                    kind ?? "",
                    r.Number(d, "x", path + ".x", null, -100f, 100f),
                    r.Number(d, "z", path + ".z", null, -50f, 450f),
                    r.Number(d, "scale", path + ".scale", 1f, 0.1f, 10f)));
            }

            LevelFogData? fog = null;
            // Without a "fog" entry the level has none and LevelBuilder adds no LevelFog. An
            // explicit null is not the same as leaving it out: it is told as a problem.
            if (root.TryGetProperty("fog", out JsonElement f))
            {
                if (f.ValueKind != JsonValueKind.Object)
                {
                    r.Problem("fog", "must be an object with colorCode, startDistance and endDistance");
                }
                else
                {
                    int start = r.Int(f, "startDistance", "fog.startDistance", null, 0, 1000);
                    int end = r.Int(f, "endDistance", "fog.endDistance", null, 1, 2000);
                    // Compared only when both were read properly. With start 50 and end missing,
                    // end stands at 1, and the check would add a second, misleading problem.
                    if (end <= start && !r.Failed("fog.startDistance") && !r.Failed("fog.endDistance"))
                    {
                        r.Problem("fog.endDistance", "must be greater than fog.startDistance");
                    }

                    // The colour has no fallback, so an empty fog object gives three problems, one
                    // for each field.
                    fog = new LevelFogData(r.Colour(f, "colorCode", "fog.colorCode", null), start, end);
                }
            }

            string sceneryName = r.String(root, "scenery", "scenery", required: false) ?? "forest";
            // The index is cast to SceneryKind below, so SceneryNames must stay in the order of
            // that enum's values. An unknown name gives -1, which is recorded as a problem and so
            // never reaches the cast.
            int scenery = SceneryNames.ToList().IndexOf(sceneryName);
            if (scenery < 0 && !r.Failed("scenery"))
            {
                r.Problem("scenery", $"'{sceneryName}' is not one of {string.Join(", ", SceneryNames)}");
            }

            if (r.Problems.Count > 0)
            {
                throw new LevelFormatException(file, r.Problems);
            }

            return new LevelData(file, name, length, width, enemies, obstacles, decoration, fog, (SceneryKind)scenery);
        }
    }

    /// <summary>
    /// The enemies a file asks for: those listed and the counts of its groups, read without making
    /// any. A list past its own limit, or a count that is no whole number, is told by the reader.
    /// </summary>
    private static long Asked(JsonElement root)
    {
        // A long, because each count may be near the top of the int range and their sum would
        // overflow an int.
        long asked = 0;
        // A list past its limit adds nothing here, so that Reader.Array gets to report it in its
        // own words.
        if (root.TryGetProperty("enemies", out JsonElement listed) && listed.ValueKind == JsonValueKind.Array && listed.GetArrayLength() <= MaxEntries("enemies"))
        {
            asked += listed.GetArrayLength();
        }

        if (root.TryGetProperty("groups", out JsonElement groups) && groups.ValueKind == JsonValueKind.Array && groups.GetArrayLength() <= MaxEntries("groups"))
        {
            foreach (JsonElement g in groups.EnumerateArray())
            {
                // Counts of zero or less are skipped, so they can't offset the others: 300 and
                // -100 give 300, not 200. Int reports them later, when the group is read.
                if (g.ValueKind == JsonValueKind.Object && g.TryGetProperty("count", out JsonElement c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int n) && n > 0)
                {
                    asked += n;
                }
            }
        }

        return asked;
    }

    /// <summary>Where a parser error stands, 1-based: "line L, column C" (the column counts characters, not bytes).</summary>
    public static string JsonPlace(string text, JsonException e)
    {
        // The exception counts lines and bytes from 0 and may leave either out, which then reads
        // as 0.
        long line = e.LineNumber ?? 0;
        long bytes = e.BytePositionInLine ?? 0;
        string[] lines = text.Split('\n');
        long column = bytes;
        if (line >= 0 && line < lines.Length)
        {
            // The parser gives a byte offset, so the bytes before it are counted back into
            // characters. After "é" in its quotes the offset is 4 bytes but 3 characters, which
            // gives column 4. The clamp keeps the offset within the line.
            byte[] encoded = System.Text.Encoding.UTF8.GetBytes(lines[line]);
            column = System.Text.Encoding.UTF8.GetCharCount(encoded, 0, (int)Math.Clamp(bytes, 0, encoded.Length));
        }

        return $"line {line + 1}, column {column + 1}";
    }

    /// <summary>The parser's words without its own 0-based place, which <see cref="JsonPlace"/> gives instead.</summary>
    public static string JsonProblem(JsonException e)
    {
        // The parser ends its message with its own place, such as " LineNumber: 3 |
        // BytePositionInLine: 7.", so the text is cut there. A message with neither marker is kept
        // whole.
        string first = e.Message.Split('\n')[0];
        int at = first.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at < 0)
        {
            at = first.IndexOf(" Path:", StringComparison.Ordinal);
        }

        return (at >= 0 ? first[..at] : first).TrimEnd();
    }

    /// <summary>
    /// Reads the fields of one file and collects what is wrong with them. The objects passed in
    /// must be JSON objects, since TryGetProperty throws on other kinds; Parse checks the root and
    /// the fog, and Array checks each entry.
    /// </summary>
    private sealed class Reader
    {
        /// <summary>
        /// Kept in reading order, which decides the order of the lines in the exception and which
        /// field it names first.
        /// </summary>
        private readonly List<(string Field, string Problem)> _problems = new();

        public IReadOnlyList<(string Field, string Problem)> Problems => _problems;

        public void Problem(string field, string problem) => _problems.Add((field, problem));

        /// <summary>Whether a problem was told for this field or one inside it, so what follows from it is not told again.</summary>
        public bool Failed(string field)
        {
            foreach ((string f, _) in _problems)
            {
                // The "." and "[" mark where a name ends, so "groups[1]" matches "groups[1].x" but
                // not "groups[10].x".
                if (f == field || f.StartsWith(field + ".", StringComparison.Ordinal) || f.StartsWith(field + "[", StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Runs lazily: its problems are recorded only while the caller loops over it. Entries that
        /// are no objects are reported and skipped, and the rest still come through.
        /// </summary>
        public IEnumerable<(JsonElement, string)> Array(JsonElement obj, string key, bool required)
        {
            if (!obj.TryGetProperty(key, out JsonElement a))
            {
                if (required)
                {
                    Problem(key, "is missing");
                }

                yield break;
            }

            if (a.ValueKind != JsonValueKind.Array)
            {
                Problem(key, "must be an array");
                yield break;
            }

            // The limit is looked up by the key itself, so a new list needs its own case in
            // MaxEntries or gets the enemy limit.
            int most = MaxEntries(key);
            if (a.GetArrayLength() > most)
            {
                Problem(key, $"holds {a.GetArrayLength()} entries, more than the {most} a level may have");
                yield break;
            }

            int i = 0;
            foreach (JsonElement e in a.EnumerateArray())
            {
                // The index moves on for skipped entries too, so a path always names the entry's
                // place in the file, counted from 0.
                string path = $"{key}[{i++}]";
                if (e.ValueKind != JsonValueKind.Object)
                {
                    Problem(path, "must be an object");
                    continue;
                }

                yield return (e, path);
            }
        }

        /// <summary>
        /// The position is passed as functions so that EnemyAt can serve Group as well, which
        /// supplies a position it has already read.
        /// </summary>
        public EnemyData Enemy(JsonElement e, string path, float width, float length) =>
            EnemyAt(e, path, r => r.Number(e, "x", path + ".x", null, -width / 2, width / 2), r => r.Number(e, "z", path + ".z", null, 4f, length));

        /// <summary>
        /// Expands a group into rows that start at z and go on towards the level's end, centred on
        /// x. It is all or nothing: one enemy outside the level, or one bad field, and the group
        /// yields none.
        /// </summary>
        public IEnumerable<EnemyData> Group(JsonElement g, string path, float width, float length)
        {
            int count = Int(g, "count", path + ".count", null, 1, 10000);
            int columns = Int(g, "columns", path + ".columns", Math.Min(count, 5), 1, 100);
            float spacing = Number(g, "spacing", path + ".spacing", 1.3f, 0.5f, 20f);
            float cx = Number(g, "x", path + ".x", 0f, -width / 2, width / 2);
            float cz = Number(g, "z", path + ".z", null, 4f, length);
            // The shared fields are read once into a template, so a bad health value is told once
            // and not for each enemy.
            EnemyData template = EnemyAt(g, path, _ => cx, _ => cz);
            if (Failed(path))
            {
                yield break;
            }

            // Division rounded up: 7 enemies in 5 columns give (7 + 4) / 5 = 2 rows.
            int rows = (count + columns - 1) / columns;
            int outside = 0;
            string? first = null;
            var placed = new List<EnemyData>(count);
            for (int i = 0; i < count; i++)
            {
                int row = i / columns;
                int col = i % columns;
                // The last row may be short and is centred by its own number. With 7 enemies, 5
                // columns, spacing 1.3 and x at 0, the first row runs from -2.6 to 2.6 and the
                // second stands at -0.65 and 0.65.
                int inRow = row == rows - 1 ? count - row * columns : columns;
                float x = cx + (col - (inRow - 1) / 2f) * spacing;
                float z = cz + row * spacing;
                // Group members keep half a unit from the sides and the far end: in a level 24
                // wide, x must lie within -11.5..11.5. The near end needs no check, as z only
                // grows from a start of at least 4.
                if (x < -width / 2 + 0.5f || x > width / 2 - 0.5f || z > length - 0.5f)
                {
                    first ??= $"enemy {i} of the group falls outside the level ({x:0.#}, {z:0.#})";
                    outside++;
                    continue;
                }

                placed.Add(template with { X = x, Z = z });
            }

            if (first != null)
            {
                // One line for the group, however many of it fall out.
                Problem(path, outside == 1 ? first : $"{first}, and {outside - 1} {(outside == 2 ? "other" : "others")} of it");
                yield break;
            }

            foreach (EnemyData e in placed)
            {
                yield return e;
            }
        }

        /// <summary>
        /// Null means missing or wrong, and callers who must tell these apart ask Failed. A JSON
        /// null is present but no string, so it is a problem even for an optional field.
        /// </summary>
        public string? String(JsonElement obj, string key, string path, bool required)
        {
            if (!obj.TryGetProperty(key, out JsonElement v))
            {
                if (required)
                {
                    Problem(path, "is missing");
                }

                return null;
            }

            if (v.ValueKind != JsonValueKind.String)
            {
                Problem(path, "must be a string");
                return null;
            }

            try
            {
                // GetString throws on an escape that is no valid text, such as half a surrogate
                // pair, though the parser accepted the file.
                return v.GetString();
            }
            catch (InvalidOperationException)
            {
                Problem(path, Engine.Storage.JsonText.BrokenCharacter);
                return null;
            }
        }

        /// <summary>
        /// No fallback makes the field required. The limits are inclusive, and a value outside them
        /// is reported and replaced, not clamped to the nearest limit.
        /// </summary>
        public float Number(JsonElement obj, string key, string path, float? fallback, float min, float max)
        {
            // A value with a problem reads as the fallback (or the lowest allowed), so the rest can still be checked.
            float stand = fallback ?? min;
            if (!obj.TryGetProperty(key, out JsonElement v))
            {
                if (fallback == null)
                {
                    Problem(path, "is missing");
                }

                return stand;
            }

            // A number too large for a float, such as 1e50, can come back as infinity instead of
            // failing, hence the IsFinite test.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            {
                Problem(path, "must be a number");
                return stand;
            }

            if (f < min || f > max)
            {
                Problem(path, $"{f} lies outside {min}..{max}");
                return stand;
            }

            return f;
        }

        /// <summary>
        /// Follows the rules of Number, but fractions such as 2.5 and values past the int range are
        /// told as "must be a whole number".
        /// </summary>
        public int Int(JsonElement obj, string key, string path, int? fallback, int min, int max)
        {
            int stand = fallback ?? min;
            if (!obj.TryGetProperty(key, out JsonElement v))
            {
                if (fallback == null)
                {
                    Problem(path, "is missing");
                }

                return stand;
            }

            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            {
                Problem(path, "must be a whole number");
                return stand;
            }

            if (n < min || n > max)
            {
                Problem(path, $"{n} lies outside {min}..{max}");
                return stand;
            }

            return n;
        }

        /// <summary>
        /// A missing flag is false and no problem; a string such as "true" is one.
        /// </summary>
        public bool Bool(JsonElement obj, string key, string path)
        {
            if (!obj.TryGetProperty(key, out JsonElement v))
            {
                return false;
            }

            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => Wrong(path, "must be true or false", false),
            };
        }

        /// <summary>
        /// Returns the text as the file has it, checked but not converted; LevelBuilder turns an
        /// obstacle's colour into a Color later. Black stands in only next to a recorded problem.
        /// </summary>
        public string Colour(JsonElement obj, string key, string path, string? fallback)
        {
            if (Failed(path))
            {
                return fallback ?? "#000000";
            }

            string? s = String(obj, key, path, fallback == null) ?? fallback;
            if (s == null)
            {
                return "#000000";
            }

            return Engine.Color.TryFromHex(s, out _) ? s : Wrong(path, $"'{s}' is not a colour like #RRGGBB", fallback ?? "#000000");
        }

        /// <summary>
        /// Reads what a single enemy and a group have in common. All fields but the position are
        /// optional here.
        /// </summary>
        private EnemyData EnemyAt(JsonElement e, string path, Func<Reader, float> x, Func<Reader, float> z)
        {
            string kindText = String(e, "kind", path + ".kind", required: false) ?? "grunt";
            EnemyKind kind = EnemyKind.Named(kindText)
                ?? Wrong(path + ".kind", $"'{kindText}' is not an enemy kind ({string.Join(", ", EnemyKind.All.Select(k => k.Name))})", EnemyKind.Grunt);
            string dropText = String(e, "drop", path + ".drop", required: false) ?? "Money";
            // TryParse also accepts digits, so "99" would pass as an undefined value without the
            // IsDefined test. Case counts: "money" is refused where "Money" is not.
            if (!Enum.TryParse(dropText, ignoreCase: false, out Item.ItemType drop) || !Enum.IsDefined(drop))
            {
                Problem(path + ".drop", $"'{dropText}' is not one of {string.Join(", ", Enum.GetNames<Item.ItemType>())}");
            }

            // Read before the rest because the defaults depend on it: a boss gets speed 1.6 and
            // scale 2, others speed 2 and scale 1.
            bool boss = Bool(e, "boss", path + ".boss");
            return new EnemyData
            {
                Kind = kind,
                X = x(this),
                Z = z(this),
                Health = Int(e, "health", path + ".health", 5, 1, 1_000_000),
                Damage = Int(e, "damage", path + ".damage", 1, 0, 1_000_000),
                Drop = drop,
                Boss = boss,
                Tnt = Bool(e, "tnt", path + ".tnt"),
                Money = Bool(e, "money", path + ".money"),
                Speed = Number(e, "speed", path + ".speed", boss ? 1.6f : 2f, 0.1f, 20f),
                Scale = Number(e, "scale", path + ".scale", boss ? 2f : 1f, 0.3f, 6f),
            };
        }

        /// <summary>Tells a problem and gives the value that stands in for the wrong one.</summary>
        private T Wrong<T>(string field, string problem, T stand)
        {
            Problem(field, problem);
            return stand;
        }
    }
}
