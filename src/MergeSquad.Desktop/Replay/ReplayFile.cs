using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using MergeSquad.Engine.Storage;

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
    /// <summary>
    /// Compared as a whole line, number included, so a file with any other number there is refused.
    /// </summary>
    public const string Magic = "merge-squad replay 1";

    /// <summary>
    /// Parse returns this as stored and does not compare it with the running build.
    /// </summary>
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

    /// <summary>
    /// One entry for each frame, with repeats expanded; the count on the end line refers to this
    /// list.
    /// </summary>
    public required IReadOnlyList<FrameInput> Frames { get; init; }

    /// <summary>
    /// Writes the replay whole through a temp file and a rename; a link is written through to its
    /// file. What stands at the path must be a regular file or nothing: a pipe or device is refused.
    /// </summary>
    public void Write(string path)
    {
        byte[] text = new UTF8Encoding(false).GetBytes(ToText());
        if (path.EndsWith(".gz", StringComparison.OrdinalIgnoreCase))
        {
            using var packed = new MemoryStream();
            using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                gz.Write(text);
            }

            text = packed.ToArray();
        }

        AtomicFile.WriteAllBytes(path, text);
    }

    /// <summary>Why a replay could not be written at <paramref name="path"/> (a pipe, a device, a folder there), or null.</summary>
    public static string? PathProblem(string path) => StoredFile.KindProblem(AtomicFile.FinalTarget(path));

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

    /// <summary>A replay longer than this (a day of play at 60 frames a second) is no recorded run.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24;

    /// <summary>Longest line: a player level file of the largest size allowed, in base64, with room to spare.</summary>
    public const int MaxLineChars = 8 << 20;

    /// <summary>Most bytes a replay's text may hold, gzipped or not.</summary>
    public const long MaxTextBytes = 256L << 20;

    /// <summary>Reads a replay as a stream, within limits; anything wrong with it throws <see cref="ReplayFormatException"/> naming the line.</summary>
    public static ReplayFile Read(string path)
    {
        FileStream? file = StoredFile.Open(path, out string? problem);
        if (file == null)
        {
            throw new ReplayFormatException($"{path}: {problem ?? "there is no such file"}");
        }

        using (file)
        {
            try
            {
                // Only regular files come here, so a look at the first bytes can be taken back.
                bool gzipped = file.ReadByte() == 0x1f && file.ReadByte() == 0x8b;
                file.Seek(0, SeekOrigin.Begin);
                Stream raw = new BufferedStream(file, 65536);
                Stream text = new BoundedStream(gzipped ? new GZipStream(raw, CompressionMode.Decompress) : raw, MaxTextBytes, path, gzipped);
                using var reader = new StreamReader(text, new UTF8Encoding(false, true), detectEncodingFromByteOrderMarks: false, 65536);
                return Parse(path, reader);
            }
            catch (InvalidDataException)
            {
                throw new ReplayFormatException($"{path}: the file is gzipped but damaged (its compressed data does not unpack); it cannot be replayed");
            }
            catch (DecoderFallbackException)
            {
                throw new ReplayFormatException($"{path}: not a replay file (it is not text)");
            }
            catch (IOException e)
            {
                throw new ReplayFormatException($"{path}: cannot be read ({e.Message})");
            }
        }
    }

    public static ReplayFile Parse(string source, string text) => Parse(source, new StringReader(text));

    /// <summary>
    /// Reads the lines one at a time: repeats stay folded, so what it holds is bounded by the file,
    /// not by the counts written in it. Damage (a cut, a wrong checksum) is told before any other fault.
    /// </summary>
    public static ReplayFile Parse(string source, TextReader input)
    {
        var lines = new LineSource(source, input);
        string? first = lines.Next();
        if (first != Magic)
        {
            throw new ReplayFormatException($"{source}: not a replay file (the first line is not \"{Magic}\")");
        }

        ulong hash = Hash(FnvStart, first);
        string? fault = null;
        int lineNo = 1;
        string? pending = lines.Next();
        string Field(string key)
        {
            string? line = pending;
            if (line == null || lines.PeekIsLast || !line.StartsWith(key + " ", StringComparison.Ordinal))
            {
                throw new ReplayFormatException($"{source}: line {lineNo + 1}: expected \"{key} ...\"");
            }

            Advance();
            return line[(key.Length + 1)..];
        }

        void Advance()
        {
            hash = Hash(hash, pending!);
            lineNo++;
            pending = lines.Next();
        }

        string build = "", start = "game", saveField = "-";
        int seed = 0;
        bool fixedStep = false;
        IReadOnlyDictionary<string, int> settings = new Dictionary<string, int>();
        var levels = new List<(string, string)>();
        var frames = new FrameRuns();
        try
        {
            build = Field("build");
            seed = Int(source, lineNo, Field("seed"));
            fixedStep = Field("fixed-step") == "1";
            start = Field("start");
            if (start is not ("game" or "horde"))
            {
                throw new ReplayFormatException($"{source}: line {lineNo}: the start is \"game\" or \"horde\", not '{Clip(start)}'");
            }

            try
            {
                settings = JsonSerializer.Deserialize(Field("settings"), Engine.Storage.KeyValueJson.Default.DictionaryStringInt32) ?? throw new JsonException("null");
            }
            catch (JsonException e)
            {
                throw new ReplayFormatException($"{source}: line {lineNo}: the stored settings do not read: {e.Message}");
            }

            saveField = Field("save");
            if (saveField != "-")
            {
                saveField = "+" + Text(source, lineNo, saveField);
            }

            while (pending != null && !lines.PeekIsLast && pending.StartsWith("level-file ", StringComparison.Ordinal))
            {
                string[] p = pending.Split(' ');
                if (p.Length != 3)
                {
                    throw new ReplayFormatException($"{source}: line {lineNo + 1}: expected \"level-file NAME DATA\"");
                }

                levels.Add((p[1], Text(source, lineNo + 1, p[2])));
                Advance();
            }

            if (pending != "frames" || lines.PeekIsLast)
            {
                throw new ReplayFormatException($"{source}: line {lineNo + 1}: expected \"frames\"");
            }

            Advance();
            while (pending != null && !lines.PeekIsLast)
            {
                string line = pending;
                if (line.StartsWith("x ", StringComparison.Ordinal))
                {
                    int count = Int(source, lineNo + 1, line[2..]);
                    if (frames.Count == 0 || count < 1)
                    {
                        throw new ReplayFormatException($"{source}: line {lineNo + 1}: a repeat with no frame before it");
                    }

                    if (count > MaxFrames - frames.Count)
                    {
                        throw new ReplayFormatException($"{source}: line {lineNo + 1}: more than {MaxFrames} frames (a day of play), more than any recorded run holds");
                    }

                    frames.Repeat(count);
                }
                else
                {
                    if (frames.Count >= MaxFrames)
                    {
                        throw new ReplayFormatException($"{source}: line {lineNo + 1}: more than {MaxFrames} frames (a day of play), more than any recorded run holds");
                    }

                    frames.Add(FrameInput.Parse(line) ?? throw new ReplayFormatException($"{source}: line {lineNo + 1}: not a frame: '{Clip(line)}'"));
                }

                Advance();
            }
        }
        catch (ReplayFormatException e)
        {
            // A damaged file is told as damaged: read on to its end line before naming the fault.
            fault = e.Message;
            while (pending != null && !lines.PeekIsLast)
            {
                Advance();
            }
        }

        string? last = pending;
        if (last == null || !last.StartsWith("end ", StringComparison.Ordinal))
        {
            throw new ReplayFormatException($"{source}: the file is cut short (no \"end\" line); it cannot be replayed");
        }

        string[] end = last.Split(' ');
        if (end.Length != 3 || end[2] != hash.ToString("x16", CultureInfo.InvariantCulture))
        {
            throw new ReplayFormatException($"{source}: the file was changed or damaged (its checksum does not match); it cannot be replayed");
        }

        if (fault != null)
        {
            throw new ReplayFormatException(fault);
        }

        if (end[1] != frames.Count.ToString(CultureInfo.InvariantCulture))
        {
            throw new ReplayFormatException($"{source}: the end line counts {end[1]} frames, the file holds {frames.Count}");
        }

        string? save = saveField == "-" ? null : saveField[1..];
        return new ReplayFile { Build = build, Seed = seed, FixedStep = fixedStep, Horde = start == "horde", Settings = settings, Save = save, LevelFiles = levels, Frames = frames };
    }

    /// <summary>FNV-1a over the lines and their breaks: not a defence against forgery, a check against accidents.</summary>
    private static string Checksum(IEnumerable<string> lines)
    {
        ulong h = FnvStart;
        foreach (string line in lines)
        {
            h = Hash(h, line);
        }

        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private const ulong FnvStart = 14695981039346656037UL;

    private static ulong Hash(ulong h, string line)
    {
        foreach (byte b in Encoding.UTF8.GetBytes(line + "\n"))
        {
            h = (h ^ b) * 1099511628211UL;
        }

        return h;
    }

    /// <summary>
    /// Allows a leading sign, as a seed may be negative, but no spaces or group separators: "-5"
    /// reads, " 5" and "1,000" do not.
    /// </summary>
    private static int Int(string source, int line, string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new ReplayFormatException($"{source}: line {line}: '{Clip(s)}' is not a whole number");

    /// <summary>
    /// Undoes the Base64 and UTF-8 steps of ToText. Bad Base64 and bad UTF-8 raise different
    /// exceptions, and both become one error that names the line.
    /// </summary>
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

    /// <summary>
    /// Keeps messages short when a damaged line is very long: 41 characters become the first 40 and
    /// three dots.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
