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

    /// <param name="writes">Shared by the stored files of one run; the first that fails switches writing off for all.</param>
    public FileSettingsStore(string folder, TextWriter? warnings = null, DiskWrites? writes = null)
    {
        _warnings = warnings ?? Console.Error;
        Writes = writes ?? new DiskWrites(_warnings);
        Path = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public DiskWrites Writes { get; }

    public string Path { get; }

    /// <summary>Where a corrupt file was moved, if one was at start-up.</summary>
    public string? SetAside { get; private set; }

    protected override void Write()
    {
        if (!Writes.Enabled)
        {
            return;
        }

        string json = FlatJsonFile.Serialize(Values);
        Writes.Try(Path, () => AtomicFile.WriteAllText(Path, json));
    }

    private void Load()
    {
        string? text = FlatJsonFile.Read(Path, Writes);
        if (text == null)
        {
            return;
        }

        string? problem = FlatJsonFile.Parse(text, ReadInteger, "an integer", Values);
        if (problem == null)
        {
            return;
        }

        Values.Clear();
        SetAside = FlatJsonFile.SetAside(Path, problem, Writes);
        if (SetAside != null)
        {
            _warnings.WriteLine($"merge-squad: {Path} is unreadable ({problem}); moved it to {SetAside} and started from defaults");
        }
    }

    private static bool ReadInteger(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
