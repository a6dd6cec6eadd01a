namespace MergeSquad.Game.Presentation.Fight;

/// <summary>
/// What the effects need to know of an enemy's look: the node that carries its visible parts
/// (pushed back when a bullet lands, never the enemy itself) and its body colour (its death puffs).
/// Data only; it does nothing by itself.
/// </summary>
public sealed class EnemyLook : Component
{
    public Transform visual = null!;
    public Color bodyColor = Color.White;
}
