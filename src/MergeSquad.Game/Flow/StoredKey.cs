namespace MergeSquad.Game.Flow;

/// <summary>One stored value: the key it lives under and what a read gives before it is ever written.</summary>
public readonly record struct StoredKey(string Name, int Default)
{
    /// <summary>The same key read where the game gives it another default.</summary>
    public StoredKey Or(int otherDefault) => this with { Default = otherDefault };
}
