namespace MergeSquad.Engine.Storage;

/// <summary>
/// A component whose state lives on between scene loads and runs as one string in the save
/// system. The world restores it at its first activation (after Awake, before OnEnable and Start)
/// and captures it when its object is destroyed and on <see cref="SaveSystem.Save"/>.
/// </summary>
public interface ISaveable
{
    /// <summary>The key of this component's string in the save; stable across runs.</summary>
    string SaveId { get; }

    string OnSave();

    void OnLoad(string data);

    /// <summary>Asked before every capture; false keeps the string already held.</summary>
    bool OnSaveCondition();
}
