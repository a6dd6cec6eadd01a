using MergeSquad.Engine.Storage;

namespace MergeSquad.Game.Flow;

/// <summary>The game's view of the stored settings: every read and write goes through a <see cref="StoredKeys"/> entry.</summary>
public readonly struct StoredSettings
{
    private readonly ISettingsStore _store;

    public StoredSettings(ISettingsStore store) => _store = store;

    public static StoredSettings Of(World world) => new(world.Settings);

    public int Get(StoredKey key) => _store.GetInt(key.Name, key.Default);

    public void Set(StoredKey key, int value) => _store.SetInt(key.Name, value);

    public bool Has(StoredKey key) => _store.HasKey(key.Name);

    public void Delete(StoredKey key) => _store.DeleteKey(key.Name);
}
