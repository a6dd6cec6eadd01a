/*
 * Holds the settings in a dictionary and tracks changes with a dirty flag. The mutators raise the
 * flag; Flush then calls Write and lowers it. Write does nothing here, and a derived class
 * overrides it to persist Values.
 */
namespace MergeSquad.Engine.Storage;

/// <summary>Settings kept in memory only, for tests and tools.</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);

    public bool IsDirty { get; protected set; }

    /// <summary>How many writes reached the backing store; lets tests see when a flush happened.</summary>
    public int FlushCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // Storing the value already held causes no write; a missing key set to 0 still counts as a
        // change.
        if (Values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        Values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (Values.Count > 0)
        {
            Values.Clear();
        }

        IsDirty = true;
    }

    public void Flush()
    {
        if (!IsDirty)
        {
            return;
        }

        // Write comes first: if it throws, the store stays dirty and the next Flush tries again.
        Write();
        IsDirty = false;
        FlushCount++;
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(Values, StringComparer.Ordinal);

    protected virtual void Write()
    {
    }
}
