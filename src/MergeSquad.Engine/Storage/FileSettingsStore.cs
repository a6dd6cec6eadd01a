using System.Text.Json;

namespace MergeSquad.Engine.Storage;

/// <summary>
/// Settings in "settings.json": one JSON object of key to integer, rewritten atomically at the end
/// of every frame that changed it. A file that does not parse, or holds anything but integers, is
/// moved aside with one warning and the game starts from defaults.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    public const string FileName = "settings.json";

    private readonly TextWriter _warnings;

    public FileSettingsStore(string folder, TextWriter? warnings = null)
    {
        _warnings = warnings ?? Console.Error;
        Path = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public string Path { get; }

    /// <summary>Where a corrupt file was moved, if one was at start-up.</summary>
    public string? SetAside { get; private set; }

    protected override void Write()
    {
        var sorted = new SortedDictionary<string, int>(Values, StringComparer.Ordinal);
        AtomicFile.WriteAllText(Path, JsonSerializer.Serialize(sorted));
    }

    private void Load()
    {
        if (!File.Exists(Path))
        {
            return;
        }

        string text;
        try
        {
            text = File.ReadAllText(Path);
        }
        catch (IOException e)
        {
            _warnings.WriteLine($"merge-squad: cannot read {Path}: {e.Message}; starting from defaults");
            return;
        }

        string? problem = Parse(text);
        if (problem == null)
        {
            return;
        }

        Values.Clear();
        SetAside = AtomicFile.MoveAside(Path);
        _warnings.WriteLine($"merge-squad: {Path} is unreadable ({problem}); moved it to {SetAside} and started from defaults");
    }

    private string? Parse(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return e.Message.Split('\n')[0];
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }

            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                {
                    return $"\"{p.Name}\" is not an integer";
                }

                values[p.Name] = v;
            }

            foreach (KeyValuePair<string, int> kv in values)
            {
                Values[kv.Key] = kv.Value;
            }
        }

        return null;
    }
}
