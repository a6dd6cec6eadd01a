using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Content.Templates;

/// <summary>
/// A body an enemy can have: the name level files give it, the name of its object, its colours
/// as a plain enemy and as a boss, and the maker of its body. A new kind is one more of these
/// in <see cref="All"/> and its body maker.
/// </summary>
public sealed record EnemyKind
{
    /// <summary>A stocky walker with two arms.</summary>
    public static readonly EnemyKind Grunt = new()
    {
        Name = "grunt",
        ObjectName = "Grunt",
        BodyColour = Color.FromHex("#8E44AD"),
        BossColour = Color.FromHex("#5B2C6F"),
        MakeBody = EnemyBuilder.GruntBody,
    };

    /// <summary>A wobbling blob with a stretching arm.</summary>
    public static readonly EnemyKind Blob = new()
    {
        Name = "blob",
        ObjectName = "Blob",
        BodyColour = Color.FromHex("#48C774"),
        BossColour = Color.FromHex("#1E8449"),
        MakeBody = EnemyBuilder.BlobBody,
    };

    /// <summary>Every kind, in the order level files list them in an error.</summary>
    public static readonly IReadOnlyList<EnemyKind> All = new[] { Grunt, Blob };

    /// <summary>The "kind" of a level file's enemy.</summary>
    public required string Name { get; init; }

    /// <summary>The name of a plain enemy's object (a boss's object is "Boss").</summary>
    public required string ObjectName { get; init; }

    public required Color BodyColour { get; init; }

    public required Color BossColour { get; init; }

    /// <summary>Builds the body under the enemy's visual node and returns the renderer the limbs show with.</summary>
    public required Func<EnemyBody, SkinnedMeshRenderer> MakeBody { get; init; }

    /// <summary>The kind a level file names, or null.</summary>
    public static EnemyKind? Named(string name)
    {
        foreach (EnemyKind k in All)
        {
            if (k.Name == name)
            {
                return k;
            }
        }

        return null;
    }

    public override string ToString() => ObjectName;
}
