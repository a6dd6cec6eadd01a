/*
 * Turns the desktop preferences and the window's place into two JSON files and back. Load reads
 * the preferences first and then the window file, and whatever the window file yields replaces a
 * window found among the preferences. The static parsing and writing methods hold no state, while
 * the instance remembers which files must not be written over. Load sets those marks and Save
 * obeys them, so Load has to run before Save on the same instance. File trouble reaches the player
 * as lines on the notices writer, with defaults standing in for what could not be used.
 */
using MergeSquad.Engine.Storage;
using System.Text;
using System.Text.Json;

namespace MergeSquad.Desktop.Preferences;

/// <summary>
/// "preferences.json" in the configuration folder, and the window's place in "window.json" in the
/// state folder. Each is written whole through a temporary file of this writer's own and a rename,
/// so a crash or a second copy of the game never leaves half a file. A file that does not read is
/// moved aside with one notice and the defaults apply. A window place an older version kept in
/// "preferences.json" is read from there until the state file holds one.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "preferences.json";

    /// <summary>The window's place, in the state folder.</summary>
    public const string WindowFileName = "window.json";

    /// <summary>Smallest and largest window side worth restoring.</summary>
    public const int MinSide = 64;
    public const int MaxSide = 16384;

    private readonly TextWriter _notices;
    /// <summary>
    /// Shared by both files: after a failed write of one, a failed write of the other is silent
    /// too.
    /// </summary>
    private bool _writeFailed;
    /// <summary>
    /// Set while loading when the preferences file could neither be read nor moved aside; nothing
    /// clears it, so Save skips that file for the rest of this store's life.
    /// </summary>
    private bool _keepOff;
    /// <summary>
    /// The same mark for the window file, kept apart so that one locked file does not stop the
    /// other from being saved.
    /// </summary>
    private bool _keepWindowOff;

    /// <param name="stateFolder">Where the window's place is kept; default: beside the preferences.</param>
    public PreferencesStore(string folder, TextWriter notices, string? stateFolder = null)
    {
        // The full name is needed because this class's own Path property hides System.IO.Path
        // here.
        Path = System.IO.Path.Combine(folder, FileName);
        WindowPath = System.IO.Path.Combine(stateFolder ?? folder, WindowFileName);
        _notices = notices;
    }

    public string Path { get; }

    public string WindowPath { get; }

    /// <summary>Where a broken file was moved by the last load, if one was.</summary>
    public string? SetAside { get; private set; }

    public DesktopPreferences Load()
    {
        DesktopPreferences prefs = LoadPreferences();
        WindowPlace? place = LoadWindow(out bool stored);
        // A stored window wins even when it came out null: with a broken window file the window is
        // placed afresh, not taken from an old entry in the preferences. Only when there is no
        // window file does that entry survive.
        return stored ? prefs with { Window = place } : prefs;
    }

    /// <summary>The window's place from the state file; null (placed afresh) when it does not read.</summary>
    private WindowPlace? LoadWindow(out bool stored)
    {
        AtomicFile.RemoveStaleTemps(WindowPath);
        string? text = StoredFile.Read(WindowPath, out string? unreadable);
        // A file that exists but cannot be read counts as stored; only neither text nor a reason
        // means there is none.
        stored = text != null || unreadable != null;
        if (unreadable != null)
        {
            // Written over, what it holds would be lost.
            _keepWindowOff = true;
            _notices.WriteLine($"merge-squad: {WindowPath} {unreadable}; the window is placed afresh, and the file is not written over");
            return null;
        }

        if (text == null)
        {
            return null;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            WindowPlace? place = ParseWindow(doc.RootElement, out string? problem);
            if (place == null)
            {
                // Unlike broken preferences, a window file that reads but does not parse is
                // neither moved nor protected: the next Save that has a window replaces it.
                _notices.WriteLine($"merge-squad: {WindowPath} is unreadable ({problem}); the window is placed afresh");
            }

            return place;
        }
        catch (JsonException e)
        {
            _notices.WriteLine($"merge-squad: {WindowPath} is unreadable ({e.Message.Split('\n')[0]}); the window is placed afresh");
            return null;
        }
    }

    private DesktopPreferences LoadPreferences()
    {
        AtomicFile.RemoveStaleTemps(Path);
        string? text = StoredFile.Read(Path, out string? unreadable);
        if (unreadable != null)
        {
            // Written over, what it holds would be lost: this run keeps its choices in memory.
            _keepOff = true;
            _notices.WriteLine($"merge-squad: {Path} {unreadable}; using the default preferences, and not writing over it");
            return new DesktopPreferences();
        }

        // No text and no reason means no file yet, as on a first run, so the defaults apply
        // without a notice.
        if (text == null)
        {
            return new DesktopPreferences();
        }

        DesktopPreferences? prefs = Parse(text, out string? problem);
        if (prefs != null)
        {
            return prefs;
        }

        // Moving the broken file away frees its name, so a later Save can write a fresh one
        // without destroying what the player had.
        try
        {
            SetAside = AtomicFile.MoveAside(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The broken file still sits under its own name, and a save would wipe out its only
            // copy.
            _keepOff = true;
            _notices.WriteLine($"merge-squad: {Path} is unreadable ({problem}) and cannot be moved aside ({e.Message}); using the default preferences, and not writing over it");
            return new DesktopPreferences();
        }

        _notices.WriteLine($"merge-squad: {Path} is unreadable ({problem}); moved it to {SetAside} and used the default preferences");
        return new DesktopPreferences();
    }

    /// <summary>Writes the preferences, and the window's place where there is one; a failure is told once and the game plays on.</summary>
    public void Save(DesktopPreferences prefs)
    {
        if (!_keepOff)
        {
            Write(Path, ToJson(prefs));
        }

        // With no window to store nothing is written, so an earlier window file keeps its content.
        if (prefs.Window is WindowPlace w && !_keepWindowOff)
        {
            Write(WindowPath, WindowJson(w));
        }
    }

    private void Write(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the notice is limited to once; later saves still try to write.
            if (!_writeFailed)
            {
                _writeFailed = true;
                _notices.WriteLine($"merge-squad: cannot write {path}: {e.Message}; preferences are not kept");
            }
        }
    }

    public static string WindowJson(WindowPlace w)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes it; reading the stream before that
        // could miss part of the text.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            WriteWindow(json, w);
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void WriteWindow(Utf8JsonWriter json, WindowPlace w)
    {
        json.WriteStartObject();
        json.WriteNumber("x", w.X);
        json.WriteNumber("y", w.Y);
        json.WriteNumber("width", w.Width);
        json.WriteNumber("height", w.Height);
        json.WriteEndObject();
    }

    /// <summary>
    /// Leaves out Window, which Save puts in its own file, so an old window entry disappears from
    /// the preferences at the next save. The names must match the cases in Parse: one changed only
    /// here would be passed over on loading, and its setting would fall back to the default.
    /// </summary>
    public static string ToJson(DesktopPreferences prefs)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteBoolean("sound", prefs.Sound);
            json.WriteBoolean("music", prefs.Music);
            json.WriteNumber("soundVolume", prefs.SoundVolume);
            json.WriteNumber("musicVolume", prefs.MusicVolume);
            json.WriteNumber("frameRate", prefs.FrameRate);
            json.WriteBoolean("vsync", prefs.Vsync);
            json.WriteBoolean("fullScreen", prefs.FullScreen);
            json.WriteNumber("uiScale", prefs.UiScale);

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>The preferences in a text, or null with the reason. Names it does not know are passed over, for later versions.</summary>
    public static DesktopPreferences? Parse(string text, out string? problem)
    {
        problem = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            problem = e.Message.Split('\n')[0];
            return null;
        }

        using (doc)
        {
            JsonElement root = doc.RootElement;
            // Text such as [] or 3 is valid JSON, but EnumerateObject throws on anything but an
            // object.
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }

            var prefs = new DesktopPreferences();
            // Starts from the defaults and overlays what the file names, so a missing entry keeps
            // its default and {} gives them all. A repeated name takes its last value. One bad
            // value under a known name rejects the whole text, including entries already taken.
            foreach (JsonProperty p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "soundVolume":
                    case "musicVolume":
                        // The kind is tested first because TryGetInt32 throws on a non-number; for
                        // 70.5 it returns false, so fractions are refused and not rounded.
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int volume) || volume is < 0 or > 100)
                        {
                            problem = $"\"{p.Name}\" is not a whole number from 0 to 100";
                            return null;
                        }

                        prefs = p.Name == "soundVolume" ? prefs with { SoundVolume = volume } : prefs with { MusicVolume = volume };
                        break;
                    case "frameRate":
                        // The list holds 30, 60, 120 and 0, so 0 (no cap) passes, while 75 is not
                        // found, gives -1 and is refused.
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int rate) || Array.IndexOf(DesktopPreferences.FrameRates, rate) < 0)
                        {
                            problem = $"\"frameRate\" is not one of {string.Join(", ", DesktopPreferences.FrameRates)}";
                            return null;
                        }

                        prefs = prefs with { FrameRate = rate };
                        break;
                    case "sound":
                    case "music":
                    case "vsync":
                    case "fullScreen":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        {
                            problem = $"\"{p.Name}\" is not true or false";
                            return null;
                        }

                        bool on = p.Value.GetBoolean();
                        // The last arm stands for "fullScreen": a new switch added to the labels
                        // above needs its own arm, or it would set FullScreen.
                        prefs = p.Name switch
                        {
                            "sound" => prefs with { Sound = on },
                            "music" => prefs with { Music = on },
                            "vsync" => prefs with { Vsync = on },
                            _ => prefs with { FullScreen = on },
                        };
                        break;
                    case "uiScale":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int percent) || Array.IndexOf(DesktopPreferences.UiScales, percent) < 0)
                        {
                            problem = $"\"uiScale\" is not one of {string.Join(", ", DesktopPreferences.UiScales)}";
                            return null;
                        }

                        prefs = prefs with { UiScale = percent };
                        break;
                    case "window":
                        // ParseWindow supplies the reason itself and sets it to null on success,
                        // so a good window leaves no problem behind.
                        WindowPlace? place = ParseWindow(p.Value, out problem);
                        if (place == null)
                        {
                            return null;
                        }

                        prefs = prefs with { Window = place };
                        break;
                }
            }

            return prefs;
        }
    }

    /// <summary>
    /// Serves both the window file and the old entry in the preferences, which is why its messages
    /// name "window" in either case.
    /// </summary>
    private static WindowPlace? ParseWindow(JsonElement e, out string? problem)
    {
        problem = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem = "\"window\" is not an object";
            return null;
        }

        int? x = Int(e, "x"), y = Int(e, "y"), w = Int(e, "width"), h = Int(e, "height");
        if (x == null || y == null || w == null || h == null)
        {
            problem = "\"window\" needs whole numbers x, y, width and height";
            return null;
        }

        // Both limits are allowed: 64 passes and 63 does not. Only the size is checked; x and y
        // may be any whole number, negative ones included, and WindowFit.PullInside later brings
        // the place onto the screen.
        if (w < MinSide || w > MaxSide || h < MinSide || h > MaxSide)
        {
            problem = $"\"window\" size {w}x{h} is outside {MinSide} to {MaxSide} pixels";
            return null;
        }

        return new WindowPlace(x.Value, y.Value, w.Value, h.Value);
    }

    /// <summary>
    /// Gives null alike for a missing name, a non-number, a fraction or a number too large for an
    /// int. The element must be an object, since TryGetProperty throws otherwise; ParseWindow
    /// checks that first.
    /// </summary>
    private static int? Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : null;
}
