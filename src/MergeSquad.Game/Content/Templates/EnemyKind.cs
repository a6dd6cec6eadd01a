namespace MergeSquad.Game.Content.Templates;

/// <summary>The bodies an enemy can have.</summary>
public enum EnemyKind
{
    /// <summary>A stocky walker with two arms.</summary>
    Grunt,

    /// <summary>A wobbling blob with a stretching arm.</summary>
    Blob,
}
