namespace MergeSquad.Game.Presentation;

/// <summary>The merge screen's paying buttons.</summary>
public enum Press
{
    Recruit,
    Income,
}
