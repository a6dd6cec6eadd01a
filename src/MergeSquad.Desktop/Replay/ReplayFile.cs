using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace MergeSquad.Desktop.Replay;

/// <summary>
/// A recorded run: the build that made it, the seed and options that shape the simulation, the
/// stored files it started from, and the input of every frame. Text, one fact a line, so a player
/// can attach it to a bug report and a developer can read it; repeated frames are folded into a
/// count, and a checksum over every line catches an edited or cut file before it plays a
/// different game under the same name. A file whose name ends in ".gz" is written gzipped; both
/// forms are read.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "merge-squad replay 1";

    public required string Build { get; init; }

    public required int Seed { get; init; }

    public required bool FixedStep { get; init; }

    /// <summary>The run started in the horde instead of the levels.</summary>
    public bool Horde { get; init; }

    /// <summary>The stored settings the run started from.</summary>
    public required IReadOnlyDictionary<string, int> Settings { get; init; }

    /// <summary>The save file's text the run started from, or null when there was none.</summary>
    public required string? Save { get; init; }

    /// <summary>The player level files in play, by file name.</summary>
    public required IReadOnlyList<(string Name, string Text)> LevelFiles { get; init; }

    public required IReadOnlyList<FrameInput> Frames { get; init; }

    public void Write(string path)
    {
        string text = ToText();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }

        string temp = path + ".tmp-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            using (FileStream fs = File.Create(temp))
            {
                Stream s = path.EndsWith(".gz", StringComparison.OrdinalIgnoreCase) ? new GZipStream(fs, CompressionLevel.SmallestSize) : fs;
                using (var w = new StreamWriter(s, new UTF8Encoding(false)))
                {
                    w.Write(text);
                }
            }

            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }

    public string ToText()
    {
        var lines = new List<string>
        {
            Magic,
            "build " + Build,
            "seed " + Seed.ToString(CultureInfo.InvariantCulture),
            "fixed-step " + (FixedStep ? "1" : "0"),
            "start " + (Horde ? "horde" : "game"),
            "settings " + JsonSerializer.Serialize(new SortedDictionary<string, int>(Settings.ToDictionary(), StringComparer.Ordinal), Engine.Storage.KeyValueJson.Default.SortedDictionaryStringInt32),
            "save " + (Save == null ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(Save))),
        };
        foreach ((string name, string text) in LevelFiles)
        {
            lines.Add("level-file " + name + " " + Convert.ToBase64String(Encoding.UTF8.GetBytes(text)));
        }

        lines.Add("frames");
        string? previous = null;
        int repeats = 0;
        foreach (FrameInput f in Frames)
        {
            string line = f.ToLine();
            if (line == previous)
            {
                repeats++;
                continue;
            }

            if (repeats > 0)
            {
                lines.Add("x " + repeats.ToString(CultureInfo.InvariantCulture));
                repeats = 0;
            }

            lines.Add(line);
            previous = line;
        }

        if (repeats > 0)
        {
            lines.Add("x " + repeats.ToString(CultureInfo.InvariantCulture));
        }

        var sb = new StringBuilder();
        foreach (string l in lines)
        {
            sb.Append(l).Append('\n');
        }

        sb.Append("end ").Append(Frames.Count.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Checksum(lines)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Reads a replay; anything wrong with it throws <see cref="ReplayFormatException"/> naming the line.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: cannot be read: {e.Message}");
        }

        string text;
        try
        {
            if (bytes.Length >= 2 && bytes[0] == 0x1f && bytes[1] == 0x8b)
            {
                using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
                using var r = new StreamReader(gz, new UTF8Encoding(false, true));
                text = r.ReadToEnd();
            }
            else
            {
                text = new UTF8Encoding(false, true).GetString(bytes);
            }
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException or IOException)
        {
            throw new ReplayFormatException($"{path}: not a replay file (unreadable data: {e.Message})");
        }

        return Parse(path, text);
    }

    public static ReplayFile Parse(string source, string text)
    {
        string[] lines = text.Split('\n');
        int n = lines.Length;
        if (n > 0 && lines[n - 1].Length == 0)
        {
            n--;
        }

        if (n == 0 || lines[0] != Magic)
        {
            throw new ReplayFormatException($"{source}: not a replay file (the first line is not \"{Magic}\")");
        }

        string last = lines[n - 1];
        if (!last.StartsWith("end ", StringComparison.Ordinal))
        {
            throw new ReplayFormatException($"{source}: the file is cut short (no \"end\" line); it cannot be replayed");
        }

        string[] end = last.Split(' ');
        var body = lines.Take(n - 1).ToList();
        if (end.Length != 3 || end[2] != Checksum(body))
        {
            throw new ReplayFormatException($"{source}: the file was changed or damaged (its checksum does not match); it cannot be replayed");
        }

        int i = 1;
        string Field(string key)
        {
            if (i >= body.Count || !body[i].StartsWith(key + " ", StringComparison.Ordinal))
            {
                throw new ReplayFormatException($"{source}: line {i + 1}: expected \"{key} ...\"");
            }

            return body[i++][(key.Length + 1)..];
        }

        string build = Field("build");
        int seed = Int(source, i, Field("seed"));
        bool fixedStep = Field("fixed-step") == "1";
        string start = Field("start");
        if (start is not ("game" or "horde"))
        {
            throw new ReplayFormatException($"{source}: line {i}: the start is \"game\" or \"horde\", not '{Clip(start)}'");
        }
        IReadOnlyDictionary<string, int> settings;
        try
        {
            settings = JsonSerializer.Deserialize(Field("settings"), Engine.Storage.KeyValueJson.Default.DictionaryStringInt32) ?? throw new JsonException("null");
        }
        catch (JsonException e)
        {
            throw new ReplayFormatException($"{source}: line {i}: the stored settings do not read: {e.Message}");
        }

        string saveField = Field("save");
        string? save = saveField == "-" ? null : Text(source, i, saveField);
        var levels = new List<(string, string)>();
        while (i < body.Count && body[i].StartsWith("level-file ", StringComparison.Ordinal))
        {
            string[] p = body[i].Split(' ');
            if (p.Length != 3)
            {
                throw new ReplayFormatException($"{source}: line {i + 1}: expected \"level-file NAME DATA\"");
            }

            levels.Add((p[1], Text(source, i + 1, p[2])));
            i++;
        }

        if (i >= body.Count || body[i] != "frames")
        {
            throw new ReplayFormatException($"{source}: line {i + 1}: expected \"frames\"");
        }

        i++;
        var frames = new List<FrameInput>();
        for (; i < body.Count; i++)
        {
            string line = body[i];
            if (line.StartsWith("x ", StringComparison.Ordinal))
            {
                int count = Int(source, i + 1, line[2..]);
                if (frames.Count == 0 || count < 1)
                {
                    throw new ReplayFormatException($"{source}: line {i + 1}: a repeat with no frame before it");
                }

                FrameInput f = frames[^1];
                for (int k = 0; k < count; k++)
                {
                    frames.Add(f);
                }

                continue;
            }

            frames.Add(FrameInput.Parse(line) ?? throw new ReplayFormatException($"{source}: line {i + 1}: not a frame: '{Clip(line)}'"));
        }

        if (end[1] != frames.Count.ToString(CultureInfo.InvariantCulture))
        {
            throw new ReplayFormatException($"{source}: the end line counts {end[1]} frames, the file holds {frames.Count}");
        }

        return new ReplayFile { Build = build, Seed = seed, FixedStep = fixedStep, Horde = start == "horde", Settings = settings, Save = save, LevelFiles = levels, Frames = frames };
    }

    /// <summary>FNV-1a over the lines and their breaks: not a defence against forgery, a check against accidents.</summary>
    private static string Checksum(IEnumerable<string> lines)
    {
        ulong h = 14695981039346656037UL;
        foreach (string line in lines)
        {
            foreach (byte b in Encoding.UTF8.GetBytes(line + "\n"))
            {
                h = (h ^ b) * 1099511628211UL;
            }
        }

        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static int Int(string source, int line, string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new ReplayFormatException($"{source}: line {line}: '{Clip(s)}' is not a whole number");

    private static string Text(string source, int line, string base64)
    {
        try
        {
            return new UTF8Encoding(false, true).GetString(Convert.FromBase64String(base64));
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            throw new ReplayFormatException($"{source}: line {line}: the stored file inside does not read");
        }
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
