namespace MergeSquad.Game.Enemies;

/// <summary>Marks an explosive enemy's template; it carries no data and no behaviour.</summary>
public sealed class Tnt : Behaviour
{
}
