using System.Text.Json;

namespace MergeSquad.Engine.Storage;

/// <summary>
/// One string per saveable component, keyed by its <see cref="ISaveable.SaveId"/>. The strings
/// live in memory (the active save) and reach "save.json" in the data folder, a JSON object of id
/// to string, written atomically: at the end of a frame in which a destroyed object was captured,
/// and at once by <see cref="Save"/>. A file that does not parse is moved aside with one warning
/// and the game goes on with no saves. Hang it on the world with <c>world.SetService(saves)</c>.
/// </summary>
public sealed class SaveSystem
{
    public const string FileName = "save.json";

    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);
    private readonly List<Live> _live = new();
    private readonly TextWriter _warnings;
    private string? _memoryDisk;

    private SaveSystem(string? path, TextWriter? warnings, DiskWrites? writes = null)
    {
        Path = path;
        _warnings = warnings ?? Console.Error;
        Writes = writes ?? new DiskWrites(_warnings);
        Load();
    }

    /// <summary>Whether the save may still be written; shared with the run's other stored files.</summary>
    public DiskWrites Writes { get; }

    /// <summary>The save file, or null for a save kept in memory only.</summary>
    public string? Path { get; }

    /// <summary>Where an unreadable save file was moved by the last load, if one was.</summary>
    public string? SetAside { get; private set; }

    /// <summary>True when captured strings have not reached the disk yet.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many times the save was written; lets tests see when a write happened.</summary>
    public int WriteCount { get; private set; }

    /// <summary>The strings of the active save, by id.</summary>
    public IReadOnlyDictionary<string, string> Entries => _entries;

    /// <summary>The saveables that have been activated and not destroyed yet.</summary>
    public int LiveCount => _live.Count;

    /// <summary>A save kept in "save.json" in <paramref name="folder"/>.</summary>
    public static SaveSystem InFolder(string folder, TextWriter? warnings = null, DiskWrites? writes = null) =>
        new(System.IO.Path.Combine(folder, FileName), warnings, writes);

    /// <summary>A save whose "disk" is a string in memory (tests and tools); <paramref name="storedText"/> seeds it.</summary>
    public static SaveSystem InMemory(string? storedText = null, TextWriter? warnings = null)
    {
        var saves = new SaveSystem(null, warnings);
        if (storedText != null)
        {
            saves._memoryDisk = storedText;
            saves.Load();
        }

        return saves;
    }

    /// <summary>What a memory save would have on disk; null before the first write.</summary>
    public string? StoredText => Path == null ? _memoryDisk : StoredFile.Read(Path, out _);

    public bool TryGet(string id, out string data) => _entries.TryGetValue(id, out data!);

    /// <summary>Puts a string into the active save by hand; it reaches the disk with the next write.</summary>
    public void Set(string id, string data)
    {
        if (_entries.TryGetValue(id, out string? old) && old == data)
        {
            return;
        }

        _entries[id] = data;
        IsDirty = true;
    }

    public void Delete(string id)
    {
        if (_entries.Remove(id))
        {
            IsDirty = true;
        }
    }

    /// <summary>Hands the saveable its stored string, if the active save holds one.</summary>
    public void Restore(ISaveable saveable)
    {
        if (_entries.TryGetValue(saveable.SaveId, out string? data))
        {
            saveable.OnLoad(data);
        }
    }

    /// <summary>Takes the saveable's string into the active save if its condition allows.</summary>
    public void Capture(ISaveable saveable)
    {
        if (saveable.OnSaveCondition())
        {
            Set(saveable.SaveId, saveable.OnSave());
        }
    }

    /// <summary>Captures every live saveable on an active object that is enabled, then writes the save.</summary>
    public void Save()
    {
        for (int i = 0; i < _live.Count; i++)
        {
            Live l = _live[i];
            if (l.Component.Enabled && !l.Component.IsDestroyed && l.Component.SceneObject.ActiveInHierarchy)
            {
                Capture(l.Saveable);
            }
        }

        Write();
    }

    /// <summary>
    /// For a program that quits without unloading its scene: captures every live saveable, active
    /// or not, as their destruction would, and writes the save if that changed it.
    /// </summary>
    public void CaptureOnExit()
    {
        for (int i = 0; i < _live.Count; i++)
        {
            Capture(_live[i].Saveable);
        }

        Flush();
    }

    /// <summary>Replaces the active save with what the disk holds (nothing, when there is no file).</summary>
    public void Load()
    {
        _entries.Clear();
        IsDirty = false;
        SetAside = null;
        string? text = ReadStored();
        if (text == null)
        {
            return;
        }

        string? problem = FlatJsonFile.Parse(text, ReadString, "a string", _entries);
        if (problem == null)
        {
            return;
        }

        if (Path == null)
        {
            _memoryDisk = null;
            _warnings.WriteLine($"merge-squad: the save is unreadable ({problem}); going on with no saves");
            return;
        }

        SetAside = FlatJsonFile.SetAside(Path, problem, Writes);
        if (SetAside != null)
        {
            _warnings.WriteLine($"merge-squad: {Path} is unreadable ({problem}); moved it to {SetAside} and went on with no saves");
        }
    }

    /// <summary>Writes the save if something changed since the last write; the world calls it at the end of every frame.</summary>
    public void Flush()
    {
        if (IsDirty)
        {
            Write();
        }
    }

    /// <summary>First activation of a saveable component: it joins the live set and gets its string.</summary>
    internal void OnActivated(Component component, ISaveable saveable)
    {
        string id = saveable.SaveId;
        for (int i = 0; i < _live.Count; i++)
        {
            if (_live[i].Saveable.SaveId == id)
            {
                throw new InvalidOperationException(
                    $"Two live saveables share the save id '{id}': {_live[i].Component.GetType().Name} on '{_live[i].Component.SceneObject.Name}' and {component.GetType().Name} on '{component.SceneObject.Name}'.");
            }
        }

        _live.Add(new Live(component, saveable));
        Restore(saveable);
    }

    /// <summary>The saveable's object is being destroyed: its last string is captured.</summary>
    internal void OnDestroying(Component component, ISaveable saveable)
    {
        int index = _live.FindIndex(l => ReferenceEquals(l.Component, component));
        if (index < 0)
        {
            return;
        }

        _live.RemoveAt(index);
        Capture(saveable);
    }

    private void Write()
    {
        string json = FlatJsonFile.Serialize(_entries, KeyValueJson.Default.SortedDictionaryStringString);
        if (Path == null)
        {
            _memoryDisk = json;
        }
        else
        {
            string path = Path;
            Writes.Try(path, () => AtomicFile.WriteAllText(path, json));
        }

        IsDirty = false;
        WriteCount++;
    }

    private string? ReadStored()
    {
        if (Path == null)
        {
            return _memoryDisk;
        }

        AtomicFile.RemoveStaleTemps(Path);
        return FlatJsonFile.Read(Path, Writes);
    }

    private static bool ReadString(JsonElement e, out string value)
    {
        value = e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
        return e.ValueKind == JsonValueKind.String;
    }

    private readonly record struct Live(Component Component, ISaveable Saveable);
}
