namespace MergeSquad.Engine.Storage;

/// <summary>Integers under string keys that survive restarts. Keys are case-sensitive.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>True when a change has not reached the disk yet.</summary>
    bool IsDirty { get; }

    /// <summary>Writes pending changes; called by the world at the end of a frame that changed something.</summary>
    void Flush();

    IReadOnlyDictionary<string, int> Snapshot();
}
