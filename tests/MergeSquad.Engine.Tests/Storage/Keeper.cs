/*
 * Test double for the save tests: it records each lifecycle and save call in Log, in order, so a
 * test can compare the whole sequence, and it hands Value to the save system and takes it back.
 */
using MergeSquad.Engine.Storage;

namespace MergeSquad.Engine.Tests.Storage;

/// <summary>A saveable that keeps one string and logs its lifecycle and save calls.</summary>
internal sealed class Keeper : Behaviour, ISaveable
{
    public List<string> Log { get; set; } = new();

    public string Id { get; set; } = "Keeper";

    public string Value { get; set; } = "fresh";

    public bool Condition { get; set; } = true;

    /// <summary>
    /// Reads Id afresh each time, so a test must set Id before the object first activates.
    /// </summary>
    public string SaveId => Id;

    public string OnSave()
    {
        Log.Add("OnSave");
        return Value;
    }

    public void OnLoad(string data)
    {
        Log.Add($"OnLoad({data})");
        Value = data;
    }

    public bool OnSaveCondition() => Condition;

    protected internal override void Awake() => Log.Add("Awake");

    protected internal override void OnEnable() => Log.Add("OnEnable");

    protected internal override void Start() => Log.Add("Start");

    protected internal override void OnDisable() => Log.Add("OnDisable");

    protected internal override void OnDestroy() => Log.Add("OnDestroy");
}
