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

    public FileHordeRecords(string folder, TextWriter notices)
    {
        _path = System.IO.Path.Combine(folder, FileName);
        _notices = notices;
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
        if (!File.Exists(_path))
        {
            return default;
        }

        try
        {
            Dictionary<string, int>? d = JsonSerializer.Deserialize(File.ReadAllText(_path), KeyValueJson.Default.DictionaryStringInt32);
            if (d != null && d.TryGetValue("bestWaves", out int waves) && d.TryGetValue("bestKills", out int kills) && waves >= 0 && kills >= 0)
            {
                return new HordeScore(waves, kills);
            }
        }
        catch (JsonException)
        {
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notices.WriteLine($"merge-squad: cannot read the horde record '{_path}': {e.Message}");
            return default;
        }

        try
        {
            string aside = AtomicFile.MoveAside(_path);
            _notices.WriteLine($"merge-squad: the horde record did not read; it was moved to {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notices.WriteLine($"merge-squad: the horde record '{_path}' did not read and could not be moved aside: {e.Message}");
        }

        return default;
    }
}
