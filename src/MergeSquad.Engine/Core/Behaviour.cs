namespace MergeSquad.Engine;

/// <summary>Base of the game's own scripts; the same lifecycle as every component.</summary>
public abstract class Behaviour : Component
{
}
