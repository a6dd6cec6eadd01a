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
    /// <param name="knownKey">The keys a game of this program writes; past <see cref="MaxKeys"/> keys, only these are kept.</param>
    public FileSettingsStore(string folder, TextWriter? warnings = null, DiskWrites? writes = null, Func<string, bool>? knownKey = null)
    {
        _warnings = warnings ?? Console.Error;
        Writes = writes ?? new DiskWrites(_warnings);
        Path = System.IO.Path.Combine(folder, FileName);
        _knownKey = knownKey;
        Load();
    }

    /// <summary>
    /// More keys than this and the file is not the game's own (the game writes a few dozen):
    /// rewriting all of them with a disk sync at every change would stall every frame.
    /// </summary>
    public const int MaxKeys = 1000;

    private readonly Func<string, bool>? _knownKey;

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

        string json = FlatJsonFile.Serialize(Values, KeyValueJson.Default.SortedDictionaryStringInt32);
        Writes.Try(Path, () => AtomicFile.WriteAllText(Path, json));
    }

    private void Load()
    {
        AtomicFile.RemoveStaleTemps(Path);
        string? text = FlatJsonFile.Read(Path, Writes);
        if (text == null)
        {
            return;
        }

        string? problem = FlatJsonFile.Parse(text, ReadInteger, "an integer", Values);
        if (problem == null)
        {
            DropUnknownKeys();
            return;
        }

        Values.Clear();
        SetAside = FlatJsonFile.SetAside(Path, problem, Writes);
        if (SetAside != null)
        {
            _warnings.WriteLine($"merge-squad: {Path} is unreadable ({problem}); moved it to {SetAside} and started from defaults");
        }
    }

    /// <summary>An oversized file keeps only the known keys; the whole file is moved aside, not lost.</summary>
    private void DropUnknownKeys()
    {
        if (Values.Count <= MaxKeys || _knownKey == null)
        {
            return;
        }

        int before = Values.Count;
        foreach (string key in Values.Keys.Where(k => !_knownKey(k)).ToList())
        {
            Values.Remove(key);
        }

        string? aside = null;
        Writes.Try(Path, () => aside = AtomicFile.MoveAside(Path, "oversized"), retry: false);
        if (aside == null)
        {
            return;
        }

        SetAside = aside;
        IsDirty = true;
        _warnings.WriteLine($"merge-squad: {Path} holds {before} keys, more than {MaxKeys}; kept the game's {Values.Count}, dropped the rest and moved the whole file to {aside}");
    }

    private static bool ReadInteger(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
