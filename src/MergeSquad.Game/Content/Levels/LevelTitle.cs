namespace MergeSquad.Game.Content.Levels;

/// <summary>The name a level's file gives it, on the level object for whatever shows it.</summary>
public sealed class LevelTitle : Component
{
    public string Name = "";
}
