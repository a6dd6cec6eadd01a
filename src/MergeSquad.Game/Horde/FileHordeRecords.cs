using System.Text.Json;
using MergeSquad.Engine.Storage;

namespace MergeSquad.Game.Horde;

/// <summary>
/// The best horde run in "horde.json" in the data folder, {"bestWaves":N,"bestKills":K}, written
/// atomically when it is beaten. A file that does not read is set aside once, as the other stored
/// files are, and the record starts again from nothing.
/// </summary>
public sealed class FileHordeRecords : IHordeRecords
{
    public const string FileName = "horde.json";

    private readonly string _path;
    private readonly TextWriter _notices;
    private bool _keepOff;

    public FileHordeRecords(string folder, TextWriter notices)
    {
        _path = System.IO.Path.Combine(folder, FileName);
        _notices = notices;
        // Comes last because Read uses both the path and the notices writer.
        Best = Read();
    }

    public HordeScore Best { get; private set; }

    public string Path => _path;

    public bool Offer(HordeScore score)
    {
        if (!score.Beats(Best))
        {
            return false;
        }

        Best = score;
        if (_keepOff)
        {
            return true;
        }

        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(new Dictionary<string, int> { ["bestWaves"] = score.Waves, ["bestKills"] = score.Kills }, KeyValueJson.Default.DictionaryStringInt32));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notices.WriteLine($"merge-squad: cannot keep the horde record in '{_path}': {e.Message}");
        }

        return true;
    }

    private HordeScore Read()
    {
        AtomicFile.RemoveStaleTemps(_path);
        string? text = StoredFile.Read(_path, out string? unreadable);
        if (unreadable != null)
        {
            // Written over, the record it may hold would be lost: this run keeps its best in memory.
            _keepOff = true;
            _notices.WriteLine($"merge-squad: {_path} {unreadable}; the horde's best starts from nothing this run, and the file is left as it is");
            return default;
        }

        if (text == null)
        {
            return default;
        }

        if (Parse(text) is HordeScore best)
        {
            return best;
        }

        try
        {
            string aside = AtomicFile.MoveAside(_path);
            _notices.WriteLine($"merge-squad: the horde record did not read; it was moved to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepOff = true;
            _notices.WriteLine($"merge-squad: the horde record '{_path}' did not read and could not be moved aside: {e.Message}");
        }

        return default;
    }

    /// <summary>The best run a text holds; keys it does not know (a later version's) are passed over.</summary>
    public static HordeScore? Parse(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && Count(root, "bestWaves") is int waves && Count(root, "bestKills") is int kills)
            {
                return new HordeScore(waves, kills);
            }
        }
        catch (JsonException)
        {
        }

        return null;
    }

    private static int? Count(JsonElement root, string key) =>
        root.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n >= 0 ? n : null;
}
