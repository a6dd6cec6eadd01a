using MergeSquad.Engine.Storage;

namespace MergeSquad.Game.Flow;

/// <summary>The game's view of the stored settings: a read names its default at each read.</summary>
public readonly struct StoredSettings
{
    private readonly ISettingsStore _store;

    public StoredSettings(ISettingsStore store) => _store = store;

    /// <summary>A read without a default gives 0 for a key never written.</summary>
    public int Get(string key) => _store.GetInt(key, 0);

    public int Get(string key, int defaultValue) => _store.GetInt(key, defaultValue);

    public void Set(string key, int value) => _store.SetInt(key, value);

    public bool Has(string key) => _store.HasKey(key);
}
