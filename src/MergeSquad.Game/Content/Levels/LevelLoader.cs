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
    public static readonly string[] DecorationKinds = { "tree", "rock", "bush", "crate", "flag" };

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
            foreach (string path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                string text = Engine.Storage.StoredFile.Read(path, out string? problem)
                    ?? throw new LevelFormatException(Path.GetFileName(path), "(file)", problem ?? "vanished while it was read");
                files.Add((Path.GetFileName(path), text));
            }
        }
        else
        {
            files.AddRange(ShippedFiles());
        }

        if (files.Count < 6)
        {
            throw new LevelFormatException("Levels", "files", $"the game needs at least 6 level files, found {files.Count}");
        }

        return files.Select(f => Parse(f.Name, f.Text)).ToList();
    }

    /// <summary>The level files built into the game, as they stand, in file-name order.</summary>
    public static IReadOnlyList<(string Name, string Text)> ShippedFiles()
    {
        var files = new List<(string Name, string Text)>();
        Assembly asm = typeof(LevelLoader).Assembly;
        foreach (string res in asm.GetManifestResourceNames().Where(n => n.StartsWith("Levels/", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal))
        {
            using Stream s = asm.GetManifestResourceStream(res)!;
            using var reader = new StreamReader(s);
            files.Add((res["Levels/".Length..], reader.ReadToEnd()));
        }

        return files;
    }

    public static LevelData Parse(string file, string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LevelFormatException(file, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON: " + e.Message.Split('\n')[0]);
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new LevelFormatException(file, "(root)", "must be a JSON object");
            }

            var r = new Reader(file);
            string name = r.String(root, "name", "name", required: true)!;
            float length = r.Number(root, "length", "length", 60f, 20f, 400f);
            float width = r.Number(root, "width", "width", 24f, 10f, 200f);

            // Counted before anything is made: a file of a few lines may ask for millions.
            int asked = r.Array(root, "enemies", required: false).Count();
            foreach ((JsonElement g, string path) in r.Array(root, "groups", required: false))
            {
                asked += r.Int(g, "count", path + ".count", null, 1, 10000);
            }

            if (asked > PlayerLevels.MaxEnemies)
            {
                throw new LevelFormatException(file, "enemies", $"{asked} enemies (in \"enemies\" and \"groups\") is past the limit of {PlayerLevels.MaxEnemies}");
            }

            var enemies = new List<EnemyData>();
            foreach ((JsonElement e, string path) in r.Array(root, "enemies", required: false))
            {
                enemies.Add(r.Enemy(e, path, width, length));
            }

            foreach ((JsonElement g, string path) in r.Array(root, "groups", required: false))
            {
                enemies.AddRange(r.Group(g, path, width, length));
            }

            if (enemies.Count == 0)
            {
                throw new LevelFormatException(file, "enemies", "a level needs at least one enemy (in \"enemies\" or \"groups\")");
            }

            var obstacles = new List<ObstacleData>();
            foreach ((JsonElement o, string path) in r.Array(root, "obstacles", required: false))
            {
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
                string kind = r.String(d, "kind", path + ".kind", required: true)!;
                if (!DecorationKinds.Contains(kind))
                {
                    throw new LevelFormatException(file, path + ".kind", $"'{kind}' is not one of {string.Join(", ", DecorationKinds)}");
                }

                decoration.Add(new DecorationData(
                    kind,
                    r.Number(d, "x", path + ".x", null, -100f, 100f),
                    r.Number(d, "z", path + ".z", null, -50f, 450f),
                    r.Number(d, "scale", path + ".scale", 1f, 0.1f, 10f)));
            }

            LevelFogData? fog = null;
            if (root.TryGetProperty("fog", out JsonElement f))
            {
                if (f.ValueKind != JsonValueKind.Object)
                {
                    throw new LevelFormatException(file, "fog", "must be an object with colorCode, startDistance and endDistance");
                }

                int start = r.Int(f, "startDistance", "fog.startDistance", null, 0, 1000);
                int end = r.Int(f, "endDistance", "fog.endDistance", null, 1, 2000);
                if (end <= start)
                {
                    throw new LevelFormatException(file, "fog.endDistance", "must be greater than fog.startDistance");
                }

                fog = new LevelFogData(r.Colour(f, "colorCode", "fog.colorCode", null), start, end);
            }

            return new LevelData(file, name, length, width, enemies, obstacles, decoration, fog);
        }
    }

    private sealed class Reader
    {
        private readonly string _file;

        public Reader(string file) => _file = file;

        public IEnumerable<(JsonElement, string)> Array(JsonElement obj, string key, bool required)
        {
            if (!obj.TryGetProperty(key, out JsonElement a))
            {
                if (required)
                {
                    throw Fail(key, "is missing");
                }

                yield break;
            }

            if (a.ValueKind != JsonValueKind.Array)
            {
                throw Fail(key, "must be an array");
            }

            int most = MaxEntries(key);
            if (a.GetArrayLength() > most)
            {
                throw Fail(key, $"holds {a.GetArrayLength()} entries, more than the {most} a level may have");
            }

            int i = 0;
            foreach (JsonElement e in a.EnumerateArray())
            {
                string path = $"{key}[{i++}]";
                if (e.ValueKind != JsonValueKind.Object)
                {
                    throw Fail(path, "must be an object");
                }

                yield return (e, path);
            }
        }

        public EnemyData Enemy(JsonElement e, string path, float width, float length) =>
            EnemyAt(e, path, r => r.Number(e, "x", path + ".x", null, -width / 2, width / 2), r => r.Number(e, "z", path + ".z", null, 4f, length));

        public IEnumerable<EnemyData> Group(JsonElement g, string path, float width, float length)
        {
            int count = Int(g, "count", path + ".count", null, 1, 10000);
            int columns = Int(g, "columns", path + ".columns", Math.Min(count, 5), 1, 100);
            float spacing = Number(g, "spacing", path + ".spacing", 1.3f, 0.5f, 20f);
            float cx = Number(g, "x", path + ".x", 0f, -width / 2, width / 2);
            float cz = Number(g, "z", path + ".z", null, 4f, length);
            EnemyData template = EnemyAt(g, path, _ => cx, _ => cz);
            int rows = (count + columns - 1) / columns;
            for (int i = 0; i < count; i++)
            {
                int row = i / columns;
                int col = i % columns;
                int inRow = row == rows - 1 ? count - row * columns : columns;
                float x = cx + (col - (inRow - 1) / 2f) * spacing;
                float z = cz + row * spacing;
                if (x < -width / 2 + 0.5f || x > width / 2 - 0.5f || z > length - 0.5f)
                {
                    throw Fail(path, $"enemy {i} of the group falls outside the level ({x:0.#}, {z:0.#})");
                }

                yield return template with { X = x, Z = z };
            }
        }

        public string? String(JsonElement obj, string key, string path, bool required)
        {
            if (!obj.TryGetProperty(key, out JsonElement v))
            {
                return required ? throw Fail(path, "is missing") : null;
            }

            if (v.ValueKind != JsonValueKind.String)
            {
                throw Fail(path, "must be a string");
            }

            try
            {
                return v.GetString();
            }
            catch (InvalidOperationException)
            {
                throw Fail(path, Engine.Storage.JsonText.BrokenCharacter);
            }
        }

        public float Number(JsonElement obj, string key, string path, float? fallback, float min, float max)
        {
            if (!obj.TryGetProperty(key, out JsonElement v))
            {
                return fallback ?? throw Fail(path, "is missing");
            }

            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            {
                throw Fail(path, "must be a number");
            }

            if (f < min || f > max)
            {
                throw Fail(path, $"{f} lies outside {min}..{max}");
            }

            return f;
        }

        public int Int(JsonElement obj, string key, string path, int? fallback, int min, int max)
        {
            if (!obj.TryGetProperty(key, out JsonElement v))
            {
                return fallback ?? throw Fail(path, "is missing");
            }

            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            {
                throw Fail(path, "must be a whole number");
            }

            if (n < min || n > max)
            {
                throw Fail(path, $"{n} lies outside {min}..{max}");
            }

            return n;
        }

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
                _ => throw Fail(path, "must be true or false"),
            };
        }

        public string Colour(JsonElement obj, string key, string path, string? fallback)
        {
            string? s = String(obj, key, path, fallback == null) ?? fallback!;
            return Engine.Color.TryFromHex(s, out _) ? s : throw Fail(path, $"'{s}' is not a colour like #RRGGBB");
        }

        private EnemyData EnemyAt(JsonElement e, string path, Func<Reader, float> x, Func<Reader, float> z)
        {
            string kindText = String(e, "kind", path + ".kind", required: false) ?? "grunt";
            EnemyKind kind = kindText switch
            {
                "grunt" => EnemyKind.Grunt,
                "blob" => EnemyKind.Blob,
                _ => throw Fail(path + ".kind", $"'{kindText}' is not an enemy kind (grunt, blob)"),
            };
            string dropText = String(e, "drop", path + ".drop", required: false) ?? "Money";
            if (!Enum.TryParse(dropText, ignoreCase: false, out Item.ItemType drop) || !Enum.IsDefined(drop))
            {
                throw Fail(path + ".drop", $"'{dropText}' is not one of Money, Damage, PlayerSpeed, PlanePowerUp, None");
            }

            bool boss = Bool(e, "boss", path + ".boss");
            return new EnemyData(
                kind,
                x(this),
                z(this),
                Int(e, "health", path + ".health", 5, 1, 1_000_000),
                Int(e, "damage", path + ".damage", 1, 0, 1_000_000),
                drop,
                boss,
                Bool(e, "tnt", path + ".tnt"),
                Bool(e, "money", path + ".money"),
                Number(e, "speed", path + ".speed", boss ? 1.6f : 2f, 0.1f, 20f),
                Number(e, "scale", path + ".scale", boss ? 2f : 1f, 0.3f, 6f));
        }

        private LevelFormatException Fail(string field, string problem) => new(_file, field, problem);
    }
}
